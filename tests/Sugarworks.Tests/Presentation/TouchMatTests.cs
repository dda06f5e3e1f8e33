/*
 * Checks the floor mats that mark where the character works: a mat must match its place's touch
 * volume, be Occupied while the character stands there, and light up when there is work to do or
 * goods have just moved. WorkPlaces collects the places by walking the scene tree, so the size
 * test covers whatever is found there. The lighting tests put character, goods or money in place,
 * run frames so that the touch is noticed, and read IsLit; CanWorkHere is asked directly. After
 * work IsLit lasts for WorkGlowSeconds, so it can be true while CanWorkHere is false.
 */
using System.Numerics;
using Sugarworks.Content;
using Sugarworks.Economy;
using Sugarworks.Goods;
using Sugarworks.Platform;
using Sugarworks.Presentation;
using Sugarworks.Tests.Player;

namespace Sugarworks.Tests.Presentation;

public class TouchMatTests
{
    /// <summary>Every object of the farm (shown or not) the character works at by standing in it, with the template of the building points.</summary>
    static List<SceneObject> WorkPlaces(PlayerWorld w)
    {
        var found = new List<SceneObject>();
        // Goes down through the children whether they are active or not, so buildings that are
        // still locked are found too.
        void Visit(SceneObject o)
        {
            // Coin piles count where customers pay: by the sale shelves.
            bool shelfPile = o.Tag == "Money" && o.Transform.Parent?.SceneObject.GetBehaviour<Shelf_>() != null;
            // One of these marks is enough, but the place must also have a TriggerVolume: a shelf
            // without one cannot be touched and is left out.
            bool works = o.GetBehaviour<Shelf_>() != null || o.Tag == "Recycle" || o.GetBehaviour<UpgradePoint_>() != null || o.GetBehaviour<BuildingPoint_>() != null || shelfPile;
            if (works && o.GetBehaviour<TriggerVolume>() != null) found.Add(o);
            foreach (var c in o.Transform.Children) Visit(c.SceneObject);
        }
        foreach (var r in w.Scene.Roots) Visit(r);
        // The prefab gets a visit of its own besides the scene's roots; the size test counts it as
        // the template.
        Visit(w.Game.buildingPointPrefab!.SceneObject);
        return found;
    }

    /// <summary>
    /// Drops the height and keeps x and z, so that a flat mat can be compared with a tall touch
    /// volume.
    /// </summary>
    static (Vector2 min, Vector2 max) Footprint(Bounds b) => (new Vector2(b.Min.X, b.Min.Z), new Vector2(b.Max.X, b.Max.Z));

    [Fact]
    public void EveryPlaceTheCharacterWorksAtHasAMatTheSizeOfItsTouchVolume()
    {
        var w = new PlayerWorld();
        var places = WorkPlaces(w);
        // Six machines with two trays each, six shelves, six truck racks, the bin, six upgrade points, the building point template
        // and the points placed at start.
        Assert.Equal(6, places.Count(p => p.Name == "InputTray"));
        Assert.Equal(6, places.Count(p => p.Name == "OutputTray"));
        Assert.Equal(6, places.Count(p => p.Name.StartsWith("Shelf_", StringComparison.Ordinal)));
        Assert.Equal(6, places.Count(p => p.Name == "Rack"));
        Assert.Equal(6, places.Count(p => p.Name.StartsWith("UpgradePoint_", StringComparison.Ordinal)));
        Assert.Single(places, p => p.Name == "Recycle");
        Assert.Equal(6, places.Count(p => p.Tag == "Money"));
        // A lower bound: the test asks for the template and one placed point, and leaves open how
        // many stand there at start.
        Assert.True(places.Count(p => p.GetBehaviour<BuildingPoint_>() != null) >= 2, "the template and at least one placed point");

        foreach (var place in places)
        {
            var mat = place.GetBehaviour<TouchMat_>();
            // The ?. also covers a place with no TouchMat_ at all, so a missing behaviour and a
            // missing mat both fail with the place's name.
            Assert.True(mat?.mat != null, $"{place.Name} shows no mat");
            var volume = place.GetBehaviour<TriggerVolume>()!;
            var (vMin, vMax) = Footprint(volume.WorldBounds);
            var matBounds = mat!.mat!.WorldBounds;
            var (mMin, mMax) = Footprint(matBounds);
            // Two opposite corners must agree within 0.02 units, which fixes size and position
            // together: a mat of the right size but shifted by 0.1 would fail.
            Assert.True(Vector2.Distance(vMin, mMin) < 0.02f && Vector2.Distance(vMax, mMax) < 0.02f,
                $"{place.Name}: mat {mMin}..{mMax}, touch volume {vMin}..{vMax}");
            // On the floor: over the floor slabs and lot pads, under the purchase points' panels.
            Assert.InRange(matBounds.Max.Y, 0.05f, 0.06f);
        }
    }

