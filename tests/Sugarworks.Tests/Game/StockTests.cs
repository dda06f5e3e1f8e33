/*
 * Checks that goods, displays, coins and the carried stack survive a stop and a restart as one
 * stored text, and that a bad text costs the goods but not the record with its money and upgrades.
 * Most tests seed a store, begin a FarmWorld on it and, where a restart is tested, call
 * OnApplicationStop and begin a second world on the same store. The stock is placed in the first
 * tick and not in Begin, so a test must step once before it looks at goods. FarmStock.Capture
 * turns a farm's goods into text, so two farms can be compared as strings.
 */
using System.Text.Json;
using CsCheck;
using Sugarworks.Economy;
using Sugarworks.Game;
using Sugarworks.Goods;
using Sugarworks.Platform;
using Sugarworks.Production;

namespace Sugarworks.Tests.Game;

public class StockTests
{
    /// <summary>Two machines and shelves, one truck, one strawberry tree; carrying level 3 (a stack of several).</summary>
    const string Record = "{\"money\":500,\"upgrades\":{\"shelfsUnlocked\":2,\"machinesUnlocked\":2,\"trucksUnlocked\":1,\"strawberryTreesUnlocked\":1,\"holdItensLevel\":3,\"maxLevel\":10}}";

    /// <summary>
    /// With no stock given the key is left unset, which is the case of a farm that has never saved
    /// its goods and not that of a bad text.
    /// </summary>
    static MemorySettingsStore StoreWith(string record, string? stock = null)
    {
        var store = new MemorySettingsStore();
        store.SetString(SaveSystem_.SaveKey, record);
        if (stock != null) store.SetString(SaveSystem_.StockKey, stock);
        return store;
    }

    /// <summary>
    /// Copies the machine's own model, so the type of the product follows from the machine, and
    /// only the flavour is chosen here. The flavour is set before the material is applied for it.
    /// </summary>
    static Product_ Product(FarmWorld world, Machine_ machine, IngredientType flavour)
    {
        var copy = world.Scene.Instantiate(machine.product.SceneObject).GetBehaviour<Product_>()!;
        copy.flavor = flavour;
        copy.setFlavorMaterial();
        return copy;
    }

    /// <summary>
    /// Counts the direct children that are switched on. ChildCount alone would also count the
    /// models a display keeps hidden.
    /// </summary>
    static int ActiveChildren(Transform holder)
    {
        int n = 0;
        for (int i = 0; i < holder.ChildCount; i++) if (holder.GetChild(i).SceneObject.ActiveSelf) n++;
        return n;
    }

    /// <summary>The stock of the farm of <see cref="Record"/> just after a start with no stock stored: nothing lying anywhere, trees growing anew.</summary>
    static string FreshStock()
    {
        // One frame is played because the buildings of the record appear only then. Tests that
        // compare with this text also capture after one frame, so both farms are taken at the same
        // moment.
        var world = new FarmWorld(StoreWith(Record)).Begin();
        world.Frames(1);
        return new FarmStock(world.Game).Capture();
    }

