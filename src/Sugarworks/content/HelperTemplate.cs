using System.Numerics;
using Sugarworks.Helpers;
using Sugarworks.Platform;
using Sugarworks.Presentation;

namespace Sugarworks.Content;

/// <summary>
/// The hired helper: a factory hand in teal dungarees, cream shirt, yellow cap and gloves and
/// brown boots, with a navigation agent, its helper behaviour and the hands its carried stack
/// sits in. Limbs hang from hip and shoulder pivots named like the character's, and the
/// character's procedural walk moves them. Models stand on their origin; materials are made per
/// template.
/// </summary>
public static class HelperTemplate
{
    /// <summary>Walking speed, units per second: a little slower than the character at its first level.</summary>
    public const float WalkSpeed = 3.6f;
    public const float Acceleration = 10f;
    public const float TurnDegreesPerSecond = 540f;
    /// <summary>How close to the walkable point by a tray or shelf counts as there, in units.</summary>
    public const float StoppingDistance = 0.25f;
    public const float BodyRadius = 0.4f;
    /// <summary>Products gathered per trip.</summary>
    public const int Capacity = 4;
    /// <summary>Height of one product on the carried stack, in world units.</summary>
    public const float StackSpacing = 0.45f;
    /// <summary>The hands are scaled so the behaviour's small per-product step comes out at <see cref="StackSpacing"/>.</summary>
    public const float HandsScale = StackSpacing / HelperAi_.StackStep;
    /// <summary>Where the stack rests: held out in front at belly height.</summary>
    public static readonly Vector3 HandsPlace = new(0f, 1.02f, 0.52f);

    public static readonly Color Overalls = Color.FromHex("#21A89A");
    public static readonly Color OverallsDark = Color.FromHex("#17796F");
    public static readonly Color Shirt = Color.FromHex("#FFF4DC");
    public static readonly Color Cap = Color.FromHex("#FFC93C");
    public static readonly Color Gloves = Color.FromHex("#FFD95A");
    public static readonly Color Boots = Color.FromHex("#6B4429");
    public static readonly Color Skin = Color.FromHex("#E9B48A");
    public static readonly Color Eyes = Color.FromHex("#221A24");

    /// <summary>A new helper template, outside any scene, to be copied by the controller.</summary>
    public static SceneObject Build()
    {
        var overalls = new Material("HelperOveralls", Overalls);
        var overallsDark = new Material("HelperOverallsDark", OverallsDark);
        var shirt = new Material("HelperShirt", Shirt);
        var cap = new Material("HelperCap", Cap);
        var gloves = new Material("HelperGloves", Gloves);
        var boots = new Material("HelperBoots", Boots);
        var skin = new Material("HelperSkin", Skin);
        var eyes = new Material("HelperEyes", Eyes);

        var root = new SceneObject("Helper");
        var model = root.CreateChild("Model");
        var parameters = model.AddBehaviour<AnimationParameters>();
        Part(model, "Torso", new Vector3(0f, 0.95f, 0f), Torso, shirt, overalls, cap).BlobShadow = true;
        Part(model, "Head", new Vector3(0f, 1.55f, 0f), Head, skin, cap, eyes, overallsDark);
        Part(model, "LegL", new Vector3(-0.13f, 0.6f, 0f), Leg, overalls, boots);
        Part(model, "LegR", new Vector3(0.13f, 0.6f, 0f), Leg, overalls, boots);
        Part(model, "ArmL", new Vector3(-0.36f, 1.22f, 0f), Arm, shirt, gloves);
        Part(model, "ArmR", new Vector3(0.36f, 1.22f, 0f), Arm, shirt, gloves);

        // The hands are part of the figure, so the stack bobs with the upper body.
        var hands = model.CreateChild("ProductsHolder", HandsPlace);
        hands.Transform.LocalScale = new Vector3(HandsScale);
        // A product more than the capacity may be taken before the hands count as full.
        hands.Transform.ReserveChildren(Capacity + 1);

        // The character's procedural walk, driven by the helper's own parameters.
        var walk = model.AddBehaviour<CharacterAnimator_>();
        walk.parameters = parameters;
        walk.runningParameter = HelperAi_.WalkingParameter;
        walk.speedParameter = HelperAi_.WalkingSpeedParameter;
        walk.carryingParameter = HelperAi_.CarryingParameter;
        walk.stack = hands.Transform;
        walk.FindLimbs();

        var agent = root.AddBehaviour<NavAgent>();
        agent.Speed = WalkSpeed;
        agent.Acceleration = Acceleration;
        agent.AngularSpeed = TurnDegreesPerSecond;
        agent.StoppingDistance = StoppingDistance;
        agent.Radius = BodyRadius;

        var helper = root.AddBehaviour<HelperAi_>();
        helper.model = model;
        helper.productsHolder = hands.Transform;
        helper.speed = WalkSpeed;
        helper.initialSpeed = WalkSpeed;
        helper.capacity = Capacity;
        root.AddBehaviour<HelperFacing_>();
        return root;
    }

