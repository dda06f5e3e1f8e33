/*
 * Checks how a newly started farm is wired: input, level counting, trays and shelves, product
 * templates, camera and first prices. Each test builds its own FarmWorld without passing a store,
 * so progress made in one test does not reach another. Begin comes before the buildings and
 * managers are read through Game, and tests that depend on input or the money display also run
 * frames.
 */
using Sugarworks.Content;
using Sugarworks.Economy;
using Sugarworks.Game;
using Sugarworks.Goods;
using Sugarworks.Platform;
using Sugarworks.Player;

namespace Sugarworks.Tests.Game;

public class FarmSceneTests
{
    [Theory]
    [InlineData(States.Start)]
    [InlineData(States.Game)]
    [InlineData(States.End)]
    public void TheControllerTurnsADragIntoASwipe_InEveryGameState(States state)
    {
        var world = new FarmWorld();
        world.Scene.Input.ScreenWidth = 1280;
        world.Begin();
        world.Frames(2);
        var swipe = world.Game.GetBehaviour<Swipe_>();
        Assert.NotNull(swipe);
        var raised = new List<string>();
        swipe.SwipeUpRight += () => raised.Add("UpRight");
        swipe.SwipeDownLeft += () => raised.Add("DownLeft");
        // The handlers are attached before the state changes, so the drag below is recorded
        // against one subscription whichever state is under test.
        world.Game.fsm.ChangeState(state);

        // 1280 px wide: a swipe is a drag of more than 85 px.
        foreach (var (held, x, y) in new[] { (true, 600f, 300f), (true, 700f, 400f), (false, 700f, 400f) })
        {
            // Each sample gets a frame of its own, so press, move and release are seen as separate
            // updates. The pointer goes 100 px right and 100 px up, since y grows upward here,
            // which passes the 85 px limit on both axes.
            world.Scene.Input.SetPointer(held, new System.Numerics.Vector2(x, y));
            world.Frames(1);
        }
        // The whole list is compared, so a swipe raised twice, or a stray DownLeft, fails as well.
        Assert.Equal(new[] { "UpRight" }, raised);
    }

    [Fact]
    public void NextLevel_TwiceFromAFreshInstall_CountsTwoAndAsksForAReload()
    {
        var world = new FarmWorld().Begin();
        // Both calls run in the same world with no reload between them, so the second has to add
        // to the count the first one stored.
        world.Game.uiManager.NextLevel();
        world.Game.uiManager.NextLevel();
        Assert.Equal(2, world.Settings.GetInt(Levels_.CurrentLevelKey));
        Assert.True(world.Scene.ReloadRequested);
    }

    [Fact]
    public void EveryMachineHasItsTrays_AndEveryShelfSellsItsMachinesProductInAllFlavours()
    {
        var world = new FarmWorld().Begin();
        var buildings = world.Game.buildingsManager;
        Assert.Equal(FarmLayout.ProductKinds, buildings.machines.Length);
        Assert.Equal(FarmLayout.ProductKinds, buildings.shelves.Length);
        Assert.Equal(FarmLayout.TreesPerKind, buildings.strawberryTrees.Length);

        // The index c picks the machine and the shelf and is also cast to ProductType, so both
        // arrays must keep the order of that enum.
        for (int c = 0; c < FarmLayout.ProductKinds; c++)
        {
            var machine = buildings.machines[c].SceneObject;
            var trays = new List<Shelf_>();
            machine.GetBehavioursInChildren(trays);
            // Either type passes as the input tray, because machines differ in which of the two
            // they carry; the output tray must be toTake.
            Assert.Contains(trays, t => t.shelfType is ShelfType.machine or ShelfType.toPutIngredient);
            Assert.Contains(trays, t => t.shelfType == ShelfType.toTake);
            Assert.All(trays, t => Assert.Equal(0, t.shelfTransform.ChildCount));

            var shelf = buildings.shelves[c].GetBehaviour<Shelf_>()!;
            Assert.Equal(ShelfType.shelfProduct, shelf.shelfType);
            Assert.Equal((ProductType)c, shelf.shelfProductPrefab!.GetBehaviour<Product_>()!.type);
            Assert.Equal(6, shelf.productTransforms.Length);
            // The slot number doubles as the IngredientType value: the models under slot 2 must
            // have flavour 2. Reordering the holders would put goods in the wrong slot.
            for (int f = 0; f < 6; f++)
            {
                var holder = shelf.productTransforms[f];
                Assert.True(holder.ChildCount > 0);
                foreach (var model in holder.Children)
                {
                    var p = model.SceneObject.GetBehaviour<Product_>()!;
                    Assert.Equal(((ProductType)c, (IngredientType)f), (p.type, p.flavor));
                    // The models are placed in advance but hidden, which is why the shelf still
                    // counts zero products below.
                    Assert.False(model.SceneObject.ActiveSelf);
                }
            }
            Assert.Equal(0, shelf.totalProducts);
            Assert.Equal("Money", buildings.shelves[c].moneyPoint.SceneObject.Tag);
        }
        Assert.NotNull(world.Scene.Find("Recycle"));
        Assert.Equal("Recycle", world.Object("Recycle").Tag);
        Assert.Equal(6, world.Game.tutorial.steps.ChildCount);
        Assert.Equal(6, FarmLayout.UpgradePlaces.Length);
        Assert.NotEmpty(world.Game.currentLevel.clientSpawnPoints);
    }