    [Fact]
    public void TheFarmAsLeft_ComesBackAfterARestart_GoodsFlavoursDisplaysCoinsAndStack_WhileARipeTreeGrowsAnew()
    {
        var store = StoreWith(Record);
        var world = new FarmWorld(store).Begin();
        // Long enough for the tree to ripen, short of the first customer.
        world.RunUntil(11.0);
        var game = world.Game;
        var manager = game.buildingsManager;
        var tree = manager.strawberryTrees[0].GetBehaviour<Plant_>()!;
        Assert.True(tree.fsm.Is(PlantStates.Ready));

        var lollipops = manager.machines[0].GetBehaviour<Machine_>()!;
        var candies = manager.machines[1].GetBehaviour<Machine_>()!;
        // A Lemon between two Golds, so that the order in the tray is tested too: goods stored
        // only as totals per flavour would come back as another pile.
        foreach (var f in new[] { IngredientType.Gold, IngredientType.Lemon, IngredientType.Gold }) lollipops.outShelf.SpawnCollectable(Product(world, lollipops, f), null);
        var shelf = manager.shelves[1].GetBehaviour<Shelf_>()!;
        Assert.True(shelf.PutProduct(Product(world, candies, IngredientType.Orange)));
        Assert.True(shelf.PutProduct(Product(world, candies, IngredientType.Orange)));
        Assert.True(shelf.PutProduct(Product(world, candies, IngredientType.Blueberry)));
        // Seven coins here and three at the machine, different numbers so that piles swapped on
        // the way back would show.
        for (int i = 0; i < 7; i++) manager.shelves[0].SpawnMoney();
        for (int i = 0; i < 3; i++) manager.machines[1].SpawnMoney();
        var truck = manager.trucks[0].GetBehaviour<Truck_>()!;
        // One ingredient and one product, as the player holds the two in separate lists and both
        // must come back. The carrying level in the record makes room for them.
        game.player.GetCollectable(world.Scene.Instantiate(truck.ingredient.SceneObject).GetBehaviour<Ingredient_>()!);
        game.player.GetCollectable(Product(world, candies, IngredientType.Honey));

        game.Money = 612;
        // Stopped within the save delay: the stop writes it.
        game.OnApplicationStop();
        // Captured after the stop and compared with what the stop stored, so the stop must have
        // written the goods exactly as they lie in the farm.
        string left = new FarmStock(game).Capture();
        Assert.Equal(left, store.GetString(SaveSystem_.StockKey));
        Assert.StartsWith("{\"money\":612,", store.GetString(SaveSystem_.SaveKey));

        var again = new FarmWorld(store).Begin();
        again.Frames(1);
        var m = again.Game.buildingsManager;
        // The round trip as a whole: what the restored farm captures equals what was left. The
        // checks after this look at the objects themselves, since a mistake made alike in storing
        // and restoring could go unseen in the text.
        Assert.Equal(left, new FarmStock(again.Game).Capture());

        using var doc = JsonDocument.Parse(left);
        Assert.False(doc.RootElement.TryGetProperty("trees", out _));
        // Piles are stored as runs of a good and a count, in the order they lie. The two Golds
        // stay separate runs of one because the Lemon lies between them; TakeLast passes over
        // whatever lies under the three.
        var piles = doc.RootElement.GetProperty("piles");
        Assert.Equal(new[] { "[\"Lollipop/Gold\",1]", "[\"Lollipop/Lemon\",1]", "[\"Lollipop/Gold\",1]" },
            piles.GetProperty("Machine_Lollipop/OutputTray").EnumerateArray().Select(e => e.GetRawText()).TakeLast(3));
        var restoredTray = m.machines[0].GetBehaviour<Machine_>()!.outShelf.shelfTransform;
        var top = restoredTray.GetChild(restoredTray.ChildCount - 1).SceneObject.GetBehaviour<Product_>()!;
        // The stored run names only the good and its count, so the price has to be worked out
        // again from type and flavour.
        Assert.Equal((IngredientType.Gold, Product_.PriceOf(ProductType.Lollipop, IngredientType.Gold)), (top.flavor, top.price));
        // A place in the pile follows from the index alone, so the top item, at ChildCount - 1,
        // must lie where PileSlot puts that index.
        Assert.Equal(Shelf_.PileSlot(restoredTray.ChildCount - 1, lollipops.outShelf.widthPile, lollipops.outShelf.lenghtPile, lollipops.outShelf.itemSize), top.Transform.LocalPosition);

        var restoredShelf = m.shelves[1].GetBehaviour<Shelf_>()!;
        // The flavour's number is the index into both arrays. The counted quantity and the models
        // switched on must agree: two Orange, one Blueberry.
        Assert.Equal(2, restoredShelf.productQuantities[(int)IngredientType.Orange]);
        Assert.Equal(2, ActiveChildren(restoredShelf.productTransforms[(int)IngredientType.Orange]));
        Assert.Equal(1, ActiveChildren(restoredShelf.productTransforms[(int)IngredientType.Blueberry]));

        var pile = m.shelves[0];
        Assert.Equal(7, pile.moneyPoint.ChildCount);
        Assert.Equal(7, pile.pileQuantity);
        // Seven coins take the cells 0 to 6, so the last one is checked against cell 6.
        Assert.Equal(Building_.MoneyCell(6, pile.widthPile, pile.lenghtPile, pile.itemSize), pile.moneyPoint.GetChild(6).LocalPosition);
        Assert.Equal(3, m.machines[1].moneyPoint.ChildCount);

        var player = again.Game.player;
        Assert.Equal(2, player.collectableQuantity);
        Assert.Equal(truck.ingredient.type, Assert.Single(player.ingredients).type);
        Assert.Equal((ProductType.Candy, IngredientType.Honey), (Assert.Single(player.products).type, player.products[0].flavor));
        // Nothing of a tree is kept: the ripe one grows from nothing again.
        var regrown = m.strawberryTrees[0].GetBehaviour<Plant_>()!;
        Assert.True(regrown.fsm.Is(PlantStates.GrowingPlant));
        Assert.True(regrown.plant.Transform.LocalScale.X < 0.5f, $"the body stands at scale {regrown.plant.Transform.LocalScale.X}");
        Assert.All(regrown.fruits, f => Assert.Equal(System.Numerics.Vector3.Zero, f.Transform.LocalScale));
        Assert.Equal(612, again.Game.Money);
        Assert.Empty(again.Game.saveSystem.Problems);
    }