    /// <summary>Where the character stands, as offsets in the place's own frame from the mat's centre, in shares of its half-size.</summary>
    public static TheoryData<string, float, float> MatCorners => new()
    {
        { "OutputTray", 0.97f, 0.97f },
        { "OutputTray", -0.97f, -0.97f },
        { "InputTray", 0.97f, 0.97f },
        { "InputTray", -0.97f, 0.97f },
        { "Shelf_Lollipop", 0.97f, -0.97f },
        { "Shelf_Lollipop", -0.97f, 0.97f },
        { "Rack", 0.97f, 0.97f },
        { "Recycle", -0.97f, -0.97f },
        { "UpgradePoint_holdItens", 0.97f, -0.97f },
        { "MoneyPoint", 0.97f, -0.97f },
        { "MoneyPoint", -0.97f, -0.97f },
    };

    [Theory]
    [MemberData(nameof(MatCorners))]
    public void StandingAnywhereOnAMatTouchesItsPlace_AndJustOffItDoesNot(string name, float sx, float sz)
    {
        var w = new PlayerWorld();
        // Names repeat, as with the six input trays; the first one in tree order is used.
        var place = WorkPlaces(w).First(p => p.Name == name);
        // Show the building the place belongs to, as an unlock would.
        for (var t = place.Transform; t != null; t = t.Parent) t.SceneObject.SetActive(true);
        // Lets the objects that were just shown run before the character is put on them.
        w.Frames(2);
        var mat = place.GetBehaviour<TouchMat_>()!;
        var volume = place.GetBehaviour<TriggerVolume>()!;
        // Worked out from the volume, not from the mat: with a volume 2 wide and sx = 0.97 the
        // point lies 0.97 from the centre, 0.03 inside the edge.
        var local = new Vector3(volume.Center.X + sx * volume.Size.X * 0.5f, 0f, volume.Center.Z + sz * volume.Size.Z * 0.5f);
        // Goes through the place's matrix, so that a turned place is tested at its real corners; y
        // is then put back to the floor, where the character stands.
        var at = Vector3.Transform(local, place.Transform.LocalToWorld) with { Y = 0f };

        w.PlaceCharacter(at);
        w.Frames(2);
        Assert.True(mat.Occupied, $"standing at {at} on the mat of {name} does not touch it");

        // A step of more than the character's reach beyond the mat's edge leaves it.
        var outward = Vector3.Normalize(Vector3.TransformNormal(new Vector3(sx, 0f, sz), place.Transform.LocalToWorld) with { Y = 0f });
        // outward has length 1, so the step is 0.6 units along the diagonal, about 0.42 along each
        // axis of a place that is not scaled.
        w.PlaceCharacter(at + outward * 0.6f);
        w.Frames(2);
        Assert.False(mat.Occupied, $"{name}: the touch reaches past its mat");
    }

    [Fact]
    public void AShelfIsStockedFromTheMachinesSide_WhereItsMatIs_AndItsCoinsLieOnTheCustomersSide()
    {
        var w = new PlayerWorld();
        var shelf = w.World.Object("Shelf_Candy");
        shelf.SetActive(true);
        w.Frames(2);
        var volume = shelf.GetBehaviour<TriggerVolume>()!.WorldBounds;
        var pile = shelf.GetBehaviour<Building_>()!.moneyPoint.SceneObject.GetBehaviour<TriggerVolume>()!.WorldBounds;
        // The shelf's own z is the dividing line: the stocking volume must lie wholly above it and
        // the coin volume wholly below, so the two cannot overlap.
        float middle = shelf.Transform.Position.Z;
        // The machines stand north (+z) of the shop, the gate south.
        Assert.True(volume.Min.Z > middle, $"the stocking volume {volume.Min}..{volume.Max} reaches the customers' side");
        Assert.True(pile.Max.Z < middle, $"the coins {pile.Min}..{pile.Max} are not on the customers' side");
        // The volume's far part shows past the shelf's back, which hides about 1.8 units of ground behind it.
        Assert.True(volume.Max.Z - (middle + FarmLayout.ShelfFootprint.Max.Z) > 2.5f);
    }

