using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Content;

/// <summary>
/// Where everything of the farm stands, in scene units (+X right, +Z away from the camera): the
/// walkable ground, the solid footprints (fences always; a building's only while it is shown) and
/// the touch volumes of the places the character works at.
/// </summary>
public static class FarmLayout
{
    // ---- ground ----
    public const float HalfWidth = 30f;
    public const float HalfDepth = 20f;
    /// <summary>The fenced yard.</summary>
    public static readonly Bounds Yard = new(new Vector3(-HalfWidth, 0f, -HalfDepth), new Vector3(HalfWidth, 0f, HalfDepth));
    public const float GateHalfWidth = 3f;
    /// <summary>The path outside the south gate, where customers arrive.</summary>
    public static readonly Bounds GatePath = new(new Vector3(-GateHalfWidth, 0f, -HalfDepth - 7f), new Vector3(GateHalfWidth, 0f, -HalfDepth));
    /// <summary>The paved shop floor round the sale shelves, and the walk from the gate up to it.</summary>
    public static readonly Bounds ShopFloor = new(new Vector3(-18.25f, 0f, -12f), new Vector3(18.25f, 0f, -4.4f));
    public static readonly Bounds WalkToShop = new(new Vector3(-GateHalfWidth, 0f, -HalfDepth), new Vector3(GateHalfWidth, 0f, -11f));
    /// <summary>
    /// The paved forecourt between the gate and the shop floor, as wide as the shop: customers crossing from
    /// the gate to any shelf walk on paving, by the straightest way, never over the lawn.
    /// </summary>
    public static readonly Bounds Forecourt = new(new Vector3(-18.25f, 0f, -HalfDepth), new Vector3(18.25f, 0f, -12f));
    /// <summary>Every walkable rectangle of the ground (heights all 0).</summary>
    public static readonly Bounds[] WalkableAreas = { Yard, GatePath };

    // ---- machines and sale shelves: one column per product, left to right ----
    public const int ProductKinds = 6;
    /// <summary>
    /// Column pitch, in units: it leaves 2.2 between two sale shelves, a walkway where two bodies (radius 0.4
    /// on a 0.25 grid) pass each other, so the walk between the shop and the machines has no one-way gap.
    /// </summary>
    public const float ColumnSpacing = 6f;
    public const float MachineRowZ = 4f;
    public const float ShelfRowZ = -8f;
    public static float ColumnX(int column) => (column - (ProductKinds - 1) * 0.5f) * ColumnSpacing;
    public static Vector3 MachinePlace(int column) => new(ColumnX(column), 0f, MachineRowZ);
    public static Vector3 ShelfPlace(int column) => new(ColumnX(column), 0f, ShelfRowZ);

    /// <summary>Machine-local solid box: housing and both trays.</summary>
    public static readonly Bounds MachineFootprint = new(new Vector3(-1.3f, 0f, -3.2f), new Vector3(1.3f, 3.4f, 2.65f));
    /// <summary>Machine-local places: the input tray faces the truck docks, the output tray the shop.</summary>
    public static readonly Vector3 MachineInputTray = new(0f, 0.55f, 1.9f);
    public static readonly Vector3 MachineOutputTray = new(0f, 0.55f, -2.45f);
    public static readonly Vector3 MachineBuildingPoint = new(0f, 0f, -3.9f);
    public static readonly Vector3 MachineProductStart = new(0f, 0.74f, -0.3f);
    public static readonly Vector3 MachineProductEnd = new(0f, 0.74f, -1.6f);
    /// <summary>Where a box sits while it is pressed: on top of the housing, under the piston.</summary>
    public static readonly Vector3 MachineBoxPlace = new(0f, 2.01f, 0.35f);
    public static readonly Vector3 MachinePistonRail = new(0f, 2.95f, 0.35f);
    /// <summary>Piston height above its rail at rest; a strike takes it down to 0.</summary>
    public const float PistonRestHeight = 0.35f;
    public static readonly Vector3 MachineConveyor = new(0f, 0.71f, -0.95f);
    /// <summary>
    /// Tray-local touch volumes, reaching out on the side the character stands and a little wider than
    /// the machine, so standing at its corner beside the tray works too. Their mats show them on the floor.
    /// </summary>
    public static readonly Bounds InputTrayTouch = Bounds.FromCenterSize(new Vector3(0f, 0.4f, 0.9f), new Vector3(2.8f, 1.6f, 3f));
    public static readonly Bounds OutputTrayTouch = Bounds.FromCenterSize(new Vector3(0f, 0.4f, -0.9f), new Vector3(2.8f, 1.6f, 3f));
    public const int MachineInputWidth = 2, MachineInputLength = 2, MachineInputMax = 8;
    public const float MachineInputItemSize = 0.65f;
    public const int MachineOutputWidth = 3, MachineOutputLength = 2, MachineOutputMax = 18;
    public const float MachineOutputItemSize = 0.5f;

