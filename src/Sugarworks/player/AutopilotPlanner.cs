/*
 * Picks one errand for the character and publishes it as Task, Subject, Volume, Wanted and
 * StartValue, which stand until the next Clear or Set. Start has to run first, since it loads the
 * game reference and the arrays of places the searches loop over. Think runs the Try methods in a
 * fixed order and stops at the first success; AutopilotGuide calls some of them directly, after
 * Clear and FindBuildingPoints. Each Try method skips blacklisted places, compares the rest and
 * records the winner through Set, or returns false and leaves the task as it was.
 */
using Sugarworks.Economy;
using Sugarworks.Game;
using Sugarworks.Goods;
using Sugarworks.Platform;
using Sugarworks.Production;

namespace Sugarworks.Player;

/// <summary>
/// What the autopilot does next, by plain rules: buy what it can afford, pick up the coins, stock
/// the sale shelves from the machines, feed the machines from racks and ripe trees. Places that
/// let it down are left alone for a while.
/// </summary>
public sealed class AutopilotPlanner
{
    /// <summary>A drop prefers emptier machines: each box already waiting weighs like this many units of walk.</summary>
    const float DropLoadWeight = 4f;
    /// <summary>A fetch prefers bigger sources: each box weighs like this many units of walk.</summary>
    const float FetchAmountWeight = 3f;
    /// <summary>A mistaken choice sees a place up to this many units of walk further than it is.</summary>
    const float MistakeSpread = 30f;
    /// <summary>Goods carried this long without any leaving the stack are thrown away.</summary>
    const float StuckStackSeconds = 60f;

    readonly Scene scene;
    readonly Player_ player;
    readonly AutopilotProfile profile;
    /// <summary>
    /// Null until Start runs; Room, Think and the buying and collecting searches read it without a
    /// check.
    /// </summary>
    Game_ game = null!;
    Machine_[] machines = Array.Empty<Machine_>();
    Shelf_[] saleShelves = Array.Empty<Shelf_>();
    Shelf_[] racks = Array.Empty<Shelf_>();
    Plant_[] trees = Array.Empty<Plant_>();
    Building_[] buildings = Array.Empty<Building_>();
    UpgradePoint_[] upgradePoints = Array.Empty<UpgradePoint_>();
    readonly List<BuildingPoint_> points = new();
    /// <summary>
    /// Scratch space for DeliverableFromTop, indexed by flavour and refilled on each call, so its
    /// contents mean nothing between calls.
    /// </summary>
    readonly int[] freeSlots = new int[Enum.GetValues<IngredientType>().Length];
    readonly AutopilotBlacklist blacklist = new();

    public AutopilotPlanner(Scene scene, Player_ player, AutopilotProfile profile)
    {
        this.scene = scene;
        this.player = player;
        this.profile = profile;
    }

    // ---- the chosen task ----
    public AutopilotTask Task { get; private set; }
    /// <summary>
    /// The object whose blacklisting makes the searches skip this choice: the tray rather than its
    /// machine, and the building rather than its money pile.
    /// </summary>
    public Behaviour? Subject { get; private set; }
    /// <summary>
    /// Null when the chosen object carries no trigger volume, so a reader needs another way to find
    /// the spot.
    /// </summary>
    public TriggerVolume? Volume { get; private set; }
    /// <summary>Goods to take, for a take.</summary>
    public int Wanted { get; private set; }
    /// <summary>The stack size (a take) or the upgrade's level (an upgrade) when the task began.</summary>
    public int StartValue { get; private set; }

    public TriggerVolume? RecycleSpot { get; private set; }
    public Machine_[] Machines => machines;
    public Shelf_[] SaleShelves => saleShelves;
    public Plant_[] Trees => trees;
    public IReadOnlyList<BuildingPoint_> Points => points;