    [Fact]
    public void AMatStaysLitWhileGoodsMoveThere_ThoughNothingMoreCanMove()
    {
        var w = new PlayerWorld();
        var machine = w.World.Object("Machine_Lollipop");
        machine.SetActive(true);
        w.Frames(2);
        var output = machine.Transform.Find("OutputTray")!.SceneObject;
        var mat = output.GetBehaviour<TouchMat_>()!;
        // A single product, so that the one pickup that follows empties the tray.
        w.NewProduct(ProductType.Lollipop, IngredientType.Orange, output.GetBehaviour<Shelf_>()!.shelfTransform);
        w.PlaceCharacter(output.GetBehaviour<TriggerVolume>()!.WorldBounds.Center with { Y = 0f });
        w.Frames(3);
        // The product has reached the character's stack, so the pickup happened within these three
        // frames.
        Assert.Single(w.Stack());
        // The tray is empty now: nothing more to take, but the last good just moved.
        Assert.False(mat.CanWorkHere(w.Player));
        // The light comes from the recent move and not from work left to do, since CanWorkHere has
        // just been false.
        Assert.True(mat.IsLit, "the mat went dark as the last good left the tray");
        // Goes 0.1 seconds past the glow. The character has not been moved, so the mat goes dark
        // through time alone.
        w.Seconds(TouchMat_.WorkGlowSeconds + 0.1f);
        Assert.False(mat.IsLit, "the mat stays lit after the work is over");
    }

    [Fact]
    public void ACoinPilesMarkLightsAsItsCoinsFlyOff_EvenWhenTheCharacterWalksOn()
    {
        var w = new PlayerWorld();
        var shelf = w.World.Object("Shelf_Lollipop");
        shelf.SetActive(true);
        w.Frames(2);
        var building = shelf.GetBehaviour<Building_>()!;
        var mat = building.moneyPoint.SceneObject.GetBehaviour<TouchMat_>()!;
        // The coins are laid while the character is elsewhere, so there is a full pile with nobody
        // working at it.
        building.SpawnMoney();
        w.Frames(1);
        Assert.False(mat.IsLit, "coins lying there light nothing");
        w.PlaceCharacter(building.moneyPoint.SceneObject.GetBehaviour<TriggerVolume>()!.WorldBounds.Center with { Y = 0f });
        w.Frames(1);
        // One frame on the pile is enough: the coins are no longer children of the money point,
        // though they may still be in flight.
        Assert.Equal(0, building.moneyPoint.ChildCount);
        // The character leaves before the glow is over, so the mark cannot depend on someone
        // standing there.
        w.PlaceCharacter(PlayerWorld.OpenSpot);
        Assert.True(mat.IsLit, "the mark is dark while its coins fly off");
        w.Seconds(TouchMat_.WorkGlowSeconds + 0.1f);
        Assert.False(mat.IsLit);
    }

    [Fact]
    public void StandingBesideAMachineAtItsOutputTrayTouchesTheTray()
    {
        // One character width beside the machine's housing, level with the tray.
        var w = new PlayerWorld();
        var machine = w.World.Object("Machine_Lollipop");
        machine.SetActive(true);
        w.Frames(2);
        var tray = w.World.Object("Machine_Lollipop").Transform.Find("OutputTray")!.SceneObject;
        // 1.3 + 0.45 puts the character 1.75 units from the tray's position along +x, at floor
        // height; the touch has to reach that far.
        var at = tray.Transform.Position with { Y = 0f } + new Vector3(1.3f + 0.45f, 0f, 0f);
        w.PlaceCharacter(at);
        w.Frames(2);
        Assert.True(tray.GetBehaviour<TouchMat_>()!.Occupied);
    }