    public static readonly Bounds ShelfFootprint = Bounds.FromCenterSize(new Vector3(0f, 1.1f, 0f), new Vector3(3.8f, 2.2f, 1.3f));
    /// <summary>
    /// Shelf-local touch volume, on the counter side the character stocks from (the machines' side; the
    /// customers' side has the coins). It reaches far enough out that its mat shows past the shelf's back,
    /// which hides the ground right behind it from the camera; a character-width (0.9) wider gap than
    /// the touch sphere's between two shelves keeps it touching one at a time.
    /// </summary>
    public static readonly Bounds ShelfTouch = Bounds.FromCenterSize(new Vector3(0f, 0.8f, 2.1f), new Vector3(4.4f, 1.6f, 3f));
    /// <summary>Shelf-local place of the first flavour's display column; the others follow along +X.</summary>
    public static readonly Vector3 ShelfDisplayFirst = new(-1.5f, 0f, 0f);
    public const float ShelfDisplayColumnSpacing = 0.6f;
    /// <summary>Display models of one flavour: two side by side on the low front step, two on the high back step.</summary>
    public const int DisplayModelsPerFlavour = 4;
    public static readonly Vector3[] DisplaySlots = { new(-0.14f, 0.4f, -0.32f), new(0.14f, 0.4f, -0.32f), new(-0.14f, 0.85f, 0.22f), new(0.14f, 0.85f, 0.22f) };
    public const float DisplayModelScale = 0.9f;
    /// <summary>
    /// The shelf's coin pile, on the customers' side at the front right: its floor mark (the pile's touch
    /// volume) lies wholly in the open, so standing on any part of it, its middle included, reaches the coins.
    /// </summary>
    public static readonly Vector3 ShelfMoneyPoint = new(0.9f, 0.15f, -1.95f);
    public static readonly Vector3 ShelfBuildingPoint = new(0f, 0f, -2.3f);
    public const int CoinPileWidth = 3, CoinPileLength = 3;
    public const float CoinItemSize = 0.3f;

    // ---- truck docks along the north fence; trucks back in from the north ----
    public const int TruckPlaces = 6;
    public const float DockZ = 18f;
    /// <summary>Dock x of each truck place as laid out; the first three are the docks used in play.</summary>
    public static readonly float[] DockX = { -8f, 0f, 8f, 15f, 21f, 27f };
    /// <summary>A truck place turns its local +X (the rear of the truck) towards the farm.</summary>
    public static readonly Quaternion DockRotation = Rotations.Euler(0f, 90f, 0f);
    public static Vector3 TruckPlace(int index) => new(DockX[index], 0f, DockZ);
    /// <summary>Truck-local places of the rack, its purchase point and the box places on the truck.</summary>
    public static readonly Vector3 TruckRack = new(4.4f, 0.35f, 0f);
    public static readonly Vector3 TruckBuildingPoint = new(6.6f, 0f, 0f);
    public static readonly Vector3 TruckMoneyPoint = new(4.4f, 0.15f, 2f);
    /// <summary>Truck-local offset the body leaves to and returns from; it stands at the dock at (0, 0, 0).</summary>
    public static readonly Vector3 TruckRoadStart = new(-40f, 0f, 0f);
    public const int TruckBoxes = 6;
    /// <summary>Rack-local boxes (the rack stays square to the world): solid, and the touch volume around it.</summary>
    public static readonly Bounds RackFootprint = Bounds.FromCenterSize(new Vector3(0f, 0.1f, 0f), new Vector3(1.8f, 0.9f, 2.4f));
    public static readonly Bounds RackTouch = Bounds.FromCenterSize(new Vector3(0f, 0.4f, 0f), new Vector3(3f, 1.6f, 3.6f));
    /// <summary>Truck-local box of the docked body (the truck runs along its local x).</summary>
    public static readonly Bounds TruckFootprint = Bounds.FromCenterSize(new Vector3(-0.2f, 1.5f, 0f), new Vector3(6.4f, 3f, 2.6f));
    public const int RackWidth = 3, RackLength = 2, RackMax = 18;
    public const float RackItemSize = 0.7f;

