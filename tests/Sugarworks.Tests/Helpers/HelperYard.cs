using System.Numerics;
using Sugarworks.Content;
using Sugarworks.Economy;
using Sugarworks.Game;
using Sugarworks.Goods;
using Sugarworks.Helpers;
using Sugarworks.Platform;
using Sugarworks.Production;

namespace Sugarworks.Tests.Helpers;

/// <summary>
/// A small yard for helper tests: an open floor, machines in a row at z = 8 (only their output
/// trays matter), sale shelves in a row at z = −8 with a few display places per flavour, the hub's
/// buildings manager over both lists, and helpers copied from the game's own helper template.
/// </summary>
public sealed class HelperYard
{
    public const float Step = 1f / 60f;
    public const float MachineRowZ = 8f;
    public const float ShelfRowZ = -8f;
    const float RowSpacing = 6f;
    static readonly Model Look = new Model("look").Add(MeshShape.Box, default, Vector3.One, 0).Add(MeshShape.Box, default, Vector3.One, 1);

    readonly List<(SceneObject helper, HelperAiStates state, double time)> log = new();
    readonly Material[] flavours = Enumerable.Range(0, 6).Select(i => new Material("flavour" + i, Color.White)).ToArray();

    public Scene Scene { get; } = TestScenes.New();
    public BuildingsManager_ Buildings { get; } = new();
    public List<Machine_> Machines { get; } = new();
    public List<Shelf_> Shelves { get; } = new();
    public List<HelperAi_> Helpers { get; } = new();
    public SceneObject Template { get; } = HelperTemplate.Build();

    /// <summary>A yard whose floor is one rectangle, by default 40 × 40 around the origin.</summary>
    public HelperYard(Vector3? floorCenter = null, Vector2? floorSize = null) =>
        Scene.Navigation.AddWalkableRectangle(floorCenter ?? Vector3.Zero, floorSize ?? new Vector2(40f, 40f));

    /// <summary>
    /// A machine whose output tray is a 3 × 2 pile; its object stays hidden when <paramref name="shown"/>
    /// is false. Its production is switched off: the tests fill the tray themselves.
    /// </summary>
    public Machine_ AddMachine(bool shown = true, int trayMax = 18)
    {
        int i = Machines.Count;
        var obj = Scene.CreateObject("Machine" + i, new Vector3(-RowSpacing + i * RowSpacing, 0f, MachineRowZ));
        obj.AddBehaviour<Building_>();
        var tray = obj.CreateChild("OutputTray", new Vector3(0f, 0.55f, -1f));
        var pile = tray.AddBehaviour<Shelf_>();
        pile.widthPile = 3;
        pile.lenghtPile = 2;
        pile.itemSize = 0.5f;
        pile.pileMaxQuantity = trayMax;
        pile.shelfType = ShelfType.toTake;
        var machine = obj.AddBehaviour<Machine_>();
        machine.outShelf = pile;
        machine.Enabled = false;
        if (!shown) obj.SetActive(false);
        Machines.Add(machine);
        return machine;
    }

    /// <summary>A sale shelf of one product kind with <paramref name="placesPerFlavour"/> display places per flavour.</summary>
    public Shelf_ AddShelf(ProductType sells, int placesPerFlavour = 4, bool shown = true)
    {
        int i = Shelves.Count;
        var obj = Scene.CreateObject("Shelf" + i + "_" + sells, new Vector3(-RowSpacing + i * RowSpacing, 0f, ShelfRowZ));
        obj.AddBehaviour<Building_>();
        var holders = new Transform[flavours.Length];
        for (int f = 0; f < holders.Length; f++)
        {
            var holder = obj.CreateChild("Flavour" + f, new Vector3(f * 0.5f - 1.25f, 1f, 0f));
            for (int k = 0; k < placesPerFlavour; k++)
            {
                var place = holder.CreateChild("Place" + k, new Vector3(0f, 0f, k * 0.3f));
                place.AddBehaviour<Product_>().flavor = (IngredientType)f;
            }
            holders[f] = holder.Transform;
        }
        var shelf = obj.AddBehaviour<Shelf_>();
        shelf.shelfType = ShelfType.shelfProduct;
        shelf.shelfProductPrefab = NewProduct(sells, IngredientType.Strawberry).SceneObject;
        shelf.productTransforms = holders;
        if (!shown) obj.SetActive(false);
        Shelves.Add(shelf);
        return shelf;
    }

