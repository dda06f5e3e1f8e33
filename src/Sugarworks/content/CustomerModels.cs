using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Content;

/// <summary>
/// The shop's people and money: customer figures (heads with different hair, two body shapes,
/// clothes in candy colours), chunky coins and the payment marker's coin. Models stand on their
/// origin or hang from it like the farm's; materials are made per scene.
/// </summary>
public sealed class CustomerModels
{
    static readonly Color[] ShirtColours =
    {
        Color.FromHex("#FF6FB5"), Color.FromHex("#9B5DE5"), Color.FromHex("#00BBF9"), Color.FromHex("#00F5D4"),
        Color.FromHex("#FEE440"), Color.FromHex("#FF9F1C"), Color.FromHex("#F15BB5"), Color.FromHex("#8AC926"),
        Color.FromHex("#FF595E"), Color.FromHex("#6A4C93"),
    };
    static readonly Color[] TrouserColours =
    {
        Color.FromHex("#3D5A80"), Color.FromHex("#5E548E"), Color.FromHex("#2B2D42"), Color.FromHex("#8D6E63"),
        Color.FromHex("#F4A6C6"), Color.FromHex("#4D908E"),
    };
    static readonly Color[] SkinTones =
    {
        Color.FromHex("#F9D7B9"), Color.FromHex("#F1C27D"), Color.FromHex("#D69E6E"), Color.FromHex("#A8704A"), Color.FromHex("#70452C"),
    };
    static readonly Color[] HairColours =
    {
        Color.FromHex("#2E1F17"), Color.FromHex("#6B3E26"), Color.FromHex("#E8B84A"), Color.FromHex("#C0392B"),
        Color.FromHex("#FF8FC7"), Color.FromHex("#7FD4FF"), Color.FromHex("#EDEDED"),
    };

    public CustomerModels()
    {
        Shirts = Materials("Shirt", ShirtColours);
        Trousers = Materials("Trousers", TrouserColours);
        Skins = Materials("Skin", SkinTones);
        Hairs = Materials("Hair", HairColours);
    }

    static Material[] Materials(string name, Color[] colours)
    {
        var list = new Material[colours.Length];
        for (int i = 0; i < list.Length; i++) list[i] = new Material(name + i, colours[i]);
        return list;
    }

    public Material[] Shirts { get; }
    public Material[] Trousers { get; }
    public Material[] Skins { get; }
    public Material[] Hairs { get; }
    public Material Eyes { get; } = new("CustomerEyes", Color.FromHex("#1E1B24"));
    public Material Coin { get; } = new("CoinGold", Color.FromHex("#FFC83D"));
    public Material CoinInset { get; } = new("CoinInset", Color.FromHex("#F0A500"));
    public Material Bubble { get; } = new("Bubble", Color.FromHex("#FFFFFF"));

    // ---- figures: the limbs keep the names and pivots the character animator swings ----

    /// <summary>Body shapes, slot 0 the shirt: a plain top and a dress.</summary>
    public static readonly Model[] Torsos =
    {
        new Model("CustomerTorso").Add(MeshShape.Capsule, Vector3.Zero, new(0.52f, 0.68f, 0.38f), 0),
        new Model("CustomerDress")
            .Add(MeshShape.Capsule, new(0f, 0.05f, 0f), new(0.46f, 0.6f, 0.34f), 0)
            .Add(MeshShape.Cone, new(0f, -0.28f, 0f), new(0.66f, 0.42f, 0.56f), 0),
    };

    /// <summary>Heads centred on their middle: 0 skin, 1 hair, 2 eyes; the face looks along +z.</summary>
    public static readonly Model[] Heads =
    {
        Face("ShortHair").Add(MeshShape.Sphere, new(0f, 0.09f, -0.06f), new(0.45f, 0.36f, 0.42f), 1),
        Face("Bun")
            .Add(MeshShape.Sphere, new(0f, 0.09f, -0.06f), new(0.45f, 0.36f, 0.42f), 1)
            .Add(MeshShape.Sphere, new(0f, 0.27f, -0.08f), new(0.2f, 0.18f, 0.2f), 1),
        Face("Cap")
            .Add(MeshShape.Cylinder, new(0f, 0.15f, 0f), new(0.44f, 0.12f, 0.44f), 1)
            .Add(MeshShape.Box, new(0f, 0.12f, 0.21f), new(0.3f, 0.04f, 0.2f), 1),
        Face("Pigtails")
            .Add(MeshShape.Sphere, new(0f, 0.09f, -0.06f), new(0.45f, 0.36f, 0.42f), 1)
            .Add(MeshShape.Sphere, new(-0.23f, 0.02f, -0.06f), new(0.14f, 0.2f, 0.14f), 1)
            .Add(MeshShape.Sphere, new(0.23f, 0.02f, -0.06f), new(0.14f, 0.2f, 0.14f), 1),
        Face("Curls").Add(MeshShape.Sphere, new(0f, 0.11f, -0.07f), new(0.54f, 0.44f, 0.5f), 1),
    };

    static Model Face(string name) => new Model("CustomerHead" + name)
        .Add(MeshShape.Sphere, Vector3.Zero, new(0.42f, 0.42f, 0.42f), 0)
        .Add(MeshShape.Sphere, new(-0.08f, 0.02f, 0.19f), new(0.05f, 0.06f, 0.03f), 2)
        .Add(MeshShape.Sphere, new(0.08f, 0.02f, 0.19f), new(0.05f, 0.06f, 0.03f), 2);

    /// <summary>An arm or leg hanging from its origin (shoulder or hip).</summary>
    public static readonly Model Limb = new Model("CustomerLimb").Add(MeshShape.Capsule, new(0f, -0.24f, 0f), new(0.16f, 0.48f, 0.16f), 0);

    /// <summary>The thought bubble over a customer's head (kept hidden).</summary>
    public static readonly Model BubbleModel = new Model("ProductBubble")
        .Add(MeshShape.Sphere, Vector3.Zero, new(0.6f, 0.45f, 0.2f), 0)
        .Add(MeshShape.Sphere, new(-0.2f, -0.3f, 0f), new(0.12f, 0.12f, 0.08f), 0);

    // ---- money ----

    /// <summary>
    /// A chunky coin lying flat, bottom at y = 0 so piles stack without gaps showing: one low gold
    /// cylinder, as piles run to thousands of coins and each part is drawn for every one of them.
    /// </summary>
    public static readonly Model CoinModel = new Model("Coin")
        .Add(MeshShape.Cylinder, new(0f, 0.055f, 0f), new(0.28f, 0.11f, 0.28f), 0);

    /// <summary>A coin standing up and facing the camera, beside the payment marker's text.</summary>
    public static readonly Model MarkerCoin = new Model("MarkerCoin")
        .Add(MeshShape.Cylinder, Vector3.Zero, new(0.34f, 0.08f, 0.34f), 0, new(90f, 0f, 0f))
        .Add(MeshShape.Cylinder, Vector3.Zero, new(0.2f, 0.09f, 0.2f), 1, new(90f, 0f, 0f));
}