    /// <summary>
    /// A restored product must be usable and not just visible: the candy from machine 1 is carried
    /// over the restart and then put on shelf 1, which takes candies.
    /// </summary>
    [Fact]
    public void ARestoredStackIsCarriedOn_TheProductStocksItsShelf()
    {
        var store = StoreWith(Record);
        var world = new FarmWorld(store).Begin();
        world.Frames(2);
        var candies = world.Game.buildingsManager.machines[1].GetBehaviour<Machine_>()!;
        world.Game.player.GetCollectable(Product(world, candies, IngredientType.Lemon));
        world.Game.OnApplicationStop();

        var again = new FarmWorld(store).Begin();
        again.Frames(1);
        var shelf = again.Game.buildingsManager.shelves[1].GetBehaviour<Shelf_>()!;
        again.Game.player.PutProduct(shelf);
        again.Frames(1);

        Assert.Equal(1, shelf.productQuantities[(int)IngredientType.Lemon]);
        Assert.Empty(again.Game.player.products);
    }

    /// <summary>
    /// Each row is a label and a stock text that must be refused whole. The locked cases rest on
    /// Record, which opens two machines and two shelves and leaves the Donut ones shut. In the row
    /// overfull by runs, three counts of 2147483647 add up to 6442450941, more than an int holds;
    /// two of them alone would wrap round to -2, which looks smaller than any rack.
    /// </summary>
    public static TheoryData<string, string> BadStocks => new()
    {
        { "not JSON", "{\"version\":1,\"coins\":{" },
        { "not an object", "[1,2]" },
        { "a number", "17" },
        { "no version", "{\"coins\":{}}" },
        { "a newer version", "{\"version\":2,\"coins\":{}}" },
        { "an unknown pile", "{\"version\":1,\"piles\":{\"Barn/Loft\":[[\"Honey\",1]]}}" },
        { "goods at a locked machine", "{\"version\":1,\"piles\":{\"Machine_Donut/InputTray\":[[\"Strawberry\",1]]}}" },
        { "an unknown good", "{\"version\":1,\"piles\":{\"Machine_Lollipop/InputTray\":[[\"Pickle\",1]]}}" },
        { "a good by number", "{\"version\":1,\"piles\":{\"Machine_Lollipop/InputTray\":[[\"0\",1]]}}" },
        { "a good without a count", "{\"version\":1,\"piles\":{\"Machine_Lollipop/InputTray\":[\"Honey\"]}}" },
        { "a run of none", "{\"version\":1,\"piles\":{\"Machine_Lollipop/InputTray\":[[\"Honey\",0]]}}" },
        { "an overfull rack", "{\"version\":1,\"piles\":{\"Truck_Honey/Rack\":[[\"Honey\",500]]}}" },
        { "a rack overfull by runs", "{\"version\":1,\"piles\":{\"Truck_Honey/Rack\":[" + string.Join(',', Enumerable.Repeat("[\"Honey\",2147483647]", 3)) + "]}}" },
        { "negative coins", "{\"version\":1,\"coins\":{\"Shelf_Lollipop\":-1}}" },
        { "a billion coins", "{\"version\":1,\"coins\":{\"Shelf_Lollipop\":1000000000}}" },
        { "coins at a locked shelf", "{\"version\":1,\"coins\":{\"Shelf_Donut\":5}}" },
        { "a display above its models", "{\"version\":1,\"displays\":{\"Shelf_Lollipop\":[999]}}" },
        { "a display with seven flavours", "{\"version\":1,\"displays\":{\"Shelf_Lollipop\":[0,0,0,0,0,0,0]}}" },
        { "a stack too tall", "{\"version\":1,\"carried\":[[\"Honey\",40]]}" },
        // Good entries before the bad one: none of them may be placed either.
        { "good coins, then coins at a locked shelf", "{\"version\":1,\"coins\":{\"Shelf_Candy\":4,\"Shelf_Donut\":5}}" },
        { "good goods, then a stack too tall", "{\"version\":1,\"piles\":{\"Truck_Honey/Rack\":[[\"Honey\",1]]},\"carried\":[[\"Honey\",40]]}" },
    };

