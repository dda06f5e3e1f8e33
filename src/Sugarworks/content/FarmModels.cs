/*
 * Builds the farm's look from simple shapes: static Model values list primitives with a place, a
 * size, a material slot and sometimes a turn, and a FarmModels instance holds the materials that
 * fill those slots. A caller pairs a model, such as the one from Product or Piece, with the array
 * from the matching method, such as ProductMaterials or PieceMaterials. Entry n of that array
 * colours the parts added with slot n, so slot numbers and array order have to change together.
 * Flavour arrays are indexed by the IngredientType value and machine arrays by column, and the
 * FarmPalette arrays set their lengths.
 */
using System.Numerics;
using Sugarworks.Goods;
using Sugarworks.Platform;

namespace Sugarworks.Content;

/// <summary>
/// The farm's low-poly models and materials. Models stand on their origin (bottom at y = 0) and
/// are shared; materials are made per scene, so one scene's renderers never touch another's.
/// </summary>
public sealed class FarmModels
{
    /// <summary>Slot of each product model that carries the flavour, in product order.</summary>
    public static readonly int[] FlavourSlot = { 1, 1, 1, 1, 1, 0 };

    /// <summary>
    /// Fills only the arrays that are derived from palette lists; the single materials below have
    /// initialisers, which C# runs before this body. The array properties have no setter, so their
    /// lengths stay fixed afterwards, though an entry can still be replaced.
    /// </summary>
    public FarmModels()
    {
        // The loop index is cast straight to IngredientType, both here and in the lookups further
        // down, so FarmPalette.Flavours has to list its colours in the order of the enum's values.
        // A flavour added to the enum without a palette colour would make those lookups throw an
        // index error.
        FlavourMaterials = new Material[FarmPalette.Flavours.Length];
        for (int f = 0; f < FlavourMaterials.Length; f++)
            FlavourMaterials[f] = new Material(((IngredientType)f).ToString(), FarmPalette.Flavours[f]);
        // A second material per flavour rather than a change to the first: the crate's slats and
        // the products use the full colour while the crate's body needs the pale one at the same
        // time.
        CrateBodies = new Material[FarmPalette.Flavours.Length];
        for (int f = 0; f < CrateBodies.Length; f++)
            CrateBodies[f] = new Material("Crate" + (IngredientType)f, Color.Lerp(FarmPalette.Flavours[f], FarmPalette.White, CrateWhiteShare));
        // All three arrays take their length from FarmPalette.Machines and are filled in one loop,
        // so index m means the same column in each. A machine, its lot and its shelf's mats
        // therefore follow a single palette entry.
        MachineMaterials = new Material[FarmPalette.Machines.Length];
        PadMaterials = new Material[FarmPalette.Machines.Length];
        ShelfMatMaterials = new Material[FarmPalette.Machines.Length];
        for (int m = 0; m < MachineMaterials.Length; m++)
        {
            MachineMaterials[m] = new Material("Machine" + m, FarmPalette.Machines[m]);
            PadMaterials[m] = new Material("Pad" + m, Color.Lerp(FarmPalette.Machines[m], FarmPalette.White, PadWhiteShare));
            ShelfMatMaterials[m] = new Material("ShelfMat" + m, Color.Lerp(FarmPalette.Machines[m], FarmPalette.White, ShelfMatWhiteShare));
        }
    }

    /// <summary>One material per flavour, indexed by flavour: the products' flavour colours.</summary>
    public Material[] FlavourMaterials { get; }
    /// <summary>Pale flavour tints of the crates, so a box says its flavour from any side, even on a wooden rack.</summary>
    public Material[] CrateBodies { get; }
    /// <summary>
    /// Share of white mixed into a crate's body. At 0 the body would match its slats, which keep
    /// the full flavour colour; at 1 the crates of all flavours would look alike.
    /// </summary>
    const float CrateWhiteShare = 0.4f;
    public Material[] MachineMaterials { get; }
    /// <summary>Pale machine colours for the lots where machines and their shelves will stand.</summary>
    public Material[] PadMaterials { get; }
    /// <summary>Paler still: the mats the shelves' goods stand on, tinted so an empty shelf does not glare white.</summary>
    public Material[] ShelfMatMaterials { get; }
    /// <summary>
    /// A higher share lies nearer to white: at 0.55 a lot keeps 0.45 of its machine's colour, while
    /// the shelf mats at 0.72 keep 0.28.
    /// </summary>
    const float PadWhiteShare = 0.55f;
    const float ShelfMatWhiteShare = 0.72f;

