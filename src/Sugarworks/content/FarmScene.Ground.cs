/*
 * Builds the static surroundings from FarmLayout's rectangles and points: floor slabs, fences,
 * groves, bales and decorations, plus the trays that hold goods. Fence runs are read twice, once
 * to block walking and once to build the visible posts and rails, so a change in the layout moves
 * both together. BuildFarm and BuildDecorations store their root objects in fields of the class
 * and leave the farm, its soil and the decorations inactive, while the bales start active. The
 * scene and the shared models must exist before these methods run.
 */
using System.Numerics;
using Sugarworks.Goods;
using Sugarworks.Platform;

namespace Sugarworks.Content;

/// <summary>The farm's ground, fences, fields and decorations, and the racks and trays goods lie on.</summary>
public sealed partial class FarmScene
{
    // ---- ground, fences, decorations ----

    void BuildGround()
    {
        var ground = scene.CreateObject("Ground");
        ground.Layer = FarmLayout.GroundLayer;
        // Slabs overlap, and all but the road lines are 0.1 thick, so the Y value decides which
        // one shows: meadow -0.08, yard -0.05, forecourt -0.04, shop walk -0.035, then shop,
        // factory, gate path and roads at -0.03. Keep a gap between overlapping slabs or their
        // faces coincide and flicker.
        Slab(ground, "Meadow", new Vector3(0f, -0.08f, 10f), new Vector3(170f, 0.1f, 140f), models.GrassDark);
        var yard = FarmLayout.Yard;
        Slab(ground, "Yard", new Vector3(yard.Center.X, -0.05f, yard.Center.Z), new Vector3(yard.Size.X, 0.1f, yard.Size.Z), models.Grass);
        var gate = FarmLayout.GatePath;
        // Moving the centre by -8 while adding 16 to the length keeps the far Z edge in place and
        // extends the near one by 16, so the path is drawn beyond the rectangle the layout gives.
        Slab(ground, "GatePath", new Vector3(gate.Center.X, -0.03f, gate.Center.Z - 8f), new Vector3(gate.Size.X, 0.1f, gate.Size.Z + 16f), models.YardFloor);
        // The shop in front, the factory floor behind it up to the machines' input side.
        var shop = FarmLayout.ShopFloor;
        Slab(ground, "ShopFloor", new Vector3(shop.Center.X, -0.03f, shop.Center.Z), new Vector3(shop.Size.X, 0.1f, shop.Size.Z), models.ShopFloor);
        var court = FarmLayout.Forecourt;
        Slab(ground, "Forecourt", new Vector3(court.Center.X, -0.04f, court.Center.Z), new Vector3(court.Size.X, 0.1f, court.Size.Z), models.YardFloor);
        var walk = FarmLayout.WalkToShop;
        Slab(ground, "WalkToShop", new Vector3(walk.Center.X, -0.035f, walk.Center.Z), new Vector3(walk.Size.X, 0.1f, walk.Size.Z), models.ShopFloor);
        // Covers Z from -4.4 to 9.4 and X from -18.25 to 18.25; these are literals, so they do not
        // follow a change in the layout.
        Slab(ground, "FactoryFloor", new Vector3(0f, -0.03f, 2.5f), new Vector3(36.5f, 0.1f, 13.8f), models.YardFloor);
        for (int i = 0; i < 3; i++)
        {
            float x = FarmLayout.DockX[i];
            Slab(ground, "Road" + i, new Vector3(x, -0.03f, 42f), new Vector3(3.6f, 0.1f, 50f), models.Road);
            for (int d = 0; d < 8; d++)
                Slab(ground, $"RoadLine{i}_{d}", new Vector3(x, 0.0f, 24f + d * 6f), new Vector3(0.2f, 0.04f, 2.2f), models.RoadLine);
        }

        // Faint pads show where each building will stand while it is still locked.
        for (int c = 0; c < FarmLayout.ProductKinds; c++)
        {
            // One tint per product marks both its machine pad and its shelf pad, so PadMaterials
            // needs at least ProductKinds entries.
            var tint = models.PadMaterials[c];
            PlacePad(ground, "MachinePlace" + c, FarmLayout.MachinePlace(c) + new Vector3(0f, 0f, -0.3f), new Vector3(3.2f, 1f, 5.8f), tint);
            PlacePad(ground, "ShelfPlace" + c, FarmLayout.ShelfPlace(c), new Vector3(FarmLayout.ShelfFootprint.Size.X - 0.1f, 1f, 1.7f), tint);
        }
        // The pad lies under the truck's rack, not its origin: the rack offset is turned by the
        // dock rotation first. The "with" binds tighter than the plus, so it flattens that offset
        // alone and TruckPlace keeps its own Y.
        for (int i = 0; i < 3; i++)
            PlacePad(ground, "DockPlace" + i, FarmLayout.TruckPlace(i) + Vector3.Transform(FarmLayout.TruckRack, FarmLayout.DockRotation) with { Y = 0f },
                new Vector3(2.3f, 1f, 2.9f), models.PlacePad);
    }