    [Fact]
    public void AMatLightsOnlyWhileTheCharacterCanWorkThere()
    {
        var w = new PlayerWorld();
        var player = w.Player;
        var machine = w.World.Object("Machine_Lollipop");
        machine.SetActive(true);
        w.Frames(2);
        var input = machine.Transform.Find("InputTray")!.SceneObject;
        var output = machine.Transform.Find("OutputTray")!.SceneObject;
        var shelf = w.World.Object("Shelf_Lollipop");
        shelf.SetActive(true);
        var recycle = w.World.Object("Recycle");
        var upgrade = w.World.Object("UpgradePoint_holdItens");
        w.Frames(2);
        // Asks the mat directly, with no frames run between the checks, so the answers turn on
        // stock, load, money and level and not on where the character stands.
        bool Can(SceneObject o) => o.GetBehaviour<TouchMat_>()!.CanWorkHere(player);

        // Empty hands: nothing to drop, stock or throw away; an empty output tray has nothing to take.
        Assert.False(Can(input));
        Assert.False(Can(shelf));
        Assert.False(Can(recycle));
        Assert.False(Can(output));

        // This is candy on the lollipop machine's tray: for taking something away the kind does
        // not matter.
        w.NewProduct(ProductType.Candy, IngredientType.Orange, output.GetBehaviour<Shelf_>()!.shelfTransform);
        Assert.True(Can(output), "a product to take and room to carry it");

        // The load grows from here on and nothing is put down, so each check sees all goods so
        // far: the candy, then a lollipop that suits the shelf, then an ingredient that suits the
        // machine.
        player.GetCollectable(w.NewProduct(ProductType.Candy, IngredientType.Orange));
        Assert.False(Can(shelf), "a candy does not go on the lollipop shelf");
        Assert.False(Can(input), "a product does not go into a machine");
        Assert.True(Can(recycle));
        player.GetCollectable(w.NewProduct(ProductType.Lollipop, IngredientType.Lemon));
        Assert.True(Can(shelf));
        player.GetCollectable(w.NewIngredient(IngredientType.Strawberry));
        Assert.True(Can(input));

        // A full stack can take nothing more.
        while (player.collectableQuantity <= w.Game.upgrades.holdItensValue) player.GetCollectable(w.NewIngredient(IngredientType.Honey));
        // The loop ends with the quantity above holdItensValue, not equal to it: with a value of 3
        // it stops at 4. The candy still lies on the tray, so it is the full load that gives the
        // refusal.
        Assert.False(Can(output));

        var point = upgrade.GetBehaviour<UpgradePoint_>()!;
        // One below the price and then the price itself: having exactly enough must count as
        // enough.
        w.Game.Money = point.price - 1;
        Assert.False(Can(upgrade));
        w.Game.Money = point.price;
        Assert.True(Can(upgrade));
        // The money still covers the price here, so reaching the top level is what closes the
        // point.
        point.levelMax = true;
        Assert.False(Can(upgrade), "nothing more to buy at the top level");
    }

    [Fact]
    public void StandingOnAnAffordablePointLightsItsMat_AndLeavingPutsItOut()
    {
        var w = new PlayerWorld();
        var place = w.World.Object("UpgradePoint_holdItens");
        var mat = place.GetBehaviour<TouchMat_>()!;
        // Kept so that the change to the lit material and back can be checked by reference.
        var idle = mat.mat!.Material;
        w.Game.Money = 0;
        w.PlaceCharacter(place.Transform.Position);
        w.Frames(2);
        Assert.True(mat.Occupied);
        Assert.False(mat.IsLit, "too little money: nothing to buy");
        Assert.Same(idle, mat.mat.Material);

        // Steps off before the money arrives and then comes back, so the mat is judged on a new
        // arrival.
        w.PlaceCharacter(PlayerWorld.OpenSpot);
        w.Game.Money = 10_000;
        w.PlaceCharacter(place.Transform.Position);
        w.Frames(2);
        Assert.True(mat.IsLit);
        Assert.Same(mat.lit, mat.mat.Material);

        w.PlaceCharacter(PlayerWorld.OpenSpot);
        w.Frames(2);
        Assert.False(mat.IsLit);
        // The very same material object must return, so lighting a mat may not leave a changed
        // copy behind.
        Assert.Same(idle, mat.mat.Material);
    }

    [Fact]
    public void ABoughtMachinesPointGoesDarkAtOnce_ThoughItStaysWhileTheCameraTravels()
    {
        var w = new PlayerWorld();
        w.Game.Money = 1000;
        var points = new List<BuildingPoint_>();
        w.Scene.FindBehaviours(points);
        // Hidden points are passed over, because the character has to stand on the chosen one to
        // buy.
        var point = points.First(p => p.buildingType == BuildingType.Machine && p.SceneObject.ActiveInHierarchy);
        var mat = point.GetBehaviour<TouchMat_>()!;
        w.PlaceCharacter(point.Transform.Position);
        w.Frames(2);
        Assert.True(mat.IsLit);
        // Standing on the point for timeToBuy completes the purchase; the extra 0.2 seconds goes
        // past it but ends before the point is removed.
        w.Seconds(point.timeToBuy + 0.2f);
        Assert.False(point.IsDestroyed, "the point waits for the camera's trip before it goes");
        // The point still exists and the character has not been moved off it, yet neither may keep
        // the mat lit once the machine is sold.
        Assert.False(mat.IsLit, "a point that has sold its machine offers nothing");
    }
}