    /// <summary>
    /// Starts in the same palette colour that the first entry of FarmLevels.Templates uses. The 15
    /// by 10 tiling has the 3:2 proportion of the 60 by 40 yard, so on a surface of that shape a
    /// repeat stays square, 4 units a side.
    /// </summary>
    public Material Grass { get; } = Textured("Grass", FarmPalette.Grass, TextureNames.Noise, 15f, 10f);
    public Material GrassDark { get; } = Textured("GrassDark", FarmPalette.GrassDark, TextureNames.Noise, 40f, 35f);
    public Material Soil { get; } = Textured("Soil", FarmPalette.Soil, TextureNames.Noise, 4f, 4f);
    /// <summary>
    /// Stretched over FarmLayout.ShopFloor, which is 36.5 by 7.6, one repeat of the checker covers
    /// about 2.1 by 2 units. Resizing the floor without changing these counts would stretch the
    /// squares.
    /// </summary>
    public Material ShopFloor { get; } = Textured("ShopFloor", FarmPalette.ShopFloor, TextureNames.Checker, 17.5f, 3.8f);
    public Material YardFloor { get; } = Textured("YardFloor", FarmPalette.YardFloor, TextureNames.Noise, 12f, 5f);
    public Material Road { get; } = Textured("Road", FarmPalette.Road, TextureNames.Noise, 2f, 25f);
    public Material RoadLine { get; } = new("RoadLine", FarmPalette.RoadLine);
    public Material Fence { get; } = new("Fence", FarmPalette.Fence);
    public Material FenceCap { get; } = new("FenceCap", FarmPalette.FenceCap);
    /// <summary>
    /// The alpha is set here and not in the palette, so a change of the palette colour leaves the
    /// pad at 0.55.
    /// </summary>
    public Material PlacePad { get; } = new("PlacePad", FarmPalette.PlacePad.WithAlpha(0.55f));
    public Material Wood { get; } = Textured("Wood", FarmPalette.Wood, TextureNames.Planks, 1f, 1f);
    public Material WoodDark { get; } = new("WoodDark", FarmPalette.WoodDark);
    public Material Trunk { get; } = new("Trunk", FarmPalette.Trunk);
    public Material Leaves { get; } = new("Leaves", FarmPalette.Leaves);
    public Material LeavesLight { get; } = new("LeavesLight", FarmPalette.LeavesLight);
    public Material Metal { get; } = new("Metal", FarmPalette.Metal);
    public Material MetalDark { get; } = new("MetalDark", FarmPalette.MetalDark);
    /// <summary>The belt's stripes slide along V as the machine runs; each machine takes its own copy.</summary>
    public Material Conveyor { get; } = Textured("Conveyor", FarmPalette.Conveyor, TextureNames.Stripes, 1f, 3f);
    public Material Tyre { get; } = new("Tyre", FarmPalette.Tyre);
    public Material Glass { get; } = new("Glass", FarmPalette.Glass);
    public Material TruckCab { get; } = new("TruckCab", FarmPalette.TruckCab);
    public Material White { get; } = new("White", FarmPalette.White);
    public Material Cream { get; } = new("Cream", FarmPalette.Cream);
    public Material Chocolate { get; } = new("Chocolate", FarmPalette.Chocolate);
    public Material Dough { get; } = new("Dough", FarmPalette.Dough);
    public Material Coin { get; } = new("Coin", FarmPalette.Coin);
    public Material Skin { get; } = new("Skin", FarmPalette.Skin);
    public Material PlayerShirt { get; } = new("PlayerShirt", FarmPalette.PlayerShirt);
    /// <summary>
    /// The colour is written here and not taken from FarmPalette, so a change to the palette does
    /// not reach it.
    /// </summary>
    public Material CustomerShirt { get; } = new("CustomerShirt", Color.FromHex("#9B5DE5"));
    public Material Trousers { get; } = new("Trousers", FarmPalette.Trousers);
    public Material Hat { get; } = new("Hat", FarmPalette.Hat);
    public Material Marker { get; } = new("Marker", FarmPalette.Marker);
    public Material Recycle { get; } = new("Recycle", FarmPalette.Recycle);
    public Material Hay { get; } = new("Hay", FarmPalette.Hay);
    public Material Flower { get; } = new("Flower", FarmPalette.Flower);
    public Material FlowerCentre { get; } = new("FlowerCentre", FarmPalette.FlowerCentre);
    /// <summary>
    /// Colours the gummy bear's eyes through slot 1 of its material list; its colour too is set
    /// here and not in the palette.
    /// </summary>
    public Material Dark { get; } = new("Dark", Color.FromHex("#1E1B24"));
    /// <summary>Touch mats: a faint sheet while nothing can happen there, bright mint while the character can work there.</summary>
    public Material TouchMatIdle { get; } = new("TouchMatIdle", FarmPalette.TouchMat);
    public Material TouchMatLit { get; } = new("TouchMatLit", FarmPalette.TouchMatLit);
    /// <summary>A coin pile's mark: gold, so it reads as where the coins are picked up.</summary>
    public Material CoinMatIdle { get; } = new("CoinMatIdle", FarmPalette.CoinMat);