    /// <summary>The ground the characters walk on; buildings and scenery cut their footprints out of it.</summary>
    void DeclareWalkableSurface()
    {
        var surface = scene.Navigation;
        foreach (var area in FarmLayout.WalkableAreas)
            surface.AddWalkableRectangle(area.Center, new Vector2(area.Size.X, area.Size.Z));
        // Only fences are cut out here; bales, sign posts, barrels and lamps carry their own
        // NavObstacle.
        foreach (var run in FarmLayout.FenceRuns()) surface.AddObstacle(run);
    }

    void BuildFences()
    {
        var fences = scene.CreateObject("Fences");
        int n = 0;
        foreach (var run in FarmLayout.FenceRuns())
        {
            var size = run.Size;
            // A run follows its longer side; a square one counts as running along X.
            bool alongX = size.X >= size.Z;
            float length = alongX ? size.X : size.Z;
            var model = new Model("FenceRun" + n);
            // Rounds to the nearest whole number of gaps, then adds the closing post. At least two
            // posts are kept, which also stops the division by posts - 1 below from dividing by
            // zero.
            int posts = Math.Max(2, (int)MathF.Round(length / FencePostSpacing) + 1);
            for (int p = 0; p < posts; p++)
            {
                // Spreads posts evenly from end to end around the run's centre: length 10 with 6
                // posts gives -5, -3, -1, 1, 3, 5.
                float s = -length * 0.5f + length * p / (posts - 1);
                var at = alongX ? new Vector3(s, 0.6f, 0f) : new Vector3(0f, 0.6f, s);
                model.Add(MeshShape.Box, at, new Vector3(0.2f, 1.2f, 0.2f), 0);
                // The last argument picks the material by its place in the Renderer call below: 0
                // is the fence, 1 the cap. The cap spans 1.2 to 1.3, resting on the 1.2 high post.
                model.Add(MeshShape.Box, at + new Vector3(0f, 0.65f, 0f), new Vector3(0.26f, 0.1f, 0.26f), 1);
            }
            var railSize = alongX ? new Vector3(length, 0.12f, 0.08f) : new Vector3(0.08f, 0.12f, length);
            model.Add(MeshShape.Box, new Vector3(0f, 0.45f, 0f), railSize, 0);
            model.Add(MeshShape.Box, new Vector3(0f, 0.9f, 0f), railSize, 0);
            var obj = scene.CreateObject("Fence" + n, new Vector3(run.Center.X, 0f, run.Center.Z), fences.Transform);
            Renderer(obj, model, models.Fence, models.FenceCap).IsStatic = true;
            n++;
        }
    }

    void BuildFarm()
    {
        // The soil has its own root, apart from the trees, because it needs the ground layer; both
        // roots must be activated to show the whole farm.
        farmGround = scene.CreateObject("FarmGround");
        farmGround.Layer = FarmLayout.GroundLayer;
        for (int i = 0; i < FarmLayout.GrovePatches.Length; i++)
        {
            var p = FarmLayout.GrovePatches[i];
            Slab(farmGround, "Grove" + i, new Vector3(p.Center.X, -0.02f, p.Center.Z), new Vector3(p.Size.X, 0.1f, p.Size.Z), models.Soil);
        }
        farmGround.SetActive(false);

        farm = scene.CreateObject("Farm");
        BuildGrove("StrawberryTree", FarmLayout.StrawberryTrees, strawberryTrees, FarmModels.BushBody, IngredientType.Strawberry, 1.0f, new Vector3(0.85f, 0.55f, 0.85f));
        BuildGrove("OrangeTree", FarmLayout.OrangeTrees, orangeTrees, FarmModels.OrangeTreeBody, IngredientType.Orange, 2.2f, new Vector3(1.05f, 0.85f, 1.05f));
        BuildGrove("BlueberryTree", FarmLayout.BlueberryTrees, blueberryTrees, FarmModels.BlueberryBushBody, IngredientType.Blueberry, 1.1f, new Vector3(0.95f, 0.55f, 0.8f));
        farm.SetActive(false);

        farmObstacle = scene.CreateObject("FarmObstacle");
        for (int i = 0; i < FarmLayout.FarmObstacleBales.Length; i++)
        {
            // Raised by half the box height, so a box centred on the bale's origin starts at the
            // layout point and reaches 1.1 up. This root is not deactivated, so the bales stand
            // while the farm is hidden.
            var bale = scene.CreateObject("Bale" + i, FarmLayout.FarmObstacleBales[i] + new Vector3(0f, 0.55f, 0f), farmObstacle.Transform);
            Renderer(bale, FarmModels.HayBale, models.Hay).IsStatic = true;
            bale.AddBehaviour<NavObstacle>().SetBox(Vector3.Zero, new Vector3(2.2f, 1.1f, 1.2f));
        }
    }