    static MeshRenderer Part(SceneObject model, string name, Vector3 at, Model look, params Material[] materials) =>
        model.CreateChild(name, at).AddBehaviour<MeshRenderer>().Configure(look, materials);

    // Slots: 0 shirt, 1 dungarees, 2 buttons.
    static readonly Model Torso = new Model("HelperTorso")
        .Add(MeshShape.Capsule, new(0f, 0.02f, 0f), new(0.54f, 0.68f, 0.4f), 0)
        .Add(MeshShape.RoundedBox, new(0f, -0.2f, 0f), new(0.57f, 0.34f, 0.43f), 1)
        .Add(MeshShape.RoundedBox, new(0f, 0.02f, 0.175f), new(0.36f, 0.3f, 0.07f), 1)
        .Add(MeshShape.Box, new(-0.13f, 0.22f, 0.16f), new(0.07f, 0.24f, 0.05f), 1, new(-18f, 0f, 0f))
        .Add(MeshShape.Box, new(0.13f, 0.22f, 0.16f), new(0.07f, 0.24f, 0.05f), 1, new(-18f, 0f, 0f))
        .Add(MeshShape.Box, new(-0.13f, 0.24f, -0.15f), new(0.07f, 0.26f, 0.05f), 1, new(18f, 0f, 0f))
        .Add(MeshShape.Box, new(0.13f, 0.24f, -0.15f), new(0.07f, 0.26f, 0.05f), 1, new(18f, 0f, 0f))
        .Add(MeshShape.Sphere, new(-0.12f, 0.12f, 0.215f), new(0.05f, 0.05f, 0.03f), 2)
        .Add(MeshShape.Sphere, new(0.12f, 0.12f, 0.215f), new(0.05f, 0.05f, 0.03f), 2)
        .Add(MeshShape.Box, new(0f, -0.02f, 0.215f), new(0.14f, 0.1f, 0.02f), 2);

    // Slots: 0 skin, 1 cap, 2 eyes, 3 cap badge.
    static readonly Model Head = new Model("HelperHead")
        .Add(MeshShape.Sphere, new(0f, 0f, 0f), new(0.42f, 0.42f, 0.42f), 0)
        .Add(MeshShape.Sphere, new(0f, 0.1f, -0.01f), new(0.45f, 0.3f, 0.45f), 1)
        .Add(MeshShape.Cylinder, new(0f, 0.07f, 0.2f), new(0.34f, 0.03f, 0.26f), 1)
        .Add(MeshShape.Sphere, new(0f, 0.2f, 0.17f), new(0.09f, 0.09f, 0.04f), 3, new(-30f, 0f, 0f))
        .Add(MeshShape.Sphere, new(0f, 0.27f, 0f), new(0.06f, 0.04f, 0.06f), 3)
        .Add(MeshShape.Sphere, new(-0.08f, 0.0f, 0.19f), new(0.05f, 0.06f, 0.03f), 2)
        .Add(MeshShape.Sphere, new(0.08f, 0.0f, 0.19f), new(0.05f, 0.06f, 0.03f), 2)
        .Add(MeshShape.Sphere, new(0f, -0.07f, 0.2f), new(0.06f, 0.05f, 0.04f), 0);

    /// <summary>A leg hanging from the hip: dungaree leg and a boot with its toe forward. Slots: 0 dungarees, 1 boot.</summary>
    static readonly Model Leg = new Model("HelperLeg")
        .Add(MeshShape.Capsule, new(0f, -0.24f, 0f), new(0.19f, 0.5f, 0.19f), 0)
        .Add(MeshShape.RoundedBox, new(0f, -0.53f, 0.04f), new(0.2f, 0.14f, 0.3f), 1);

    /// <summary>An arm hanging from the shoulder: rolled-up sleeve, forearm and glove. Slots: 0 shirt, 1 glove.</summary>
    static readonly Model Arm = new Model("HelperArm")
        .Add(MeshShape.Capsule, new(0f, -0.13f, 0f), new(0.19f, 0.3f, 0.19f), 0)
        .Add(MeshShape.Capsule, new(0f, -0.3f, 0f), new(0.15f, 0.34f, 0.15f), 0)
        .Add(MeshShape.Sphere, new(0f, -0.5f, 0f), new(0.17f, 0.17f, 0.17f), 1);
}