    /// <summary>
    /// Makes a new material on each call, so two surfaces with the same texture can still differ in
    /// colour and tiling. It has to be static, because the property initialisers above call it and
    /// C# does not let those use instance members.
    /// </summary>
    static Material Textured(string name, Color color, string texture, float tilesU, float tilesV)
    {
        var m = new Material(name, color) { Texture = texture };
        // The tile counts go into the first two components, whatever the property's name suggests,
        // and the last two start at zero. The road, for example, gets (2, 25, 0, 0): two repeats
        // along U and twenty-five along V.
        m.SetVector(Material.MainTextureOffsetProperty, new Vector4(tilesU, tilesV, 0f, 0f));
        return m;
    }

    // ---- products: each recognisable at a glance, the flavour in one slot ----

    public static Model Product(ProductType type) => type switch
    {
        ProductType.Lollipop => Lollipop,
        ProductType.Candy => WrappedCandy,
        ProductType.Popsticle => Popsicle,
        ProductType.Donut => Donut,
        ProductType.ChocolateBar => ChocolateBar,
        _ => GummyBear,
    };

    /// <summary>The material list of a product model before a flavour is set: the flavour slot shows strawberry.</summary>
    public Material[] ProductMaterials(ProductType type, IngredientType flavour)
    {
        // The slot shows whichever flavour is passed in. The material is the instance's own object
        // and not a copy, so recolouring it recolours all goods that hold it.
        var f = FlavourMaterials[(int)flavour];
        // The order follows the slots of the matching model, and the place of f has to agree with
        // FlavourSlot: index 1 in the named arms, index 0 in the last. That last arm takes any
        // remaining type, just as Product falls back to the gummy bear. Each call returns a new
        // array, so a caller can swap an entry without touching another's list.
        return type switch
        {
            ProductType.Lollipop => new[] { White, f, White },
            ProductType.Candy => new[] { Cream, f },
            ProductType.Popsticle => new[] { Wood, f, White },
            ProductType.Donut => new[] { Dough, f, White },
            ProductType.ChocolateBar => new[] { Chocolate, f, Metal },
            _ => new[] { f, Dark },
        };
    }

    /// <summary>
    /// A cylinder's size gives its full height in Y: the stick, 0.34 high and centred at 0.17, runs
    /// from the ground to 0.34. The head is turned 90 degrees about X so its flat face looks along
    /// Z, and its lower edge at 0.28 overlaps the stick. The white ring and dot sit at z -0.05,
    /// just proud of the face at -0.045, on the side the camera looks from.
    /// </summary>
    static readonly Model Lollipop = new Model("Lollipop")
        .Add(MeshShape.Cylinder, new(0f, 0.17f, 0f), new(0.05f, 0.34f, 0.05f), 0)
        .Add(MeshShape.Cylinder, new(0f, 0.46f, 0f), new(0.36f, 0.09f, 0.36f), 1, new(90f, 0f, 0f))
        .Add(MeshShape.Torus, new(0f, 0.46f, -0.05f), new(0.22f, 0.03f, 0.22f), 2, new(90f, 0f, 0f))
        .Add(MeshShape.Sphere, new(0f, 0.46f, -0.05f), new(0.07f, 0.07f, 0.03f), 2);

    /// <summary>
    /// The ball ends at x ±0.18. Each cone is 0.18 long and centred at ±0.27, so it starts right
    /// there and ends at ±0.36. The opposite turns point both tips inwards, which leaves the wide
    /// ends outside like twisted paper.
    /// </summary>
    static readonly Model WrappedCandy = new Model("WrappedCandy")
        .Add(MeshShape.Sphere, new(0f, 0.15f, 0f), new(0.36f, 0.27f, 0.27f), 1)
        .Add(MeshShape.Cone, new(-0.27f, 0.15f, 0f), new(0.22f, 0.18f, 0.22f), 0, new(0f, 0f, -90f))
        .Add(MeshShape.Cone, new(0.27f, 0.15f, 0f), new(0.22f, 0.18f, 0.22f), 0, new(0f, 0f, 90f));

    /// <summary>
    /// The body starts at 0.17, a little below the stick's top at 0.2, so no gap shows. The white
    /// cap is 0.01 wider and deeper than the body, which keeps their faces from lying in one plane
    /// and flickering.
    /// </summary>
    static readonly Model Popsicle = new Model("Popsicle")
        .Add(MeshShape.RoundedBox, new(0f, 0.1f, 0f), new(0.08f, 0.2f, 0.04f), 0)
        .Add(MeshShape.RoundedBox, new(0f, 0.35f, 0f), new(0.26f, 0.36f, 0.11f), 1)
        .Add(MeshShape.RoundedBox, new(0f, 0.5f, 0f), new(0.27f, 0.08f, 0.12f), 2);