    [Theory]
    [MemberData(nameof(BadStocks))]
    public void ABadStock_IsKeptAside_TheFarmStartsEmpty_TheRecordUntouched_AndThePlayerIsToldOnce(string what, string stock)
    {
        // The label only names the case in the test results; the discard marks it as unused on
        // purpose.
        _ = what;
        string record = Record;
        string fresh = FreshStock();
        var store = StoreWith(record, stock);
        string stored = store.GetString(SaveSystem_.StockKey);
        var world = new FarmWorld(store).Begin();
        world.Frames(1);

        // Single demands exactly one copy, and the copy must hold the stored text unchanged.
        string kept = Assert.Single(DamagedCopies.KeysOf(store, SaveSystem_.StockKey));
        Assert.Equal(stored, store.GetString(kept));
        // All or nothing: a farm with even one good entry placed would differ from a fresh one.
        Assert.Equal(fresh, new FarmStock(world.Game).Capture());
        // One frame is shorter than the half-second save delay, so the record must still read
        // letter for letter as it was stored.
        Assert.Equal(record, store.GetString(SaveSystem_.SaveKey));
        Assert.Equal(500, world.Game.Money);
        Assert.Single(world.Game.saveSystem.Problems);
        Assert.Equal(SaveSystem_.DamagedStockNotice, world.Game.uiManager.noticeText!.Text);
        Assert.Empty(DamagedCopies.KeysOf(store, SaveSystem_.SaveKey));
    }

    /// <summary>Texts from before the trees left the stock: whatever they say of a tree, the rest loads and the tree grows anew.</summary>
    [Theory]
    [InlineData("{\"StrawberryTree0\":\"Ready\"}")]
    [InlineData("{\"StrawberryTree0\":\"Dancing\"}")]
    [InlineData("{\"StrawberryTree0\":7,\"OrangeTree3\":\"Ready\"}")]
    [InlineData("[1,2]")]
    public void AStockThatStillNamesTrees_Loads_IgnoringThem(string trees)
    {
        // The coins stand beside the odd trees entry, so finding four of them below shows that the
        // rest of the text was loaded and not dropped along with the trees.
        string stock = "{\"version\":1,\"coins\":{\"Shelf_Candy\":4},\"trees\":" + trees + "}";
        var store = StoreWith(Record, stock);
        var world = new FarmWorld(store).Begin();
        world.Frames(1);

        Assert.Empty(world.Game.saveSystem.Problems);
        Assert.Empty(DamagedCopies.KeysOf(store, SaveSystem_.StockKey));
        Assert.Equal(4, world.Game.buildingsManager.shelves[1].moneyPoint.ChildCount);
        Assert.True(world.Game.buildingsManager.strawberryTrees[0].GetBehaviour<Plant_>()!.fsm.Is(PlantStates.GrowingPlant));
    }

