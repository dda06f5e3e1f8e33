/*
 * Wraps a started farm and advances its scene in fixed steps, so that a test can steer the
 * character and read the outcome after a known number of frames. Press, DragTo and Release set the
 * pointer first and then run Frames, because the game sees input only during a tick. The other
 * helpers put shelves and goods into the same scene, or read back what the character carries. The
 * constructor already runs a few frames, so a test receives a world that is under way.
 */
using System.Numerics;
using Sugarworks.Game;
using Sugarworks.Goods;
using Sugarworks.Platform;
using Sugarworks.Player;

namespace Sugarworks.Tests.Player;

/// <summary>
/// The farm with its character, driven like a player would: the pointer and keys are fed before
/// each frame. Adds test shelves and goods at the character's feet.
/// </summary>
public sealed class PlayerWorld
{
    public const float Step = FarmWorld.Step;
    /// <summary>An open spot of the yard, clear of every building.</summary>
    public static readonly Vector3 OpenSpot = new(0f, 0f, -2.5f);

    public PlayerWorld(ISettingsStore? settings = null)
    {
        World = new FarmWorld(settings).Begin();
        // A fixed screen makes pixel expectations computable: one percent of the width is 10 px.
        Scene.Input.ScreenWidth = 1000;
        Scene.Input.ScreenHeight = 600;
        Frames(3);
    }

    public FarmWorld World { get; }
    public Scene Scene => World.Scene;
    public Game_ Game => World.Game;
    public Player_ Player => Game.player;
    public VirtualJoystick_ Joystick => Game.virtualJoystick;
    public RecordingAdService Ads => World.Ads;
    public RecordingAudioOutput Audio => (RecordingAudioOutput)World.Services.Audio;
    public AnimationParameters Animator => Player.animator!;