    /// <summary>
    /// The dough ring fills heights 0 to 0.16 and the flavoured ring 0.085 to 0.175, so icing shows
    /// only on the upper part. The sprinkles, from 0.17 to 0.19, are sunk slightly into it and lie
    /// 0.13 to 0.14 from the centre, over the ring and not the hole.
    /// </summary>
    static readonly Model Donut = new Model("Donut")
        .Add(MeshShape.Torus, new(0f, 0.08f, 0f), new(0.44f, 0.16f, 0.44f), 0)
        .Add(MeshShape.Torus, new(0f, 0.13f, 0f), new(0.42f, 0.09f, 0.42f), 1)
        .Add(MeshShape.Box, new(0.12f, 0.18f, 0.04f), new(0.05f, 0.02f, 0.02f), 2, new(0f, 30f, 0f))
        .Add(MeshShape.Box, new(-0.1f, 0.18f, 0.08f), new(0.05f, 0.02f, 0.02f), 2, new(0f, -50f, 0f))
        .Add(MeshShape.Box, new(-0.05f, 0.18f, -0.13f), new(0.05f, 0.02f, 0.02f), 2, new(0f, 80f, 0f))
        .Add(MeshShape.Box, new(0.06f, 0.18f, 0.13f), new(0.05f, 0.02f, 0.02f), 2, new(0f, 10f, 0f));

    /// <summary>
    /// Sizes step outwards so each layer hides the one beneath: the bar is 0.3 wide, the foil 0.315
    /// and the flavoured wrapper 0.32. The wrapper ends at 0.28 and the foil at 0.305, which leaves
    /// a thin metal rim below the bare chocolate and its two raised squares.
    /// </summary>
    static readonly Model ChocolateBar = new Model("ChocolateBar")
        .Add(MeshShape.Box, new(0f, 0.23f, 0f), new(0.3f, 0.46f, 0.07f), 0)
        .Add(MeshShape.Box, new(-0.075f, 0.39f, -0.04f), new(0.12f, 0.1f, 0.02f), 0)
        .Add(MeshShape.Box, new(0.075f, 0.39f, -0.04f), new(0.12f, 0.1f, 0.02f), 0)
        .Add(MeshShape.Box, new(0f, 0.14f, 0f), new(0.32f, 0.28f, 0.09f), 1)
        .Add(MeshShape.Box, new(0f, 0.29f, 0f), new(0.315f, 0.03f, 0.085f), 2);

    /// <summary>
    /// Nearly the whole figure is flavour, so the body parts use slot 0 and only the eyes slot 1;
    /// this is why FlavourSlot ends in 0. The eyes reach z -0.095, just outside the head, to stay
    /// visible.
    /// </summary>
    static readonly Model GummyBear = new Model("GummyBear")
        .Add(MeshShape.Sphere, new(0f, 0.17f, 0f), new(0.26f, 0.28f, 0.2f), 0)
        .Add(MeshShape.Sphere, new(0f, 0.38f, 0f), new(0.22f, 0.2f, 0.18f), 0)
        .Add(MeshShape.Sphere, new(-0.08f, 0.47f, 0f), new(0.08f, 0.08f, 0.06f), 0)
        .Add(MeshShape.Sphere, new(0.08f, 0.47f, 0f), new(0.08f, 0.08f, 0.06f), 0)
        .Add(MeshShape.Sphere, new(-0.14f, 0.22f, 0f), new(0.09f, 0.13f, 0.09f), 0)
        .Add(MeshShape.Sphere, new(0.14f, 0.22f, 0f), new(0.09f, 0.13f, 0.09f), 0)
        .Add(MeshShape.Sphere, new(-0.07f, 0.04f, -0.02f), new(0.11f, 0.09f, 0.11f), 0)
        .Add(MeshShape.Sphere, new(0.07f, 0.04f, -0.02f), new(0.11f, 0.09f, 0.11f), 0)
        .Add(MeshShape.Sphere, new(-0.05f, 0.41f, -0.085f), new(0.03f, 0.03f, 0.02f), 1)
        .Add(MeshShape.Sphere, new(0.05f, 0.41f, -0.085f), new(0.03f, 0.03f, 0.02f), 1);

    // ---- ingredients: a crate and the pieces inside it ----

    public static readonly Model Crate = new Model("Crate")
        .Add(MeshShape.Box, new(0f, 0.14f, 0f), new(0.56f, 0.28f, 0.56f), 0)
        .Add(MeshShape.Box, new(0f, 0.26f, -0.27f), new(0.58f, 0.05f, 0.04f), 1)
        .Add(MeshShape.Box, new(0f, 0.26f, 0.27f), new(0.58f, 0.05f, 0.04f), 1)
        .Add(MeshShape.Box, new(0f, 0.1f, -0.285f), new(0.58f, 0.05f, 0.02f), 1);

    /// <summary>Local places of the pieces on top of a crate.</summary>
    public static readonly Vector3[] CratePieces =
    {
        new(-0.13f, 0.24f, -0.13f), new(0.13f, 0.24f, -0.13f), new(-0.13f, 0.24f, 0.13f), new(0.13f, 0.24f, 0.13f),
    };

