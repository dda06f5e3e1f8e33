/*
 * Builds one lollipop machine in a small scene of its own, for tests that need exact times and
 * counts. The constructor installs a game hub with known prices, builds the parts and trays, wires
 * them into the machine, and begins the scene last, so the machine starts with all its references
 * set. A test then drops boxes in, ticks Scene and reads the output tray, the belt and the sound
 * log. The hub is static, so each new rig replaces the one before it, and tests using rigs must
 * not overlap.
 */
using System.Numerics;
using Sugarworks.Content;
using Sugarworks.Economy;
using Sugarworks.Game;
using Sugarworks.Goods;
using Sugarworks.Platform;
using Sugarworks.Production;

namespace Sugarworks.Tests.Production;

/// <summary>
/// A lollipop machine with its trays, piston, belt and press, on a hub whose machine speed is
/// <see cref="SlowSeconds"/> at level 0 and <see cref="FastSeconds"/> at the top level.
/// </summary>
public sealed class MachineRig
{
    public const float SlowSeconds = 2f;
    public const float FastSeconds = 0.2f;
    public const float PieceHeight = 0.24f;
    public const float PistonRest = 0.35f;
    public const int ItemsAtLevel0 = 6, ItemsAtTop = 24;

    public MachineRig(int outMax = 20, int initialProductsPerIngredient = 0)
    {
        Flavours = Enumerable.Range(0, 6).Select(i => new Material("flavour" + i, Color.White)).ToArray();
        // Both curves run from level share 0 to 1. The machine's seconds fall as the level rises,
        // so halfway up a ride takes 1.1 s, while the item limit rises to 15.
        Game_.instance = new Game_
        {
            productColors = Flavours,
            upgrades = new Upgrades_(),
            priceManager = new PriceManager_
            {
                machineSpeed = ValueCurve.Linear(0f, SlowSeconds, 1f, FastSeconds),
                machineItens = ValueCurve.Linear(0f, ItemsAtLevel0, 1f, ItemsAtTop),
            },
        };
        // Property initialisers run before the constructor body, so Audio already exists here.
        Scene = new Scene(SceneServices.Recording(audio: Audio));

        Object = Scene.CreateObject("machine", new Vector3(5f, 0f, 0f));
        Piston = Scene.CreateObject("piston", Object.Transform);
        Piston.Transform.LocalPosition = new Vector3(0f, PistonRest, 0f);
        var belt = Scene.CreateObject("belt", Object.Transform);
        BeltMaterial = new Material("belt", Color.White);
        var beltRenderer = belt.AddBehaviour<MeshRenderer>().Configure(Model.Single(MeshShape.Box, Vector3.One), BeltMaterial);
        var start = Scene.CreateObject("start", Object.Transform);
        // Start and end are local to the machine: a product rides 1.3 units along -Z, towards the
        // output tray.
        start.Transform.LocalPosition = new Vector3(0f, 1f, -0.3f);
        var end = Scene.CreateObject("end", Object.Transform);
        end.Transform.LocalPosition = new Vector3(0f, 1f, -1.6f);
        var press = Scene.CreateObject("press", Object.Transform);
        press.Transform.LocalPosition = new Vector3(0f, 2f, 0.35f);
        // The trays are scene roots and take world positions, so they repeat the machine's X of 5
        // to line up with it.
        In = NewTray("in", new Vector3(5f, 0.5f, 2f), 8, ShelfType.machine);
        Out = NewTray("out", new Vector3(5f, 0.5f, -2.5f), outMax, ShelfType.toTake);

        // The template is made outside the scene, so it is not counted among the products riding
        // the belt.
        var template = new SceneObject("lollipop");
        // Two materials are given so that slot 1, which materialFlavorIndex points to, exists and
        // can take the flavour's colour.
        var rend = template.AddBehaviour<MeshRenderer>().Configure(new Model("pop").Add(MeshShape.Box, default, Vector3.One, 1), Flavours[0], Flavours[0]);
        var product = template.AddBehaviour<Product_>();
        product.type = ProductType.Lollipop;
        product.rend = rend;
        product.materialFlavorIndex = 1;

        Object.AddBehaviour<AudioSource>().Clip = ClipLibrary.Get(ClipLibrary.Machine);
        Machine = Object.AddBehaviour<Machine_>();
        Machine.product = product;
        Machine.inShelf = In;
        Machine.outShelf = Out;
        Machine.productsPerIngredient = initialProductsPerIngredient;
        Machine.piston = Piston;
        Machine.conveyourRenderer = beltRenderer;
        Machine.productStartPoint = start.Transform;
        Machine.productEndPoint = end.Transform;
        Machine.currentBox = press.Transform;
        Scene.Begin();
    }

