using System.Numerics;
using Sugarworks.Customers;
using Sugarworks.Platform;
using Sugarworks.Presentation;

namespace Sugarworks.Content;

// The shop's customers, their coins and the payment marker.
public sealed partial class FarmScene
{
    /// <summary>Arrival rate with the first shelf open, customers per minute.</summary>
    public const int ClientsPerMinuteBase = 5;
    /// <summary>Arrival rate added per open shelf, customers per minute: one shelf 8, six shelves 23.</summary>
    public const int ClientsPerMinutePerShelf = 3;

    /// <summary>Customers walk up to these speeds, units per second; they turn quickly and stop just short of their spot.</summary>
    const float CustomerAcceleration = 10f;
    const float CustomerTurnDegreesPerSecond = 540f;
    const float CustomerStoppingDistance = 0.3f;
    const float CustomerRadius = 0.35f;
    static readonly Color[] HappyColours = { Color.FromHex("#7CDB6B"), Color.FromHex("#FFD23F") };
    static readonly Color[] SadColours = { Color.FromHex("#6B9BDB"), Color.FromHex("#B08BD9") };
    static int SmilesPerMood => HappyColours.Length;
    /// <summary>
    /// A shown sale shelf also blocks this deep a strip behind its body, in units, so the surface point
    /// nearest a shelf's middle, where its customers stand, lies on the customers' side.
    /// </summary>
    const float ShelfBackClearance = 0.5f;

    readonly CustomerModels customerModels = new();

    void WireCustomers(ClientSpawner_ spawner)
    {
        spawner.clientPrefab = customerTemplate;
        spawner.minClientsPerminute = farmLevel.ClientsPerMinuteBase;
        spawner.additionalClientesPerShelf = farmLevel.ClientsPerMinutePerShelf;
        if (options.Demo) spawner.SceneObject.AddBehaviour<ShopDemo>();

        var body = FarmLayout.ShelfFootprint;
        var behind = new Bounds(body.Min with { Z = body.Max.Z }, body.Max with { Z = body.Max.Z + ShelfBackClearance });
        foreach (var shelf in shelves) Solid(shelf.SceneObject, behind);
    }

    /// <summary>The pooled customer: a figure with swinging limbs, hands to carry the stack, smiles over the head.</summary>
    SceneObject BuildCustomerTemplate()
    {
        var root = new SceneObject("Customer");
        var m = customerModels;

        var model = root.CreateChild("Model");
        var parameters = model.AddBehaviour<AnimationParameters>();
        var torso = CustomerPart(model, "Torso", new Vector3(0f, 0.95f, 0f), CustomerModels.Torsos[0], m.Shirts[0]);
        torso.BlobShadow = true;
        var head = CustomerPart(model, "Head", new Vector3(0f, 1.53f, 0f), CustomerModels.Heads[0], m.Skins[0], m.Hairs[0], m.Eyes);
        var legL = CustomerPart(model, "LegL", new Vector3(-0.12f, 0.55f, 0f), CustomerModels.Limb, m.Trousers[0]);
        var legR = CustomerPart(model, "LegR", new Vector3(0.12f, 0.55f, 0f), CustomerModels.Limb, m.Trousers[0]);
        var armL = CustomerPart(model, "ArmL", new Vector3(-0.34f, 1.2f, 0f), CustomerModels.Limb, m.Shirts[0]);
        var armR = CustomerPart(model, "ArmR", new Vector3(0.34f, 1.2f, 0f), CustomerModels.Limb, m.Shirts[0]);

        var hands = root.CreateChild("Hands", new Vector3(0f, 0.95f, 0.45f));
        hands.Transform.ReserveChildren(ClientAi_.MostCarried);

        // Limbs swing while walking, arms reach forward once the hands hold something.
        var walk = model.AddBehaviour<CharacterAnimator_>();
        walk.parameters = parameters;
        walk.runningParameter = ClientAi_.WalkingParameter;
        walk.speedParameter = ClientAi_.WalkingSpeedParameter;
        walk.carryingParameter = ClientAi_.CarryingParameter;
        walk.stack = hands.Transform;
        walk.FindLimbs();

        var smiles = root.CreateChild("Smiles", new Vector3(0f, 2.15f, 0f));
        var happy = new ParticleSystem[SmilesPerMood];
        var sad = new ParticleSystem[SmilesPerMood];
        for (int i = 0; i < SmilesPerMood; i++)
        {
            happy[i] = SmileUnder(smiles, EffectTemplates.HappySmile(), "HappySmile" + i, HappyColours[i]);
            sad[i] = SmileUnder(smiles, EffectTemplates.SadSmile(), "SadSmile" + i, SadColours[i]);
        }

        var bubble = root.CreateChild("ProductBubble", new Vector3(0.35f, 2.35f, 0f));
        bubble.AddBehaviour<MeshRenderer>().Configure(CustomerModels.BubbleModel, m.Bubble);
        bubble.SetActive(false);

        var agent = root.AddBehaviour<NavAgent>();
        agent.Acceleration = CustomerAcceleration;
        agent.AngularSpeed = CustomerTurnDegreesPerSecond;
        agent.StoppingDistance = CustomerStoppingDistance;
        agent.Radius = CustomerRadius;

        var look = root.AddBehaviour<CustomerLook>();
        look.figure = model.Transform;
        look.torso = torso;
        look.head = head;
        look.armLeft = armL;
        look.armRight = armR;
        look.legLeft = legL;
        look.legRight = legR;
        look.torsos = CustomerModels.Torsos;
        look.heads = CustomerModels.Heads;
        look.shirts = m.Shirts;
        look.trousers = m.Trousers;
        look.skins = m.Skins;
        look.hairs = m.Hairs;

        var ai = root.AddBehaviour<ClientAi_>();
        ai.agent = agent;
        ai.animator = parameters;
        ai.model = model;
        ai.initialSpeed = agent.Speed;
        ai.collectableHolder = hands.Transform;
        ai.happySmilesParticles = happy;
        ai.sadSmilesParticles = sad;
        ai.productBubble = bubble;
        return root;
    }

    static MeshRenderer CustomerPart(SceneObject parent, string name, Vector3 at, Model model, params Material[] materials) =>
        parent.CreateChild(name, at).AddBehaviour<MeshRenderer>().Configure(model, materials);

    /// <summary>One of the customer's own smiles, in a colour of its own, over its head.</summary>
    static ParticleSystem SmileUnder(SceneObject parent, ParticleSystem smile, string name, Color color)
    {
        smile.SceneObject.Name = name;
        smile.Color = color;
        smile.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return smile;
    }

    /// <summary>Coins are chunky and sit on their cell, so a pile reads as stacks.</summary>
    SceneObject BuildCoinTemplate()
    {
        var coin = new SceneObject("Coin");
        coin.AddBehaviour<MeshRenderer>().Configure(CustomerModels.CoinModel, customerModels.Coin, customerModels.CoinInset);
        return coin;
    }

    /// <summary>A standing coin to the left of the marker's "+price" text.</summary>
    void DressPaymentMarker(SceneObject marker)
    {
        marker.CreateChild("Coin", new Vector3(-0.55f, 0.05f, 0f))
            .AddBehaviour<MeshRenderer>().Configure(CustomerModels.MarkerCoin, customerModels.Coin, customerModels.CoinInset);
    }
}