    [Fact]
    public void RandomDamageToAStock_NeverThrows_NeverTouchesTheRecord_AndEitherRestoresOrKeepsTheText()
    {
        // Taken once before the sampling; each sample that is refused must end up equal to this
        // empty farm.
        string fresh = FreshStock();
        var store = StoreWith(Record);
        var world = new FarmWorld(store).Begin();
        // Plays until there is something worth damaging, then adds coins and a carried ingredient
        // so that the text has several filled sections.
        world.RunUntil(11.0);
        var manager = world.Game.buildingsManager;
        for (int i = 0; i < 5; i++) manager.shelves[0].SpawnMoney();
        var truck = manager.trucks[0].GetBehaviour<Truck_>()!;
        world.Game.player.GetCollectable(world.Scene.Instantiate(truck.ingredient.SceneObject).GetBehaviour<Ingredient_>()!);
        world.Game.OnApplicationStop();
        string good = store.GetString(SaveSystem_.StockKey);

        // The position runs from 0 to the last character, so there is always a character there to
        // replace or remove. The characters come mostly from JSON's own signs and digits, which
        // makes damage that still parses more likely.
        Gen.Select(Gen.Int[0, good.Length - 1], Gen.Int[0, 3], Gen.Char["{}[]\",:0123456789-aeZ "])
            .Sample((at, how, c) =>
            {
                // With the text abcd, position 1 and character x, the four kinds give a (cut off),
                // axcd (replaced), acd (removed) and axbcd (inserted).
                string damaged = how switch
                {
                    0 => good[..at],
                    1 => good[..at] + c + good[(at + 1)..],
                    2 => good.Remove(at, 1),
                    _ => good.Insert(at, c.ToString()),
                };
                // Each sample has a store and a farm of its own, so no damage carries over into
                // the next.
                var s = StoreWith(Record, damaged);
                var w = new FarmWorld(s).Begin();
                w.Frames(1);
                Assert.Equal(Record, s.GetString(SaveSystem_.SaveKey));
                var copies = DamagedCopies.KeysOf(s, SaveSystem_.StockKey);
                // Some damage leaves a valid stock, such as a character replaced by itself, so
                // both outcomes are allowed but nothing between them: either one exact copy and an
                // empty farm, or no copy and no problem reported.
                if (copies.Count == 1)
                {
                    Assert.Equal(damaged, s.GetString(copies[0]));
                    Assert.Equal(fresh, new FarmStock(w.Game).Capture());
                }
                else
                {
                    Assert.Empty(copies);
                    Assert.Empty(w.Game.saveSystem.Problems);
                }
            }, iter: 150, threads: 1);
    }

    [Fact]
    public void NoStockStored_TheFarmStartsEmpty_QuietlyAndTheFirstSaveWritesOne()
    {
        var store = StoreWith(Record);
        var world = new FarmWorld(store).Begin();
        world.Frames(1);
        Assert.Empty(world.Game.saveSystem.Problems);
        // Having no stock is normal, so the notice shown for a damaged one must stay hidden.
        Assert.False(world.Game.uiManager.noticeText!.SceneObject.ActiveInHierarchy);
        // One second is past the half-second save delay, so the first save has been made by then.
        world.RunUntil(1.0);
        Assert.True(store.HasKey(SaveSystem_.StockKey));
    }

    [Fact]
    public void ASaveBeforeTheStockIsBack_KeepsTheStoredStock()
    {
        // The text is compared as a whole after the stop. It has an empty trees section, which a
        // captured stock leaves out, so a stock written anew would not match even with the same
        // coins.
        string stock = "{\"version\":1,\"piles\":{},\"displays\":{},\"coins\":{\"Shelf_Candy\":9},\"carried\":[],\"trees\":{}}";
        var store = StoreWith(Record, stock);
        var world = new FarmWorld(store).Begin();
        // Stopped before the first frame: the record is written, the stock stays as stored.
        world.Game.OnApplicationStop();
        Assert.Equal(stock, store.GetString(SaveSystem_.StockKey));
        // The same world plays on after the stop, and its first frame still places the nine coins:
        // the early save neither lost the stock nor marked it as loaded.
        world.Frames(1);
        Assert.Equal(9, world.Game.buildingsManager.shelves[1].moneyPoint.ChildCount);
    }