    void BuildDecorations()
    {
        decorations = scene.CreateObject("Decorations");
        var sign = scene.CreateObject("ShopSign", new Vector3(0f, 0f, -12.5f), decorations.Transform);
        Renderer(sign, FarmModels.ShopSign, models.White, models.FenceCap).IsStatic = true;
        // Each post gets its own narrow box instead of one box for the whole sign, which leaves
        // about 6.15 units open between them to walk through.
        sign.AddBehaviour<NavObstacle>().SetBox(new Vector3(-3.2f, 1.6f, 0f), new Vector3(0.25f, 3.2f, 0.25f));
        sign.AddBehaviour<NavObstacle>().SetBox(new Vector3(3.2f, 1.6f, 0f), new Vector3(0.25f, 3.2f, 0.25f));
        var title = scene.CreateObject("ShopTitle", new Vector3(0f, 3.3f, -12.65f), decorations.Transform).AddBehaviour<WorldLabel>();
        title.Text = "Sugarworks Candy Shop";
        title.Size = 0.55f;
        title.Color = FarmPalette.White;
        title.YieldsToFigures = true;

        for (int i = 0; i < 14; i++)
        {
            // Fourteen positions from -17 to 17, about 2.62 apart. The skip below drops indices 6
            // and 7, at about -1.31 and 1.31, keeping the middle open; 5 and 8, at about 3.92
            // either side, stay.
            float x = -17f + i * (34f / 13f);
            if (MathF.Abs(x) < 3.5f) continue;
            // Planted along the fence at the forecourt's edge.
            var flower = scene.CreateObject("Flower" + i, new Vector3(x, 0f, -19.55f), decorations.Transform);
            Renderer(flower, FarmModels.FlowerModel, models.Leaves, i % 2 == 0 ? models.Flower : models.White, models.FlowerCentre).IsStatic = true;
        }
        Vector3[] barrels = { new(-12f, 0f, 17f), new(-11.2f, 0f, 17.6f), new(11.5f, 0f, 17.2f), new(-27.5f, 0f, -17.5f), new(27.5f, 0f, 17.5f) };
        for (int i = 0; i < barrels.Length; i++)
        {
            var barrel = scene.CreateObject("Barrel" + i, barrels[i], decorations.Transform);
            Renderer(barrel, FarmModels.Barrel, models.WoodDark, models.MetalDark).IsStatic = true;
            // The barrel's origin is at its foot, so the box centre is lifted by half its 0.9
            // height; the lamps below do the same with 1.2 of 2.4.
            barrel.AddBehaviour<NavObstacle>().SetBox(new Vector3(0f, 0.45f, 0f), new Vector3(0.7f, 0.9f, 0.7f));
        }
        // Lamps at the shop floor's back corners, clear of the end shelves' stocking side.
        Vector3[] lamps = { new(-18f, 0f, -3.2f), new(18f, 0f, -3.2f), new(-17.5f, 0f, 9f), new(17.5f, 0f, 9f) };
        for (int i = 0; i < lamps.Length; i++)
        {
            var lamp = scene.CreateObject("Lamp" + i, lamps[i], decorations.Transform);
            Renderer(lamp, FarmModels.LampPost, models.MetalDark, models.FlowerCentre).IsStatic = true;
            lamp.AddBehaviour<NavObstacle>().SetBox(new Vector3(0f, 1.2f, 0f), new Vector3(0.25f, 2.4f, 0.25f));
        }
        // Hidden only after everything is parented to it, so activating this one root shows all
        // the decorations.
        decorations.SetActive(false);
    }

    /// <summary>A tray or rack: the shelf on its own object, a plate to look at, and a "Pile" holder whose children are only goods.</summary>
    Shelf_ NewTray(SceneObject parent, string name, Vector3 localPosition, ShelfType type, int width, int length, float itemSize, int max, Model look, Material plate)
    {
        // Length counts cells along X and width along Z. With length 3, width 2 and itemSize 0.4,
        // the pile's corner lands at X -0.4 and Z -0.2; a single cell gives no offset. The plate
        // is a separate child, so it never counts among the pile's goods.
        var tray = parent.CreateChild(name, localPosition);
        Renderer(tray.CreateChild("Plate"), look, plate, models.MetalDark);
        // The holder's corner sits so the whole grid is centred on the tray.
        var pile = tray.CreateChild("Pile", new Vector3(-itemSize * (length - 1) * 0.5f, 0f, -itemSize * (width - 1) * 0.5f));
        var shelf = tray.AddBehaviour<Shelf_>();
        shelf.widthPile = width;
        shelf.lenghtPile = length;
        shelf.itemSize = itemSize;
        shelf.pileMaxQuantity = max;
        shelf.shelfType = type;
        shelf.shelfTransform = pile.Transform;
        return shelf;
    }
}