    /// <summary>One piece of an ingredient: the fruit (slot 0, flavour colour) and its accent (slot 1).</summary>
    public static Model Piece(IngredientType type) => Pieces[(int)type];

    /// <summary>A crate of a flavour: its body in the flavour's pale tint, its slats in the flavour's colour.</summary>
    public Material[] CrateMaterials(IngredientType type) => new[] { CrateBodies[(int)type], FlavourMaterials[(int)type] };

    /// <summary>A piece's fruit in the flavour colour; honey jars wear a white lid, gold nuggets a white glint, the fruits their leaves.</summary>
    public Material[] PieceMaterials(IngredientType type) =>
        new[] { FlavourMaterials[(int)type], type is IngredientType.Honey or IngredientType.Gold ? White : LeavesLight };

    /// <summary>
    /// Piece picks by the enum's number, so these entries have to stay in the order of
    /// IngredientType. Pieces stand near their own y = 0, and CratePieces sets them at 0.24, 0.04
    /// below the crate's top at 0.28, so they look bedded in. Both lemon spheres use slot 0, which
    /// gives its tip the fruit's colour.
    /// </summary>
    static readonly Model[] Pieces =
    {
        new Model("StrawberryPiece")
            .Add(MeshShape.Cone, new(0f, 0.1f, 0f), new(0.18f, 0.2f, 0.18f), 0, new(180f, 0f, 0f))
            .Add(MeshShape.Cylinder, new(0f, 0.2f, 0f), new(0.14f, 0.03f, 0.14f), 1),
        new Model("OrangePiece")
            .Add(MeshShape.Sphere, new(0f, 0.1f, 0f), new(0.2f, 0.2f, 0.2f), 0)
            .Add(MeshShape.Sphere, new(0.02f, 0.2f, 0f), new(0.06f, 0.03f, 0.04f), 1),
        new Model("HoneyPiece")
            .Add(MeshShape.Cylinder, new(0f, 0.09f, 0f), new(0.16f, 0.18f, 0.16f), 0)
            .Add(MeshShape.Cylinder, new(0f, 0.2f, 0f), new(0.17f, 0.04f, 0.17f), 1),
        new Model("LemonPiece")
            .Add(MeshShape.Sphere, new(0f, 0.08f, 0f), new(0.22f, 0.15f, 0.15f), 0)
            .Add(MeshShape.Sphere, new(0.11f, 0.08f, 0f), new(0.04f, 0.04f, 0.04f), 0),
        new Model("BlueberryPiece")
            .Add(MeshShape.Sphere, new(-0.04f, 0.06f, 0f), new(0.11f, 0.11f, 0.11f), 0)
            .Add(MeshShape.Sphere, new(0.05f, 0.06f, 0.03f), new(0.11f, 0.11f, 0.11f), 0)
            .Add(MeshShape.Sphere, new(0.01f, 0.15f, -0.02f), new(0.11f, 0.11f, 0.11f), 0)
            .Add(MeshShape.Sphere, new(0.01f, 0.2f, -0.02f), new(0.04f, 0.02f, 0.04f), 1),
        new Model("GoldPiece")
            .Add(MeshShape.RoundedBox, new(0f, 0.06f, 0f), new(0.2f, 0.12f, 0.15f), 0, new(0f, 20f, 0f))
            .Add(MeshShape.RoundedBox, new(0.03f, 0.14f, 0f), new(0.1f, 0.07f, 0.08f), 0, new(0f, -25f, 0f))
            .Add(MeshShape.Sphere, new(-0.05f, 0.12f, -0.05f), new(0.05f, 0.05f, 0.05f), 1),
    };

    // ---- buildings ----

    /// <summary>Machine housing: 0 body colour, 1 metal, 2 dark metal, 3 white trim.</summary>
    public static readonly Model MachineBody = new Model("MachineBody")
        .Add(MeshShape.Box, new(0f, 0.15f, 0.1f), new(2.6f, 0.3f, 2.0f), 2)
        .Add(MeshShape.RoundedBox, new(0f, 1.1f, 0.35f), new(2.2f, 1.6f, 1.3f), 0)
        .Add(MeshShape.Box, new(0f, 1.95f, 0.35f), new(2.3f, 0.12f, 1.4f), 3)
        .Add(MeshShape.Cylinder, new(-0.65f, 2.55f, 0.35f), new(0.14f, 1.2f, 0.14f), 1)
        .Add(MeshShape.Cylinder, new(0.65f, 2.55f, 0.35f), new(0.14f, 1.2f, 0.14f), 1)
        .Add(MeshShape.Box, new(0f, 3.2f, 0.35f), new(1.6f, 0.22f, 0.3f), 2)
        .Add(MeshShape.Box, new(0f, 0.62f, -0.95f), new(1.1f, 0.12f, 1.5f), 2)
        .Add(MeshShape.Sphere, new(0.7f, 1.4f, -0.31f), new(0.22f, 0.22f, 0.05f), 3)
        .Add(MeshShape.Sphere, new(0.35f, 1.4f, -0.31f), new(0.16f, 0.16f, 0.05f), 1);