    public RecordingAudioOutput Audio { get; } = new();
    public Material[] Flavours { get; }
    public Scene Scene { get; }
    public SceneObject Object { get; }
    public SceneObject Piston { get; }
    public Material BeltMaterial { get; }
    public Machine_ Machine { get; }
    public Shelf_ In { get; }
    public Shelf_ Out { get; }

    /// <summary>
    /// Products put there by FillOutput count as well, so a test that fills the tray first has to
    /// subtract them.
    /// </summary>
    public int Made => Out.shelfTransform.ChildCount;
    public int Strikes => Audio.Log.Count(p => p.Clip == ClipLibrary.Machine);
    public IEnumerable<Product_> OutputProducts => Out.shelfTransform.Children.Select(c => c.SceneObject.GetBehaviour<Product_>()!);

    /// <summary>Products riding the belt: copies made at the scene root.</summary>
    public IEnumerable<Product_> Riding => Scene.Roots.Where(r => !r.IsDestroyPending).Select(r => r.GetBehaviour<Product_>()).OfType<Product_>();

    /// <summary>Drops a box onto the input tray; <paramref name="pieces"/> below 0 gives it no piece holder.</summary>
    public Ingredient_ DropBox(IngredientType flavour, int pieces)
    {
        var obj = Scene.CreateObject(flavour + "Box", new Vector3(0f, 3f, 0f));
        var box = obj.AddBehaviour<Ingredient_>();
        box.type = flavour;
        // Zero pieces still gives an empty holder, a different case from a negative number, which
        // leaves ingredientObjects unset.
        if (pieces >= 0)
        {
            var holder = Scene.CreateObject("pieces", obj.Transform);
            for (int i = 0; i < pieces; i++)
                Scene.CreateObject("piece" + i, holder.Transform).Transform.LocalPosition = new Vector3(i * 0.1f, PieceHeight, 0f);
            box.ingredientObjects = holder.Transform;
        }
        // A box the tray refuses fails the test here, rather than later as a machine that seems
        // idle.
        Assert.True(In.PutIngredient(box));
        return box;
    }

    /// <summary>Fills the output tray with products that were already there.</summary>
    public void FillOutput(int count)
    {
        for (int i = 0; i < count; i++) Assert.True(Out.SpawnCollectable(Machine.product, null));
    }

    /// <summary>Game time at which product <paramref name="i"/> (from 0) of the first box reaches the output tray, box taken at 1 s.</summary>
    public static double Lands(int i, float ride) => 1.2 + (i + 1) * (0.25 + ride);

    /// <summary>
    /// The trays differ only in name, place, limit and type.
    /// </summary>
    Shelf_ NewTray(string name, Vector3 at, int max, ShelfType type)
    {
        var shelf = Scene.CreateObject(name, at).AddBehaviour<Shelf_>();
        shelf.widthPile = 2;
        shelf.lenghtPile = 2;
        shelf.itemSize = 0.5f;
        shelf.pileMaxQuantity = max;
        shelf.shelfType = type;
        return shelf;
    }
}