    /// <summary>Registers the hub and begins the scene: everything added so far has been created.</summary>
    public HelperYard Begin()
    {
        Buildings.machines = Machines.Select(m => m.GetBehaviour<Building_>()!).ToArray();
        Buildings.shelves = Shelves.Select(s => s.GetBehaviour<Building_>()!).ToArray();
        Game_.instance = new Game_ { buildingsManager = Buildings, productColors = flavours };
        Scene.Begin();
        return this;
    }

    /// <summary>A copy of the helper template, as the controller hires one; it starts in the next frame.</summary>
    public HelperAi_ Hire(Vector3 at, int? capacity = null)
    {
        var obj = Scene.Instantiate(Template, at, Rotations.Euler(0f, 180f, 0f));
        var helper = obj.GetBehaviour<HelperAi_>()!;
        if (capacity is int c) helper.capacity = c;
        Helpers.Add(helper);
        return helper;
    }

    /// <summary>Puts products of the machine's kind onto its output tray, as the machine's conveyor does.</summary>
    public void Produce(Machine_ machine, ProductType type, params IngredientType[] flavoursMade)
    {
        foreach (var f in flavoursMade) machine.outShelf.SpawnCollectable(NewProduct(type, f), null);
    }

    /// <summary>A product template (outside the scene) with a renderer whose slot 1 shows the flavour.</summary>
    public Product_ NewProduct(ProductType type, IngredientType flavour)
    {
        var obj = new SceneObject(type + "_" + flavour);
        var rend = obj.AddBehaviour<MeshRenderer>().Configure(Look, flavours[0], flavours[(int)flavour]);
        var p = obj.AddBehaviour<Product_>();
        p.type = type;
        p.flavor = flavour;
        p.rend = rend;
        p.materialFlavorIndex = 1;
        p.UpdatePrice();
        return p;
    }

    public double Time => Scene.Clock.Time;

    /// <summary>Ticks until game time <paramref name="time"/> (to the frame).</summary>
    public void RunTo(double time) => Run(time - Time);

    /// <summary>Ticks for <paramref name="seconds"/> of game time, noting every state a helper enters.</summary>
    public void Run(double seconds)
    {
        double end = Time + seconds;
        while (Time + 1e-9 < end)
        {
            Scene.Tick(Step);
            foreach (var h in Helpers)
            {
                if (h.fsm is not { HasState: true } fsm) continue;
                var last = log.LastOrDefault(e => e.helper == h.SceneObject);
                if (last.helper == null || last.state != fsm.State) log.Add((h.SceneObject, fsm.State, Time));
            }
        }
    }

    /// <summary>Runs until the helper enters <paramref name="state"/>; the time it did, or fails after <paramref name="within"/> seconds.</summary>
    public double RunUntilState(HelperAi_ helper, HelperAiStates state, double within = 30)
    {
        int seen = log.Count;
        double end = Time + within;
        while (Time < end)
        {
            Run(Step);
            for (int i = seen; i < log.Count; i++)
                if (log[i].helper == helper.SceneObject && log[i].state == state) return log[i].time;
        }
        throw new Xunit.Sdk.XunitException($"{helper.SceneObject.Name} did not enter {state} within {within} s; states: {string.Join(", ", StatesOf(helper))}");
    }

    /// <summary>The states the helper went through, in order, as noted after each frame.</summary>
    public IEnumerable<HelperAiStates> StatesOf(HelperAi_ helper) => log.Where(e => e.helper == helper.SceneObject).Select(e => e.state);

    public IEnumerable<(HelperAiStates state, double time)> TimedStatesOf(HelperAi_ helper) =>
        log.Where(e => e.helper == helper.SceneObject).Select(e => (e.state, e.time));

    public static int Shown(Shelf_ shelf, IngredientType flavour) => shelf.productQuantities[(int)flavour];
}