    /// <summary>
    /// Follows the slot order given at MachineBody. The column has to lie within
    /// FarmPalette.Machines, or the lookup throws.
    /// </summary>
    public Material[] MachineBodyMaterials(int column) => new[] { MachineMaterials[column], Metal, MetalDark, White };

    /// <summary>
    /// Hangs from its origin instead of standing on it: the head spans -0.5 to 0 and the rod rises
    /// to 0.55. On the rail at 2.95 the head's underside is at 2.8 at rest, with PistonRestHeight
    /// 0.35 added, and at 2.45 in a strike, 0.44 above MachineBoxPlace.
    /// </summary>
    public static readonly Model Piston = new Model("Piston")
        .Add(MeshShape.Cylinder, new(0f, -0.25f, 0f), new(0.5f, 0.5f, 0.5f), 0)
        .Add(MeshShape.Cylinder, new(0f, 0.25f, 0f), new(0.16f, 0.6f, 0.16f), 0);

    /// <summary>The belt, drawn by its own renderer so its texture offset can slide.</summary>
    public static readonly Model ConveyorBelt = Model.Single(MeshShape.Box, new(0.9f, 0.06f, 1.4f), "ConveyorBelt");

    /// <summary>
    /// The origin is the top surface, so goods stacked from y = 0 rest on the plate. The base
    /// reaches down to -0.525, which leaves it 0.025 above the ground at the trays' height of 0.55
    /// in FarmLayout; a lower tray would sink into the floor.
    /// </summary>
    public static readonly Model Tray = new Model("Tray")
        .Add(MeshShape.Box, new(0f, -0.05f, 0f), new(1.5f, 0.1f, 1.5f), 0)
        .Add(MeshShape.Box, new(0f, -0.3f, 0f), new(1.3f, 0.45f, 1.3f), 1);

    /// <summary>Sale shelf with two steps, so the back row shows over the front one: 0 body colour, 1 wood, 2 mats and trim.</summary>
    public static readonly Model ShelfBody = new Model("ShelfBody")
        .Add(MeshShape.Box, new(0f, 0.2f, 0f), new(3.8f, 0.4f, 1.3f), 0)
        .Add(MeshShape.Box, new(0f, 0.405f, -0.3f), new(3.7f, 0.02f, 0.6f), 2)
        .Add(MeshShape.Box, new(0f, 0.625f, 0.3f), new(3.8f, 0.45f, 0.7f), 1)
        .Add(MeshShape.Box, new(0f, 0.855f, 0.28f), new(3.7f, 0.02f, 0.6f), 2)
        .Add(MeshShape.Box, new(0f, 1.1f, 0.62f), new(3.8f, 0.5f, 0.08f), 1)
        .Add(MeshShape.Box, new(-1.87f, 0.55f, 0f), new(0.08f, 0.5f, 1.3f), 0)
        .Add(MeshShape.Box, new(1.87f, 0.55f, 0f), new(0.08f, 0.5f, 1.3f), 0)
        .Add(MeshShape.Cylinder, new(-1.4f, 1.55f, 0.62f), new(0.08f, 0.9f, 0.08f), 2)
        .Add(MeshShape.Cylinder, new(1.4f, 1.55f, 0.62f), new(0.08f, 0.9f, 0.08f), 2)
        .Add(MeshShape.RoundedBox, new(0f, 1.95f, 0.62f), new(2.6f, 0.6f, 0.12f), 0)
        .Add(MeshShape.Box, new(0f, 0.42f, -0.64f), new(3.8f, 0.06f, 0.04f), 2);

    /// <summary>
    /// Uses the machine's own body material, so a shelf and the machine of the same column share a
    /// colour and customers' goods can be matched to their maker.
    /// </summary>
    public Material[] ShelfBodyMaterials(int column) => new[] { MachineMaterials[column], Wood, ShelfMatMaterials[column] };

    /// <summary>
    /// The deck's top is at y = 0 and the legs end at -0.35, exactly the height of
    /// FarmLayout.TruckRack, so the feet meet the ground. The deck's 1.8 by 2.4 also equals
    /// RackFootprint; change these together.
    /// </summary>
    public static readonly Model Rack = new Model("Rack")
        .Add(MeshShape.Box, new(0f, -0.05f, 0f), new(1.8f, 0.1f, 2.4f), 0)
        .Add(MeshShape.Box, new(-0.8f, -0.2f, -1.1f), new(0.12f, 0.3f, 0.12f), 1)
        .Add(MeshShape.Box, new(0.8f, -0.2f, -1.1f), new(0.12f, 0.3f, 0.12f), 1)
        .Add(MeshShape.Box, new(-0.8f, -0.2f, 1.1f), new(0.12f, 0.3f, 0.12f), 1)
        .Add(MeshShape.Box, new(0.8f, -0.2f, 1.1f), new(0.12f, 0.3f, 0.12f), 1);