    [Fact]
    public void ProductTemplates_CopyWithTheirOwnRenderer_AndTakeEachFlavourInTheirFlavourSlot()
    {
        var world = new FarmWorld().Begin();
        var shelves = world.Game.buildingsManager.shelves;
        foreach (var building in shelves)
        {
            var template = building.GetBehaviour<Shelf_>()!.shelfProductPrefab!;
            var templateProduct = template.GetBehaviour<Product_>()!;
            // This index is used on the renderer's material list further down, so it must lie
            // within the model's slots.
            Assert.InRange(templateProduct.materialFlavorIndex, 0, templateProduct.rend.Model!.SlotCount - 1);
            for (int f = 0; f < 6; f++)
            {
                var copy = world.Scene.Instantiate(template).GetBehaviour<Product_>()!;
                // If a copy still pointed at the template's renderer, painting the copy would
                // recolour the template.
                Assert.Same(copy.SceneObject.GetBehaviour<MeshRenderer>(), copy.rend);
                copy.flavor = (IngredientType)f;
                copy.setFlavorMaterial();
                Assert.Same(world.Game.productColors[f], copy.rend.Materials[copy.materialFlavorIndex]);
            }
            // The copies changed their own lists, never the template's.
            Assert.Same(world.Game.productColors[0], templateProduct.rend.Materials[templateProduct.materialFlavorIndex]);
        }
    }

    [Fact]
    public void CameraLooksForwardAndDown_AtTheCharacter_AndTheMoneyDisplayReadsFortyAfterTheFirstFrame()
    {
        var world = new FarmWorld().Begin();
        world.Frames(1);
        var camera = Camera.MainOf(world.Scene)!;
        var forward = camera.Transform.Forward;
        Assert.True(forward.Z > 0.4f && forward.Y < -0.5f, $"camera forward {forward}");
        var toPlayer = System.Numerics.Vector3.Normalize(world.Game.player.Transform.Position - camera.Transform.Position);
        // A dot product of unit vectors above 0.95 means the character is within about 18 degrees
        // of the camera's line of sight.
        Assert.True(System.Numerics.Vector3.Dot(toPlayer, forward) > 0.95f);
        Assert.Equal("40", world.Game.uiManager.moneyText.Text);
        Assert.True(world.Game.uiManager.moneyText.IsActiveAndEnabled);
    }

    [Fact]
    public void FirstBalance_LetsTheFirstPurchaseHappenWithTheStartingMoney_AndPricesRiseAlongEveryList()
    {
        var world = new FarmWorld().Begin();
        var prices = world.Game.priceManager;
        var b = world.Game.buildingsManager;
        int PriceOf(ValueCurve curve, int n, int count) => PriceManager_.BuildingPrice(curve, n, count);

        // The lower bound of 1 rules out a free first machine, and the upper bound keeps it within
        // the starting money.
        Assert.InRange(PriceOf(prices.machines, 0, b.machines.Length), 1, Game_.StartMoney);
        foreach (var (curve, count) in new[] { (prices.machines, b.machines.Length), (prices.trucks, b.trucks.Length),
                     (prices.strawberryTrees, b.strawberryTrees.Length), (prices.orangeTrees, b.orangeTrees.Length), (prices.blueberryTrees, b.blueberryTrees.Length) })
            for (int n = 1; n < count; n++)
                Assert.True(PriceOf(curve, n, count) > PriceOf(curve, n - 1, count));

        var u = world.Game.upgrades;
        Assert.True(u.holdItensValue >= 1);
        Assert.True(u.machineSpeedValue > 0f && u.characterSpeedValue > 0f);
    }
}