    /// <summary>Gathers the farm's places; they stay the same for the scene's life.</summary>
    public void Start()
    {
        game = Game_.instance;
        var manager = game.buildingsManager;

        machines = new Machine_[manager.machines.Length];
        // Resolved once here, so the searches can loop over typed arrays without looking
        // behaviours up again. Locked buildings are included, which is why the searches test
        // ActiveInHierarchy each time.
        for (int i = 0; i < machines.Length; i++) machines[i] = manager.machines[i].GetBehaviour<Machine_>()!;
        saleShelves = new Shelf_[manager.shelves.Length];
        for (int i = 0; i < saleShelves.Length; i++) saleShelves[i] = manager.shelves[i].GetBehaviour<Shelf_>()!;
        // The farm layout has already kept the trucks in play.
        racks = new Shelf_[manager.trucks.Length];
        for (int i = 0; i < racks.Length; i++) racks[i] = manager.trucks[i].GetBehaviour<Truck_>()!.shelf;

        var treeList = new List<Plant_>();
        var buildingList = new List<Building_>();
        foreach (var list in new[] { manager.strawberryTrees, manager.orangeTrees, manager.blueberryTrees })
            foreach (var b in list) treeList.Add(b.GetBehaviour<Plant_>()!);
        // Unlike the typed arrays, this one mixes the kinds of building, because TryCollect only
        // needs the money point they have in common.
        foreach (var list in new[] { manager.shelves, manager.machines, manager.trucks, manager.strawberryTrees, manager.orangeTrees, manager.blueberryTrees })
            buildingList.AddRange(list);
        trees = treeList.ToArray();
        buildings = buildingList.ToArray();

        var upgrades = new List<UpgradePoint_>();
        scene.FindBehaviours(upgrades);
        upgradePoints = upgrades.ToArray();
        // If several roots carry the tag, the last one wins. With none, RecycleSpot stays null and
        // Think never chooses Recycle.
        foreach (var root in scene.Roots)
            if (root.CompareTag(Player_.RecycleTag)) RecycleSpot = root.GetBehaviour<TriggerVolume>();
    }

    /// <summary>Chooses the next task of the whole economy; <see cref="AutopilotTask.Wait"/> when nothing is worth doing.</summary>
    public AutopilotTask Think(double now, double lastDecrease)
    {
        // Clear comes first so nothing of the previous task survives, and the points must be
        // gathered before the cheapest price is read from them.
        Clear();
        int room = Room;
        FindBuildingPoints();
        int goal = CheapestBuildingPrice();

        // Spending goes first, then coins that are urgent, then goods already in hand, and only
        // then new goods. Changing this order changes which errand wins when several are possible.
        if (TryBuy(now, null)) return Task;
        if (TryUpgrade(now, goal)) return Task;
        if (TryCollect(now, goal, urgentOnly: true)) return Task;
        if (player.products.Count > 0 && TryStock(now)) return Task;
        if (player.ingredients.Count > 0)
        {
            // With fruit in hand the stack is topped up before the walk to a machine. The fetch
            // refuses once the carried fruit would fill the machines' free room, and control then
            // falls through to the drop.
            if (room > 0 && TryFetchIngredients(now, room, null)) return Task;
            if (TryDrop(now)) return Task;
        }
        if (room > 0 && TryTakeProducts(now, room, null)) return Task;
        if (room > 0 && TryFetchIngredients(now, room, null)) return Task;
        // The same search as above without the urgency test, so small or distant piles are fetched
        // only when no goods can be moved.
        if (TryCollect(now, goal, urgentOnly: false)) return Task;
        // Reached only when no other errand was found, so the stack is thrown away only if it is
        // also stuck. The caller supplies lastDecrease, the time the stack last shrank, on the
        // same clock as now.
        if (player.collectableQuantity > 0 && now - lastDecrease > StuckStackSeconds && RecycleSpot != null)
        {
            Set(AutopilotTask.Recycle, RecycleSpot, RecycleSpot);
            return Task;
        }
        Task = AutopilotTask.Wait;
        return Task;
    }

    public void Clear()
    {
        Task = AutopilotTask.None;
        Subject = null;
        Volume = null;
        Wanted = 0;
        StartValue = 0;
    }