    /// <summary>Tree bodies: 0 trunk, 1 leaves, 2 light leaves.</summary>
    public static readonly Model BushBody = new Model("Bush")
        .Add(MeshShape.Cylinder, new(0f, 0.3f, 0f), new(0.3f, 0.6f, 0.3f), 0)
        .Add(MeshShape.Sphere, new(0f, 1.0f, 0f), new(1.8f, 1.2f, 1.8f), 1)
        .Add(MeshShape.Sphere, new(0.3f, 1.4f, -0.2f), new(1.1f, 0.9f, 1.1f), 2);

    /// <summary>
    /// The trunk, 1.6 high, runs 0.35 into the crown, which starts at 1.25. The light sphere is
    /// shifted up and towards the camera so it reads as a highlight. The slots are those of
    /// BushBody, because TreeMaterials serves every tree body here.
    /// </summary>
    public static readonly Model OrangeTreeBody = new Model("OrangeTree")
        .Add(MeshShape.Cylinder, new(0f, 0.8f, 0f), new(0.4f, 1.6f, 0.4f), 0)
        .Add(MeshShape.Sphere, new(0f, 2.2f, 0f), new(2.2f, 1.9f, 2.2f), 1)
        .Add(MeshShape.Sphere, new(-0.4f, 2.7f, -0.3f), new(1.3f, 1.1f, 1.3f), 2);

    /// <summary>
    /// Two crowns side by side make it broader and lower than the orange tree, so the kinds can be
    /// told apart by outline as well as by fruit.
    /// </summary>
    public static readonly Model BlueberryBushBody = new Model("BlueberryBush")
        .Add(MeshShape.Cylinder, new(0f, 0.35f, 0f), new(0.3f, 0.7f, 0.3f), 0)
        .Add(MeshShape.Sphere, new(-0.35f, 1.0f, 0f), new(1.3f, 1.2f, 1.3f), 1)
        .Add(MeshShape.Sphere, new(0.4f, 1.05f, 0.1f), new(1.3f, 1.3f, 1.3f), 1)
        .Add(MeshShape.Sphere, new(0f, 1.5f, -0.1f), new(1.1f, 0.9f, 1.1f), 2);

    /// <summary>
    /// Builds a new array on every read, unlike the properties with initialisers. To change an
    /// entry, keep the array you got; writing to a fresh read is lost.
    /// </summary>
    public Material[] TreeMaterials => new[] { Trunk, Leaves, LeavesLight };

    // ---- people: a figure of separate limbs so an animator can swing them ----

    public static readonly Model Torso = new Model("Torso")
        .Add(MeshShape.Capsule, new(0f, 0f, 0f), new(0.55f, 0.7f, 0.4f), 0);
    /// <summary>
    /// The face looks along +z, where the hat's brim and the eyes are, whereas the products show
    /// their front at -z. The sphere is centred on the origin, so a turn pivots about the middle of
    /// the head.
    /// </summary>
    public static readonly Model Head = new Model("Head")
        .Add(MeshShape.Sphere, new(0f, 0f, 0f), new(0.42f, 0.42f, 0.42f), 0)
        .Add(MeshShape.Cylinder, new(0f, 0.17f, 0f), new(0.44f, 0.12f, 0.44f), 1)
        .Add(MeshShape.Box, new(0f, 0.13f, 0.2f), new(0.3f, 0.04f, 0.2f), 1)
        .Add(MeshShape.Sphere, new(-0.08f, 0.03f, 0.19f), new(0.05f, 0.06f, 0.03f), 2)
        .Add(MeshShape.Sphere, new(0.08f, 0.03f, 0.19f), new(0.05f, 0.06f, 0.03f), 2);
    /// <summary>A limb hanging from its origin (the hip or shoulder).</summary>
    public static readonly Model Limb = new Model("Limb").Add(MeshShape.Capsule, new(0f, -0.25f, 0f), new(0.17f, 0.5f, 0.17f), 0);

    // ---- small things ----