    // ---- fruit trees ----
    public const int TreesPerKind = 4;
    public static readonly Vector3[] StrawberryTrees = { new(-25f, 0f, 1f), new(-21f, 0f, 1f), new(-25f, 0f, 6f), new(-21f, 0f, 6f) };
    public static readonly Vector3[] OrangeTrees = { new(21f, 0f, 1f), new(25f, 0f, 1f), new(21f, 0f, 6f), new(25f, 0f, 6f) };
    public static readonly Vector3[] BlueberryTrees = { new(20.5f, 0f, -11.5f), new(24.5f, 0f, -11.5f), new(20.5f, 0f, -16f), new(24.5f, 0f, -16f) };
    public static readonly Vector3 TreeBuildingPoint = new(0f, 0f, -1.8f);
    public static readonly Bounds TreeTrunk = Bounds.FromCenterSize(new Vector3(0f, 1f, 0f), new Vector3(0.6f, 2f, 0.6f));
    /// <summary>Radius of a tree's touch sphere around its crown's foot: it reaches the middle of the tree's purchase point, so the tree is touched from where it was bought.</summary>
    public const float TreeTouchRadius = 2.1f;
    /// <summary>Height over a tree's foot of the sign that asks for a fresh touch, and its text's height.</summary>
    public const float StepOffSignHeight = 4.3f, StepOffSignSize = 0.55f;
    /// <summary>The soil patches under the groves.</summary>
    public static readonly Bounds[] GrovePatches =
    {
        new(new Vector3(-27.5f, 0f, -1.5f), new Vector3(-18.5f, 0f, 8.5f)),
        new(new Vector3(18.5f, 0f, -1.5f), new Vector3(27.5f, 0f, 8.5f)),
        new(new Vector3(18f, 0f, -18.5f), new Vector3(27f, 0f, -9f)),
    };
    /// <summary>Hay bales closing the groves off; hidden at start by the farm layout.</summary>
    public static readonly Vector3[] FarmObstacleBales = { new(-18.5f, 0f, 3.5f), new(18.5f, 0f, 3.5f), new(17.5f, 0f, -13.5f) };

    // ---- the rest of the yard ----
    /// <summary>The upgrade points, in two rows west of the shop; the east column keeps more than a character's width from the first sale shelf's touch.</summary>
    public static readonly Vector3[] UpgradePlaces =
    {
        new(-27f, 0f, -10.5f), new(-23.5f, 0f, -10.5f), new(-20f, 0f, -10.5f),
        new(-27f, 0f, -15f), new(-23.5f, 0f, -15f), new(-20f, 0f, -15f),
    };
    /// <summary>Off to the west edge, clear of the way from the strawberry trees to the machines, where a pause would throw a box away.</summary>
    public static readonly Vector3 RecyclePlace = new(-27.5f, 0f, -5.5f);
    public static readonly Bounds RecycleFootprint = Bounds.FromCenterSize(new Vector3(0f, 0.5f, 0f), new Vector3(1.1f, 1f, 1.1f));
    public static readonly Bounds RecycleTouch = Bounds.FromCenterSize(new Vector3(0f, 0.6f, 0f), new Vector3(2.4f, 1.2f, 2.4f));
    /// <summary>The size of the upgrade panel; neighbours stay more than a character's width apart, so one is touched at a time.</summary>
    public static readonly Bounds UpgradeTouch = Bounds.FromCenterSize(new Vector3(0f, 0.5f, 0f), new Vector3(2.5f, 1f, 2.5f));
    /// <summary>
    /// Money-point-local touch volume over the first layer's coins (three rows of three, 0.28 across)
    /// with a coin's width round them; the pile's floor mark shows it, so stepping off the mark leaves it.
    /// </summary>
    public static readonly Bounds CoinPileTouch = Bounds.FromCenterSize(new Vector3(0.45f, 0.35f, 0.3f), new Vector3(1.7f, 1.2f, 1.4f));
    public static readonly Vector3 HelperSpawnPoint = new(3f, 0f, -1.5f);
    public static readonly Vector3 PlayerStart = new(0f, 0f, -2.5f);
    /// <summary>Radius of the character's moving touch sphere.</summary>
    public const float CharacterTouchRadius = 0.45f;
    /// <summary>Radius of the character's body that customers and helpers keep clear of.</summary>
    public const float CharacterBodyRadius = 0.4f;
    public static readonly Vector3[] ClientSpawnPoints = { new(-1.6f, 0f, -25.5f), new(0f, 0f, -26f), new(1.6f, 0f, -25.5f) };
    public const float MarkerHeight = 2.6f;
    /// <summary>Machine-local z of where the character stands to use the input (back) and output (front) trays, and the housing's height.</summary>
    public const float MachineBackStand = 3.7f, MachineFrontStand = -3.8f, MachineHeight = 3.4f;
    /// <summary>Height of the touch mats' top over the ground: above the floor slabs and the lots' pads (0.05), under the points' panels (0.06).</summary>
    public const float TouchMatLift = 0.055f;
    /// <summary>Layer of the walkable ground, which the character's ground probe hits.</summary>
    public const int GroundLayer = 8;