    public void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            Scene.Tick(Step);
            // Went-down and went-up last one frame, as the host reports them.
            Scene.Input.PointerDown = false;
            // Cleared after the tick, so the first frame of a call sees the flag and the later
            // ones do not.
            Scene.Input.PointerUp = false;
        }
    }

    /// <summary>
    /// Rounds to whole frames, so the simulated time can differ from the request by up to half a
    /// step.
    /// </summary>
    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Step));

    public void Press(Vector2 at)
    {
        Scene.Input.SetPointer(true, at);
        Frames();
    }

    /// <summary>
    /// The pointer jumps to the target before the first frame and rests there for the remaining
    /// ones; nothing is interpolated.
    /// </summary>
    public void DragTo(Vector2 at, int frames = 1)
    {
        Scene.Input.SetPointer(true, at);
        Frames(frames);
    }

    public void Release()
    {
        // Lets go at the last pointer position, so the release adds no movement of its own.
        Scene.Input.SetPointer(false, Scene.Input.PointerPosition);
        Frames();
    }

    /// <summary>Lets every interstitial request through and makes one ready, so a request shows up as a "showInterstitial" call.</summary>
    public void AcceptInterstitials()
    {
        Game.currentInsertitialCooldown = -1f;
        Ads.InterstitialReady = true;
        // Emptied last, so that InterstitialsShown counts only the requests made from here on.
        Ads.Calls.Clear();
    }

    public int InterstitialsShown => Ads.Calls.Count(c => c == "showInterstitial");

    /// <summary>
    /// Moves the character directly instead of walking it, then runs one frame so that the scene
    /// acts on the new place before the caller looks.
    /// </summary>
    public void PlaceCharacter(Vector3 at)
    {
        Player.Transform.Position = at;
        Frames();
    }

    /// <summary>A shelf whose touch volume covers the open spot; built complete before its creation handler runs.</summary>
    public Shelf_ AddShelf(ShelfType type, SceneObject? soldProduct = null, int displayModelsPerFlavour = 0, int pileMax = 20)
    {
        // Built outside the scene and handed over by Instantiate only at the end, when children,
        // volume and shelf fields are all in place.
        var obj = new SceneObject("TestShelf");
        obj.Transform.Position = OpenSpot;
        var pile = obj.CreateChild("Pile", new Vector3(0f, 0.5f, 1.5f));
        // One holder per flavour, or none when no display models are wanted. In that case the loop
        // is skipped and soldProduct may be null; with a positive count it must carry a Product_,
        // whose type is copied to each model.
        var holders = new Transform[displayModelsPerFlavour > 0 ? FlavourCount : 0];
        for (int f = 0; f < holders.Length; f++)
        {
            var holder = obj.CreateChild("Display" + f);
            for (int m = 0; m < displayModelsPerFlavour; m++)
            {
                var model = holder.CreateChild("Model" + m);
                model.AddBehaviour(new Product_ { type = soldProduct!.GetBehaviour<Product_>()!.type, flavor = (IngredientType)f });
            }
            holders[f] = holder.Transform;
        }
        // Reaches 1.5 units to each side on x and z and from 0 to 2 in height, so a character
        // placed on the open spot stands inside it.
        obj.AddBehaviour<TriggerVolume>().SetBox(new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f));
        var shelf = new Shelf_
        {
            shelfType = type,
            widthPile = 2,
            lenghtPile = 2,
            itemSize = 0.6f,
            pileMaxQuantity = pileMax,
            shelfTransform = pile.Transform,
            shelfProductPrefab = soldProduct,
            productTransforms = holders,
        };
        obj.AddBehaviour(shelf);
        Scene.Instantiate(obj);
        // Found by name in the scene, so the caller gets the live shelf. A second shelf in the
        // same world would share that name.
        return Scene.Find("TestShelf")!.GetBehaviour<Shelf_>()!;
    }

    /// <summary>
    /// Used as the range of indices cast to IngredientType, which relies on the enum's values
    /// running from 0 without gaps.
    /// </summary>
    public static readonly int FlavourCount = Enum.GetValues<IngredientType>().Length;

    /// <summary>
    /// Belongs to no scene and has only its type set; meant to be passed as the sold product of a
    /// shelf.
    /// </summary>
    public static SceneObject ProductTemplate(ProductType type)
    {
        var t = new SceneObject(type.ToString());
        t.AddBehaviour(new Product_ { type = type });
        return t;
    }

    public Ingredient_ NewIngredient(IngredientType type, Transform? under = null)
    {
        var obj = Scene.CreateObject(type + "Box", under);
        // The type is set before the behaviour is added, so whatever runs on adding already sees
        // it.
        var ingredient = new Ingredient_ { type = type };
        obj.AddBehaviour(ingredient);
        return ingredient;
    }

    public Product_ NewProduct(ProductType type, IngredientType flavour, Transform? under = null)
    {
        var obj = Scene.CreateObject(type + "_" + flavour, under);
        var product = new Product_ { type = type, flavor = flavour };
        obj.AddBehaviour(product);
        return product;
    }

    /// <summary>Goods on the pile of a take shelf, bottom first.</summary>
    public static void Stock(Shelf_ shelf, params Collectable_[] goods)
    {
        // Drops the world pose, so each item's local pose now counts from the pile. Child order
        // follows argument order, which makes the first item the bottom one.
        foreach (var g in goods) g.Transform.SetParent(shelf.shelfTransform, keepWorldPose: false);
    }

    /// <summary>
    /// Returns a snapshot in child order. Items already marked for destruction are still children
    /// of the holder until they are removed, so they are skipped to keep counts right.
    /// </summary>
    public IReadOnlyList<Transform> Stack()
    {
        var holder = Player.collectablesHolder!;
        var list = new List<Transform>();
        for (int i = 0; i < holder.ChildCount; i++)
            if (!holder.GetChild(i).SceneObject.IsDestroyPending) list.Add(holder.GetChild(i));
        return list;
    }
}