    public static readonly Model CoinModel = Model.Single(MeshShape.Cylinder, new(0.28f, 0.07f, 0.28f), "Coin");
    /// <summary>
    /// One unit wide and deep, so the scale given in X and Z is the pad's size in scene units.
    /// </summary>
    public static readonly Model Pad = Model.Single(MeshShape.RoundedBox, new(1f, 0.04f, 1f), "Pad");
    /// <summary>
    /// A unit cube: its scale is its size on all three axes.
    /// </summary>
    public static readonly Model Slab = Model.Single(MeshShape.Box, new(1f, 1f, 1f), "Slab");
    /// <summary>
    /// The half turn points the cone down and puts its tip at y = 0, so the arrow's position is the
    /// spot it points at, with the shaft rising to 1.
    /// </summary>
    public static readonly Model MarkerArrow = new Model("MarkerArrow")
        .Add(MeshShape.Cone, new(0f, 0.25f, 0f), new(0.6f, 0.5f, 0.6f), 0, new(180f, 0f, 0f))
        .Add(MeshShape.Cylinder, new(0f, 0.75f, 0f), new(0.24f, 0.5f, 0.24f), 0);
    /// <summary>The guidance arrow lying flat, pointing along its +z a little way out from the character.</summary>
    // A flat arrow lying around the character's feet, its tip 2 units out along the pivot's forward axis.
    public static readonly Model GuideArrow = new Model("GuideArrow")
        .Add(MeshShape.Cone, new(0f, 0f, 1.95f), new(0.75f, 0.6f, 0.14f), 0, new(90f, 0f, 0f))
        .Add(MeshShape.Box, new(0f, 0f, 1.45f), new(0.26f, 0.1f, 0.55f), 0);
    // Lifted so the ring sits on the ground instead of half inside it.
    public static readonly Model GroundMark = new Model("GroundMark").Add(MeshShape.Torus, new(0f, 0.05f, 0f), new(0.8f, 0.08f, 0.8f));
    /// <summary>
    /// The rim is the widest part, 1.1 across and ending at height 1, which matches
    /// FarmLayout.RecycleFootprint; a larger bin would stick out of its solid box. The ring is
    /// turned upright to lie on the side facing the camera.
    /// </summary>
    public static readonly Model RecycleBin = new Model("RecycleBin")
        .Add(MeshShape.Cylinder, new(0f, 0.45f, 0f), new(1.0f, 0.9f, 1.0f), 0)
        .Add(MeshShape.Cylinder, new(0f, 0.95f, 0f), new(1.1f, 0.1f, 1.1f), 1)
        .Add(MeshShape.Torus, new(0f, 0.5f, -0.5f), new(0.35f, 0.06f, 0.35f), 1, new(90f, 0f, 0f));
    public static readonly Model HayBale = Model.Single(MeshShape.RoundedBox, new(2.2f, 1.1f, 1.2f), "HayBale");
    /// <summary>
    /// Stands 0.1 higher than FarmLayout.FenceHeight, so a post on the same ground shows above the
    /// fence line.
    /// </summary>
    public static readonly Model FencePost = Model.Single(MeshShape.Box, new(0.2f, 1.2f, 0.2f), "FencePost");
    /// <summary>
    /// The hoops are 0.72 across on a body of 0.7; at equal width they would be lost in the
    /// barrel's side.
    /// </summary>
    public static readonly Model Barrel = new Model("Barrel")
        .Add(MeshShape.Cylinder, new(0f, 0.45f, 0f), new(0.7f, 0.9f, 0.7f), 0)
        .Add(MeshShape.Torus, new(0f, 0.25f, 0f), new(0.72f, 0.06f, 0.72f), 1)
        .Add(MeshShape.Torus, new(0f, 0.65f, 0f), new(0.72f, 0.06f, 0.72f), 1);
    /// <summary>
    /// The centre reaches 0.38 and the petals 0.36, so 0.02 of it shows on top.
    /// </summary>
    public static readonly Model FlowerModel = new Model("Flower")
        .Add(MeshShape.Cylinder, new(0f, 0.15f, 0f), new(0.04f, 0.3f, 0.04f), 0)
        .Add(MeshShape.Sphere, new(0f, 0.32f, 0f), new(0.22f, 0.08f, 0.22f), 1)
        .Add(MeshShape.Sphere, new(0f, 0.35f, 0f), new(0.08f, 0.06f, 0.08f), 2);
    /// <summary>
    /// The globe starts at 2.3, below the post's top at 2.4, so the two join without a gap.
    /// </summary>
    public static readonly Model LampPost = new Model("LampPost")
        .Add(MeshShape.Cylinder, new(0f, 1.2f, 0f), new(0.12f, 2.4f, 0.12f), 0)
        .Add(MeshShape.Sphere, new(0f, 2.5f, 0f), new(0.4f, 0.4f, 0.4f), 1);
    /// <summary>
    /// The posts leave 6.22 units free between them, a little more than the 6 of the gate in
    /// FarmLayout. They run 0.35 up into the board, whose thickness of 0.2 hides their 0.18.
    /// </summary>
    public static readonly Model ShopSign = new Model("ShopSign")
        .Add(MeshShape.Cylinder, new(-3.2f, 1.6f, 0f), new(0.18f, 3.2f, 0.18f), 0)
        .Add(MeshShape.Cylinder, new(3.2f, 1.6f, 0f), new(0.18f, 3.2f, 0.18f), 0)
        .Add(MeshShape.RoundedBox, new(0f, 3.3f, 0f), new(7f, 0.9f, 0.2f), 1);
}