    // ---- camera: three-quarter view from above and behind the character ----
    // The offset is the first frame's; from then on the zoom sets the distance along the same line of sight.
    public static readonly Vector3 CameraOffset = new(0f, 16f, -13f);
    public const float CameraPitchDegrees = 51f;
    public const float CameraFieldOfView = 40f;
    public const float CameraFollowSpeed = 0.1f;
    /// <summary>Rig-to-camera distance of the closest zoom; the farthest shows the whole farm.</summary>
    public const float CameraCloseDistance = 12f;
    /// <summary>Zoom share (0 close, 1 the whole farm) of a fresh start: the machine row and the shop round the character.</summary>
    public const float CameraDefaultZoom = 0.55f;
    /// <summary>
    /// The ground the view is kept over: the yard with a thin border, the trucks' docks to the north and
    /// the shop's gate to the south.
    /// </summary>
    public static readonly Bounds CameraBounds = new(new Vector3(-HalfWidth - 1.5f, 0f, -HalfDepth - 2.5f), new Vector3(HalfWidth + 1.5f, 0f, HalfDepth + 2f));
    /// <summary>Camera-local point the collected coins fly to before the first frame places it (its z is the depth kept).</summary>
    public static readonly Vector3 MoneyFlightTarget = new(0f, 1.15f, 4f);
    /// <summary>Where on the screen the coins land: the counter's coin, top left, as shares of a 1280×720 window.</summary>
    public static readonly Vector2 MoneyFlightScreenPoint = new(56f / 1280f, 1f - 47f / 720f);

    // ---- fences ----
    public const float FenceHeight = 1.1f;
    public const float FenceThickness = 0.25f;
    public const float DockGapHalfWidth = 2.2f;

    /// <summary>The fence runs as boxes on the ground: the yard's edges with the gate and the docks left open.</summary>
    public static IReadOnlyList<Bounds> FenceRuns()
    {
        var runs = new List<Bounds>();
        float y0 = 0f, y1 = FenceHeight, t = FenceThickness * 0.5f;
        // South edge with the gate.
        runs.Add(new Bounds(new Vector3(-HalfWidth, y0, -HalfDepth - t), new Vector3(-GateHalfWidth, y1, -HalfDepth + t)));
        runs.Add(new Bounds(new Vector3(GateHalfWidth, y0, -HalfDepth - t), new Vector3(HalfWidth, y1, -HalfDepth + t)));
        // West and east edges.
        runs.Add(new Bounds(new Vector3(-HalfWidth - t, y0, -HalfDepth), new Vector3(-HalfWidth + t, y1, HalfDepth)));
        runs.Add(new Bounds(new Vector3(HalfWidth - t, y0, -HalfDepth), new Vector3(HalfWidth + t, y1, HalfDepth)));
        // North edge, open at the three docks in use.
        float x = -HalfWidth;
        for (int i = 0; i < 3; i++)
        {
            float gap0 = DockX[i] - DockGapHalfWidth;
            runs.Add(new Bounds(new Vector3(x, y0, HalfDepth - t), new Vector3(gap0, y1, HalfDepth + t)));
            x = DockX[i] + DockGapHalfWidth;
        }
        runs.Add(new Bounds(new Vector3(x, y0, HalfDepth - t), new Vector3(HalfWidth, y1, HalfDepth + t)));
        return runs;
    }
}