    [Fact]
    public void ATickOfNoTime_LaysOutTheSavedFarm_SoTheWindowsFirstPictureIsIt()
    {
        string stock = "{\"version\":1,\"coins\":{\"Shelf_Candy\":2}}";
        var world = new FarmWorld(StoreWith(Record, stock)).Begin();
        // Begin alone leaves the machines off; this makes sure that the tick below is what
        // switches them on.
        Assert.False(world.Game.buildingsManager.machines[0].SceneObject.ActiveSelf);

        // A tick of zero seconds still runs the work of the first frame, while the clock stays at
        // 0. If the layout waited for time to pass, this would show an empty farm.
        world.Scene.Tick(0f);

        Assert.Equal(0f, world.Scene.Clock.Time);
        Assert.True(world.Game.buildingsManager.machines[0].SceneObject.ActiveSelf);
        Assert.Equal(2, world.Game.buildingsManager.shelves[1].moneyPoint.ChildCount);
    }

    [Fact]
    public void AStockWithHalfASurrogatePair_IsKeptAside_NotACrash()
    {
        // Built here: a test case's data would have the lone half replaced on its way in.
        string damaged = "{\"version\":1,\"coins\":{\"Shelf_Candy" + '\ud800' + "\":2}}";
        var store = StoreWith(Record, damaged);
        var world = new FarmWorld(store).Begin();
        world.Frames(1);

        // Compared as strings in memory, so the copy must still hold the lone half and not a
        // replacement character.
        Assert.Equal(damaged, store.GetString(Assert.Single(DamagedCopies.KeysOf(store, SaveSystem_.StockKey))));
        Assert.Equal(0, world.Game.buildingsManager.shelves[1].moneyPoint.ChildCount);
    }

    [Fact]
    public void WhatAHelperCarriesAtTheStop_IsBackOnItsMachinesTrayAfterTheRestart()
    {
        // One helper and no trees; the goods on the candy tray are put there by the test.
        var store = StoreWith("{\"money\":500,\"upgrades\":{\"shelfsUnlocked\":2,\"machinesUnlocked\":2,\"trucksUnlocked\":1,\"helpersLevel\":1,\"maxLevel\":10}}");
        var world = new FarmWorld(store).Begin();
        world.Frames(2);
        var candies = world.Game.buildingsManager.machines[1].GetBehaviour<Machine_>()!;
        // The first four are Lemon and the last two Gold, six in all, so both the number and the
        // flavours can be checked after the restart.
        for (int i = 0; i < 6; i++) candies.outShelf.SpawnCollectable(Product(world, candies, i < 4 ? IngredientType.Lemon : IngredientType.Gold), null);
        var helper = world.Scene.FindBehaviour<Sugarworks.Helpers.HelperAi_>()!;
        while (helper.productsHolder.ChildCount < 2 && world.Scene.Clock.Time < 60) world.Frames(1);
        // Waiting ends either with two products held or at 60 s on the clock, and the assertion
        // below tells the two apart. Both counts are taken before the stop, while the goods are
        // still split between helper and tray.
        int carried = helper.productsHolder.ChildCount;
        int onTray = candies.outShelf.shelfTransform.ChildCount;
        Assert.True(carried >= 2, "the helper never picked up");
        world.Game.OnApplicationStop();

        var again = new FarmWorld(store).Begin();
        again.Frames(1);
        var tray = again.Game.buildingsManager.machines[1].GetBehaviour<Machine_>()!.outShelf.shelfTransform;
        // With two carried and four left on the tray, for example, the restored tray must hold
        // six. Helpers start the new run empty-handed, so goods missing here would be lost.
        Assert.Equal(onTray + carried, tray.ChildCount);
        // The total alone could hide a product that came back with another flavour, so the four
        // Lemon and two Gold are counted one by one.
        var flavours = Enumerable.Range(0, tray.ChildCount).Select(i => tray.GetChild(i).SceneObject.GetBehaviour<Product_>()!.flavor).ToList();
        Assert.Equal(4, flavours.Count(f => f == IngredientType.Lemon));
        Assert.Equal(2, flavours.Count(f => f == IngredientType.Gold));
    }
}