    /// <summary>Room left in the stack.</summary>
    public int Room => game.upgrades.holdItensValue + 1 - player.collectableQuantity;

    /// <summary>The live building points stand at the root of the scene.</summary>
    public void FindBuildingPoints()
    {
        // The same list is refilled each time, so a reader of Points sees it change with the next
        // call.
        points.Clear();
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            // A point waiting to be destroyed is still among the roots, so it has to be left out
            // here or it could be chosen again.
            if (root.IsDestroyPending || !root.ActiveSelf || !root.CompareTag(Player_.BuildingPointTag)) continue;
            var point = root.GetBehaviour<BuildingPoint_>();
            if (point == null || (point.canvas != null && !point.canvas.ActiveSelf)) continue;
            points.Add(point);
        }
    }

    /// <summary>Whether any building is still locked (its point may not be placed yet at the very start).</summary>
    bool BuildingsLeft()
    {
        // Compares unlock counts with the number of buildings laid out, not with the points found,
        // so it stays true while a locked building has no point in the scene.
        var u = game.upgrades;
        var m = game.buildingsManager;
        return u.machinesUnlocked < m.machines.Length || u.trucksUnlocked < m.trucks.Length
            || u.strawberryTreesUnlocked < m.strawberryTrees.Length || u.orangeTreesUnlocked < m.orangeTrees.Length
            || u.blueberryTreesUnlocked < m.blueberryTrees.Length;
    }

    public int CheapestBuildingPrice()
    {
        // int.MaxValue means that no point is standing; TryUpgrade and TryCollect test for it
        // before treating the goal as a price.
        int cheapest = int.MaxValue;
        for (int i = 0; i < points.Count; i++) cheapest = Math.Min(cheapest, points[i].price);
        return cheapest;
    }

    /// <summary>The cheapest affordable point; only <paramref name="only"/> when given.</summary>
    public bool TryBuy(double now, BuildingPoint_? only)
    {
        BuildingPoint_? best = null;
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            // The blacklist applies to a requested point too, so TryBuy can fail although the
            // money is there.
            if ((only != null && p != only) || p.price > game.Money || IsBlacklisted(p, now)) continue;
            if (best == null || p.price < best.price) best = p;
        }
        if (best == null) return false;
        Set(AutopilotTask.Buy, best, best.GetBehaviour<TriggerVolume>());
        return true;
    }

    bool TryUpgrade(double now, int goal)
    {
        UpgradePoint_? best = null;
        for (int i = 0; i < upgradePoints.Length; i++)
        {
            var p = upgradePoints[i];
            // The share test below matters only while buildings are locked. With a goal of 100 and
            // a share of 0.5, an upgrade at 50 passes and one at 51 is skipped; with no point
            // standing, none passes.
            if (p.levelMax || p.price > game.Money || IsBlacklisted(p, now)) continue;
            // Saving for the next building comes first, unless the upgrade is cheap beside it.
            if (BuildingsLeft() && (goal == int.MaxValue || p.price > goal * profile.UpgradeShareOfNextBuilding)) continue;
            if (best == null || p.price < best.price) best = p;
        }
        if (best == null) return false;
        Set(AutopilotTask.Upgrade, best, best.GetBehaviour<TriggerVolume>());
        // Has to follow Set, which zeroes StartValue. A later level above this one shows that the
        // upgrade was sold.
        StartValue = Autopilot_.Level(game.upgrades, best.type);
        return true;
    }

    /// <summary>The nearest pile worth the walk; any pile when not <paramref name="urgentOnly"/>.</summary>
    public bool TryCollect(double now, int goal, bool urgentOnly)
    {
        // Each child of a money point counts as one coin.
        int lying = 0;
        for (int i = 0; i < buildings.Length; i++)
            if (buildings[i].SceneObject.ActiveInHierarchy) lying += buildings[i].moneyPoint.ChildCount;
        if (lying == 0) return false;
        // True when the coins on the ground would close the gap to the next building. With 40 in
        // hand, a goal of 50 and 12 lying, 52 reaches it, so even small far piles become urgent;
        // with 9 lying they do not.
        bool saving = goal != int.MaxValue && game.Money < goal && game.Money + lying >= goal;

        var from = player.Transform.Position;
        Building_? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < buildings.Length; i++)
        {
            var b = buildings[i];
            int coins = b.moneyPoint.ChildCount;
            if (coins == 0 || !b.SceneObject.ActiveInHierarchy || IsBlacklisted(b, now)) continue;
            float d = AutopilotWalker.Flat(from, b.moneyPoint.Position);
            // Without the saving case, an urgent pile must be big enough or close enough by the
            // profile's figures.
            bool worth = !urgentOnly || saving || coins >= profile.CoinsWorthTheWalk || d <= profile.NearbyPileDistance;
            if (worth && d < bestDistance)
            {
                best = b;
                bestDistance = d;
            }
        }
        if (best == null) return false;
        // The building is the subject, but the volume to walk into belongs to its money point.
        Set(AutopilotTask.Collect, best, best.moneyPoint.SceneObject.GetBehaviour<TriggerVolume>());
        return true;
    }

    public bool TryStock(double now)
    {
        var from = player.Transform.Position;
        Shelf_? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < saleShelves.Length; i++)
        {
            var shelf = saleShelves[i];
            if (!shelf.SceneObject.ActiveInHierarchy || IsBlacklisted(shelf, now) || !AnyCarriedFits(shelf)) continue;
            // The score is drawn once per candidate and kept, because a second call to Mistaken
            // could return another value.
            float score = Mistaken(AutopilotWalker.Flat(from, shelf.Transform.Position));
            if (score < bestScore)
            {
                best = shelf;
                bestScore = score;
            }
        }
        if (best == null) return false;
        Set(AutopilotTask.Stock, best, best.GetBehaviour<TriggerVolume>());
        return true;
    }

    /// <summary>The emptiest near machine with room (any machine takes any fruit).</summary>
    public bool TryDrop(double now)
    {
        var from = player.Transform.Position;
        Shelf_? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < machines.Length; i++)
        {
            var tray = machines[i].inShelf;
            if (!machines[i].SceneObject.ActiveInHierarchy || IsBlacklisted(tray, now)) continue;
            int waiting = tray.shelfTransform.ChildCount;
            // A full tray is skipped outright, however near it is.
            if (waiting >= tray.pileMaxQuantity) continue;
            // Lower is better. An empty tray 10 units away scores 10 and beats one with three
            // boxes right beside the character, which scores 4 * 3 = 12.
            float score = Mistaken(AutopilotWalker.Flat(from, tray.Transform.Position) + DropLoadWeight * waiting);
            if (score < bestScore)
            {
                best = tray;
                bestScore = score;
            }
        }
        if (best == null) return false;
        Set(AutopilotTask.Drop, best, best.GetBehaviour<TriggerVolume>());
        return true;
    }

    /// <summary>Products on an output tray that the matching sale shelf can still show, counted from the top; only <paramref name="type"/> when given.</summary>
    public bool TryTakeProducts(double now, int room, ProductType? type)
    {
        var from = player.Transform.Position;
        Shelf_? best = null;
        int bestCount = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < machines.Length; i++)
        {
            var machine = machines[i];
            var tray = machine.outShelf;
            if (!machine.SceneObject.ActiveInHierarchy || IsBlacklisted(tray, now)) continue;
            if (type is { } t && machine.product.type != t) continue;
            // Goods are taken only if a shelf that sells them is open; otherwise they would sit in
            // the stack with nowhere to go.
            var sale = SaleShelfFor(machine.product.type);
            if (sale == null || !sale.SceneObject.ActiveInHierarchy) continue;
            int count = DeliverableFromTop(tray, sale, room);
            if (count == 0) continue;
            float d = Mistaken(AutopilotWalker.Flat(from, tray.Transform.Position));
            // The larger deliverable count wins and distance only breaks ties, so a mistaken
            // distance never outweighs a bigger load.
            if (count > bestCount || (count == bestCount && d < bestDistance))
            {
                best = tray;
                bestCount = count;
                bestDistance = d;
            }
        }
        if (best == null) return false;
        Set(AutopilotTask.Take, best, best.GetBehaviour<TriggerVolume>());
        // Wanted and StartValue come after Set, which zeroes both. Together they tell when the
        // take is done: the stack has grown from StartValue by Wanted.
        Wanted = bestCount;
        StartValue = player.collectableQuantity;
        return true;
    }

    int DeliverableFromTop(Shelf_ tray, Shelf_ sale, int room)
    {
        // The null-forgiving marks rest on SaleShelfFor, which only returns a shelf whose prefab
        // has a Product_.
        var soldType = sale.shelfProductPrefab!.GetBehaviour<Product_>()!.type;
        // Capped by the shortest of the three arrays, so no flavour is read past an end; flavours
        // beyond the cap get zero free slots.
        int flavours = Math.Min(freeSlots.Length, Math.Min(sale.productTransforms.Length, sale.productQuantities.Length));
        for (int f = 0; f < freeSlots.Length; f++)
            freeSlots[f] = f < flavours ? sale.productTransforms[f].ChildCount - sale.productQuantities[f] : 0;
        for (int i = 0; i < player.products.Count; i++)
        {
            var carried = player.products[i];
            // Products already carried will use up slots on the same shelf, so they are reserved
            // first. The number may fall below zero, which later counts as no room.
            if (carried.type == soldType && (int)carried.flavor < freeSlots.Length) freeSlots[(int)carried.flavor]--;
        }

        int count = 0;
        var pile = tray.shelfTransform;
        // The last child is the top. The first product that does not fit ends the count, even if
        // ones below it would. With two free slots for a flavour and one such product carried, a
        // tray of three of that flavour gives 1.
        for (int k = pile.ChildCount - 1; k >= 0 && count < room; k--)
        {
            var product = pile.GetChild(k).SceneObject.GetBehaviour<Product_>();
            if (product == null || product.type != soldType) break;
            int f = (int)product.flavor;
            if (f >= freeSlots.Length || freeSlots[f] <= 0) break;
            freeSlots[f]--;
            count++;
        }
        return count;
    }

    /// <summary>The best ripe tree or stocked rack for the machines' free room; only <paramref name="flavour"/> when given.</summary>
    public bool TryFetchIngredients(double now, int room, IngredientType? flavour)
    {
        int free = 0;
        for (int i = 0; i < machines.Length; i++)
        {
            if (!machines[i].SceneObject.ActiveInHierarchy) continue;
            var tray = machines[i].inShelf;
            // The floor at zero keeps an overfull tray from eating into the room of the others.
            free += Math.Max(0, tray.pileMaxQuantity - tray.shelfTransform.ChildCount);
        }
        // Fruit in hand already has a claim on the free room. With 6 free, 4 carried and room for
        // 5, the need is 2; with 6 carried it is 0 and nothing is fetched.
        int need = Math.Min(room, free - player.ingredients.Count);
        if (need <= 0) return false;

        var from = player.Transform.Position;
        Behaviour? best = null;
        int bestAmount = 0;
        float bestScore = float.MaxValue;
        for (int i = 0; i < trees.Length; i++)
        {
            var tree = trees[i];
            if (!tree.SceneObject.ActiveInHierarchy || !tree.fsm.Is(PlantStates.Ready) || IsBlacklisted(tree, now)) continue;
            if (flavour is { } f && tree.ingredientBox.type != f) continue;
            // A tree counts as one box, so it gets the weight once and its score can be compared
            // directly with a rack's.
            float score = Mistaken(AutopilotWalker.Flat(from, tree.Transform.Position) - FetchAmountWeight);
            if (score < bestScore)
            {
                best = tree;
                bestAmount = 1;
                bestScore = score;
            }
        }
        for (int i = 0; i < racks.Length; i++)
        {
            var rack = racks[i];
            int boxes = rack.shelfTransform.ChildCount;
            if (boxes == 0 || !rack.SceneObject.ActiveInHierarchy || IsBlacklisted(rack, now)) continue;
            if (flavour is { } f && !RackHolds(rack, f)) continue;
            int amount = Math.Min(need, boxes);
            // Only boxes that are needed earn the bonus. A rack 20 units away with 4 useful boxes
            // scores 20 - 12 = 8 and beats a tree 12 units away at 12 - 3 = 9.
            float score = Mistaken(AutopilotWalker.Flat(from, rack.Transform.Position) - FetchAmountWeight * amount);
            if (score < bestScore)
            {
                best = rack;
                bestAmount = amount;
                bestScore = score;
            }
        }
        if (best == null) return false;

        // A harvest leaves Wanted and StartValue at zero; only a rack gives a number of boxes to
        // wait for.
        if (best is Plant_ ripe)
        {
            Set(AutopilotTask.Harvest, ripe, ripe.GetBehaviour<TriggerVolume>());
        }
        else
        {
            Set(AutopilotTask.Take, best, best.GetBehaviour<TriggerVolume>());
            Wanted = bestAmount;
            StartValue = player.collectableQuantity;
        }
        return true;
    }

    /// <summary>
    /// Looks only at the top box, so a flavour lying under another one does not count. The rack
    /// must not be empty, which the caller has checked, or the child index would be -1.
    /// </summary>
    static bool RackHolds(Shelf_ rack, IngredientType flavour)
    {
        var top = rack.shelfTransform.GetChild(rack.shelfTransform.ChildCount - 1).SceneObject.GetBehaviour<Ingredient_>();
        return top != null && top.type == flavour;
    }

    /// <summary>A score as the profile sees it: now and then a place looks further than it is.</summary>
    float Mistaken(float score)
    {
        // The chance is tested first, so a profile that makes no mistakes draws nothing from the
        // scene's random source and leaves its sequence unchanged.
        if (profile.MistakeChance <= 0f || scene.Random.Value >= profile.MistakeChance) return score;
        return score + scene.Random.Range(0f, MistakeSpread);
    }

    /// <summary>
    /// Resets Wanted and StartValue so no numbers from an earlier task remain; a caller that needs
    /// them must assign them after this call.
    /// </summary>
    public void Set(AutopilotTask kind, Behaviour target, TriggerVolume? touch)
    {
        Task = kind;
        Subject = target;
        Volume = touch;
        Wanted = 0;
        StartValue = 0;
    }

    /// <summary>
    /// One carried product with a free slot of its own flavour is enough. Flavours beyond either of
    /// the shelf's arrays are passed over, and a shelf with no product prefab never fits.
    /// </summary>
    public bool AnyCarriedFits(Shelf_ shelf)
    {
        var sold = shelf.shelfProductPrefab?.GetBehaviour<Product_>();
        if (sold == null) return false;
        for (int i = 0; i < player.products.Count; i++)
        {
            var p = player.products[i];
            int f = (int)p.flavor;
            if (p.type != sold.type || f >= shelf.productTransforms.Length || f >= shelf.productQuantities.Length) continue;
            if (shelf.productQuantities[f] < shelf.productTransforms[f].ChildCount) return true;
        }
        return false;
    }

    /// <summary>
    /// Returns the first match in array order, whether or not that shelf is active; the caller
    /// checks this itself.
    /// </summary>
    Shelf_? SaleShelfFor(ProductType type)
    {
        for (int i = 0; i < saleShelves.Length; i++)
        {
            var sold = saleShelves[i].shelfProductPrefab?.GetBehaviour<Product_>();
            if (sold != null && sold.type == type) return saleShelves[i];
        }
        return null;
    }

    /// <summary>
    /// Pass the object the searches test, as held in Subject: blacklisting a machine would not stop
    /// its trays from being chosen.
    /// </summary>
    public void Blacklist(Behaviour b, double now) => blacklist.Add(b, now);

    bool IsBlacklisted(Behaviour b, double now) => blacklist.Holds(b, now);
}
