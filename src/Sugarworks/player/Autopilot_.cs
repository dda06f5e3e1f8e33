using System.Numerics;
using System.Text.Json;
using Sugarworks.Economy;
using Sugarworks.Game;
using Sugarworks.Goods;
using Sugarworks.Platform;
using Sugarworks.Production;

namespace Sugarworks.Player;

/// <summary>
/// A built-in player for demos and balance runs. It steers the character only through the stick
/// input the keyboard feeds (<see cref="InputState.Stick"/>), pushed to its rim, so it must run
/// before the joystick in the frame (its object is the first of the scene). It walks the walkable
/// surface's paths and plays by plain rules: buy what it can afford, pick up the coins, stock the
/// sale shelves from the machines, feed the machines from racks and ripe trees. A press, a drag
/// or a key of the player takes over for a few seconds.
/// </summary>
public sealed class Autopilot_ : Behaviour, IReportContributor
{
    /// <summary>Horizontal distance, in units, at which a spot counts as reached.</summary>
    const float ArriveDistance = 0.15f;
    const float CornerReach = 0.25f;
    /// <summary>Walking this long without getting this much closer to the next corner counts as stuck.</summary>
    const float StuckSeconds = 1.2f;
    const float StuckProgress = 0.3f;
    const int MaxReplans = 3;
    const float MaxWalkSeconds = 40f;
    /// <summary>Standing this long on a spot whose touch did nothing: step off and come back.</summary>
    const float SettleSeconds = 0.4f;
    const int MaxRetreats = 2;
    /// <summary>How far past a touch volume's edge a retreat goes, in units.</summary>
    const float RetreatMargin = 1.2f;
    /// <summary>At a shelf, this long without a good moving means nothing more will.</summary>
    const float TransferPatienceSeconds = 1.2f;
    const float WaitSeconds = 0.5f;
    const float BlacklistSeconds = 12f;
    const int BlacklistSize = 8;
    /// <summary>Goods carried this long without any leaving the stack are thrown away.</summary>
    const float StuckStackSeconds = 60f;
    const float TakeoverSeconds = 3f;
    /// <summary>A pile this big is worth a walk whatever else there is to do.</summary>
    const int CoinsWorthTheWalk = 10;
    const float NearbyPileDistance = 6f;
    /// <summary>An upgrade is bought before the next building only while it costs at most this share of it.</summary>
    const float UpgradeShareOfNextBuilding = 0.5f;
    /// <summary>A drop prefers emptier machines: each box already waiting weighs like this many units of walk.</summary>
    const float DropLoadWeight = 4f;
    /// <summary>A fetch prefers bigger sources: each box weighs like this many units of walk.</summary>
    const float FetchAmountWeight = 3f;
    /// <summary>Spots inside a touch volume are searched on a grid of this many steps a side.</summary>
    const int StandGridSteps = 7;
    const float StandSampleRadius = 0.2f;
    const float RetreatSampleRadius = 2f;
    /// <summary>Height of the character's touch sphere above its feet, and its radius.</summary>
    const float TouchHeight = 0.8f;
    const float TouchRadius = 0.45f;

    /// <summary>The character it steers; set by the scene.</summary>
    public Player_ player = null!;

    Game_ game = null!;
    Camera? camera;
    NavSurface nav = null!;
    Machine_[] machines = Array.Empty<Machine_>();
    Shelf_[] saleShelves = Array.Empty<Shelf_>();
    Shelf_[] racks = Array.Empty<Shelf_>();
    Plant_[] trees = Array.Empty<Plant_>();
    Building_[] buildings = Array.Empty<Building_>();
    UpgradePoint_[] upgradePoints = Array.Empty<UpgradePoint_>();
    TriggerVolume? recycleSpot;
    readonly List<BuildingPoint_> points = new();
    readonly int[] freeSlots = new int[Enum.GetValues<IngredientType>().Length];

    AutopilotTask task;
    Behaviour? subject;
    TriggerVolume? volume;
    Vector3 spot;
    int wanted, startValue, retreats, replans;
    double taskStart, standSince, lastTransfer, lastDecrease, takeoverUntil;
    bool standing, retreating;
    Vector3 retreatSpot;
    readonly List<Vector3> corners = new();
    int corner;
    float bestDistance;
    double progressTime;
    int lastCarried;

    readonly Behaviour?[] blacklist = new Behaviour?[BlacklistSize];
    readonly double[] blacklistUntil = new double[BlacklistSize];

    int tasksDone, abandoned, recycled;
    // The stick for this frame, and what was written to the input last frame.
    Vector2 stick, written;

    public AutopilotTask CurrentTask => task;

    protected override void OnStart()
    {
        game = Game_.instance;
        camera = Camera.MainOf(Scene);
        nav = Scene.Navigation;
        var manager = game.buildingsManager;

        machines = new Machine_[manager.machines.Length];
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
        foreach (var list in new[] { manager.shelves, manager.machines, manager.trucks, manager.strawberryTrees, manager.orangeTrees, manager.blueberryTrees })
            buildingList.AddRange(list);
        trees = treeList.ToArray();
        buildings = buildingList.ToArray();

        var upgrades = new List<UpgradePoint_>();
        Scene.FindBehaviours(upgrades);
        upgradePoints = upgrades.ToArray();
        foreach (var root in Scene.Roots)
            if (root.CompareTag(Player_.RecycleTag)) recycleSpot = root.GetBehaviour<TriggerVolume>();
    }

    protected override void OnFrame()
    {
        var input = Scene.Input;
        double now = Scene.Clock.Time;

        // A press, or keys other than what was written last frame, are the player's own: they take over.
        if (input.PointerHeld || input.PointerDown || (input.Stick != Vector2.Zero && input.Stick != written))
        {
            takeoverUntil = now + TakeoverSeconds;
            ClearTask();
            written = input.Stick;
            return;
        }
        stick = Vector2.Zero;
        if (now >= takeoverUntil && game.fsm.Is(States.Game))
        {
            NoteStack(now);
            if (task == AutopilotTask.None || TaskDone(now))
            {
                if (task != AutopilotTask.None) tasksDone++;
                Think(now);
            }
            Steer(now);
        }
        input.Stick = stick;
        written = stick;
    }

    void NoteStack(double now)
    {
        int carried = player.collectableQuantity;
        if (carried != lastCarried) lastTransfer = now;
        if (carried < lastCarried || carried == 0) lastDecrease = now;
        lastCarried = carried;
    }

    // ---- choosing what to do ----

    void Think(double now)
    {
        ClearTask();
        int room = game.upgrades.holdItensValue + 1 - player.collectableQuantity;
        FindBuildingPoints();
        int goal = CheapestBuildingPrice();

        if (TryBuy(now)) return;
        if (TryUpgrade(now, goal)) return;
        if (TryCollect(now, goal, urgentOnly: true)) return;
        if (player.products.Count > 0 && TryStock(now)) return;
        if (player.ingredients.Count > 0)
        {
            if (room > 0 && TryFetchIngredients(now, room)) return;
            if (TryDrop(now)) return;
        }
        if (room > 0 && TryTakeProducts(now, room)) return;
        if (room > 0 && TryFetchIngredients(now, room)) return;
        if (TryCollect(now, goal, urgentOnly: false)) return;
        if (player.collectableQuantity > 0 && now - lastDecrease > StuckStackSeconds && recycleSpot != null)
        {
            Begin(now, AutopilotTask.Recycle, recycleSpot, recycleSpot);
            return;
        }
        task = AutopilotTask.Wait;
        taskStart = now;
        standing = true;
    }

    /// <summary>The live building points stand at the root of the scene.</summary>
    void FindBuildingPoints()
    {
        points.Clear();
        var roots = Scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.IsDestroyPending || !root.ActiveSelf || !root.CompareTag(Player_.BuildingPointTag)) continue;
            var point = root.GetBehaviour<BuildingPoint_>();
            if (point == null || (point.canvas != null && !point.canvas.ActiveSelf)) continue;
            points.Add(point);
        }
    }

    /// <summary>Whether any building is still locked (its point may not be placed yet at the very start).</summary>
    bool BuildingsLeft()
    {
        var u = game.upgrades;
        var m = game.buildingsManager;
        return u.machinesUnlocked < m.machines.Length || u.trucksUnlocked < m.trucks.Length
            || u.strawberryTreesUnlocked < m.strawberryTrees.Length || u.orangeTreesUnlocked < m.orangeTrees.Length
            || u.blueberryTreesUnlocked < m.blueberryTrees.Length;
    }

    int CheapestBuildingPrice()
    {
        int cheapest = int.MaxValue;
        for (int i = 0; i < points.Count; i++) cheapest = Math.Min(cheapest, points[i].price);
        return cheapest;
    }

    bool TryBuy(double now)
    {
        BuildingPoint_? best = null;
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            if (p.price > game.Money || IsBlacklisted(p, now)) continue;
            if (best == null || p.price < best.price) best = p;
        }
        if (best == null) return false;
        Begin(now, AutopilotTask.Buy, best, best.GetBehaviour<TriggerVolume>());
        return true;
    }

    bool TryUpgrade(double now, int goal)
    {
        UpgradePoint_? best = null;
        for (int i = 0; i < upgradePoints.Length; i++)
        {
            var p = upgradePoints[i];
            if (p.levelMax || p.price > game.Money || IsBlacklisted(p, now)) continue;
            // Saving for the next building comes first, unless the upgrade is cheap beside it.
            if (BuildingsLeft() && (goal == int.MaxValue || p.price > goal * UpgradeShareOfNextBuilding)) continue;
            if (best == null || p.price < best.price) best = p;
        }
        if (best == null) return false;
        Begin(now, AutopilotTask.Upgrade, best, best.GetBehaviour<TriggerVolume>());
        startValue = Level(best.type);
        return true;
    }

    bool TryCollect(double now, int goal, bool urgentOnly)
    {
        int lying = 0;
        for (int i = 0; i < buildings.Length; i++)
            if (buildings[i].SceneObject.ActiveInHierarchy) lying += buildings[i].moneyPoint.ChildCount;
        if (lying == 0) return false;
        bool saving = goal != int.MaxValue && game.Money < goal && game.Money + lying >= goal;

        var from = player.Transform.Position;
        Building_? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < buildings.Length; i++)
        {
            var b = buildings[i];
            int coins = b.moneyPoint.ChildCount;
            if (coins == 0 || !b.SceneObject.ActiveInHierarchy || IsBlacklisted(b, now)) continue;
            float d = Flat(from, b.moneyPoint.Position);
            bool worth = !urgentOnly || saving || coins >= CoinsWorthTheWalk || d <= NearbyPileDistance;
            if (worth && d < bestDistance)
            {
                best = b;
                bestDistance = d;
            }
        }
        if (best == null) return false;
        Begin(now, AutopilotTask.Collect, best, best.moneyPoint.SceneObject.GetBehaviour<TriggerVolume>());
        return true;
    }

    bool TryStock(double now)
    {
        var from = player.Transform.Position;
        Shelf_? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < saleShelves.Length; i++)
        {
            var shelf = saleShelves[i];
            if (!shelf.SceneObject.ActiveInHierarchy || IsBlacklisted(shelf, now) || !AnyCarriedFits(shelf)) continue;
            float d = Flat(from, shelf.Transform.Position);
            if (d < bestDistance)
            {
                best = shelf;
                bestDistance = d;
            }
        }
        if (best == null) return false;
        Begin(now, AutopilotTask.Stock, best, best.GetBehaviour<TriggerVolume>());
        return true;
    }

    bool TryDrop(double now)
    {
        var from = player.Transform.Position;
        Shelf_? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < machines.Length; i++)
        {
            var tray = machines[i].inShelf;
            if (!machines[i].SceneObject.ActiveInHierarchy || IsBlacklisted(tray, now)) continue;
            int waiting = tray.shelfTransform.ChildCount;
            if (waiting >= tray.pileMaxQuantity) continue;
            float score = Flat(from, tray.Transform.Position) + DropLoadWeight * waiting;
            if (score < bestScore)
            {
                best = tray;
                bestScore = score;
            }
        }
        if (best == null) return false;
        Begin(now, AutopilotTask.Drop, best, best.GetBehaviour<TriggerVolume>());
        return true;
    }

    /// <summary>Products on an output tray that the matching sale shelf can still show, counted from the top.</summary>
    bool TryTakeProducts(double now, int room)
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
            var sale = SaleShelfFor(machine.product.type);
            if (sale == null || !sale.SceneObject.ActiveInHierarchy) continue;
            int count = DeliverableFromTop(tray, sale, room);
            if (count == 0) continue;
            float d = Flat(from, tray.Transform.Position);
            if (count > bestCount || (count == bestCount && d < bestDistance))
            {
                best = tray;
                bestCount = count;
                bestDistance = d;
            }
        }
        if (best == null) return false;
        Begin(now, AutopilotTask.Take, best, best.GetBehaviour<TriggerVolume>());
        wanted = bestCount;
        startValue = player.collectableQuantity;
        return true;
    }

    int DeliverableFromTop(Shelf_ tray, Shelf_ sale, int room)
    {
        var soldType = sale.shelfProductPrefab!.GetBehaviour<Product_>()!.type;
        int flavours = Math.Min(freeSlots.Length, Math.Min(sale.productTransforms.Length, sale.productQuantities.Length));
        for (int f = 0; f < freeSlots.Length; f++)
            freeSlots[f] = f < flavours ? sale.productTransforms[f].ChildCount - sale.productQuantities[f] : 0;
        for (int i = 0; i < player.products.Count; i++)
        {
            var carried = player.products[i];
            if (carried.type == soldType && (int)carried.flavor < freeSlots.Length) freeSlots[(int)carried.flavor]--;
        }

        int count = 0;
        var pile = tray.shelfTransform;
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

    bool TryFetchIngredients(double now, int room)
    {
        int free = 0;
        for (int i = 0; i < machines.Length; i++)
        {
            if (!machines[i].SceneObject.ActiveInHierarchy) continue;
            var tray = machines[i].inShelf;
            free += Math.Max(0, tray.pileMaxQuantity - tray.shelfTransform.ChildCount);
        }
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
            float score = Flat(from, tree.Transform.Position) - FetchAmountWeight;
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
            int amount = Math.Min(need, boxes);
            float score = Flat(from, rack.Transform.Position) - FetchAmountWeight * amount;
            if (score < bestScore)
            {
                best = rack;
                bestAmount = amount;
                bestScore = score;
            }
        }
        if (best == null) return false;

        if (best is Plant_ ripe)
        {
            Begin(now, AutopilotTask.Harvest, ripe, ripe.GetBehaviour<TriggerVolume>());
        }
        else
        {
            Begin(now, AutopilotTask.Take, best, best.GetBehaviour<TriggerVolume>());
            wanted = bestAmount;
            startValue = player.collectableQuantity;
        }
        return true;
    }

    // ---- judging the task ----

    /// <summary>True when the task is over: done, pointless now, or given up.</summary>
    bool TaskDone(double now)
    {
        if (!standing && !retreating && now - taskStart > MaxWalkSeconds) return Abandon(now);
        int hold = game.upgrades.holdItensValue;
        switch (task)
        {
            case AutopilotTask.Buy:
            {
                var point = (BuildingPoint_)subject!;
                if (point.IsDestroyed || point.SceneObject.IsDestroyPending || (point.canvas != null && !point.canvas.ActiveSelf)) return true;
                if (!standing) return game.Money < point.price;
                if (point.buildingCoroutine == null) return Settled(now) && Retreat(now);
                return !point.buildingCoroutine.IsRunning;
            }
            case AutopilotTask.Upgrade:
            {
                var point = (UpgradePoint_)subject!;
                if (point.levelMax || Level(point.type) != startValue) return true;
                if (!standing) return game.Money < point.price;
                if (point.buildingCoroutine == null) return Settled(now) && Retreat(now);
                return !point.buildingCoroutine.IsRunning;
            }
            case AutopilotTask.Collect:
            {
                var pile = (Building_)subject!;
                if (pile.moneyPoint.ChildCount == 0 || !pile.SceneObject.ActiveInHierarchy) return true;
                return standing && Settled(now) && Retreat(now);
            }
            case AutopilotTask.Harvest:
            {
                var tree = (Plant_)subject!;
                if (!tree.fsm.Is(PlantStates.Ready) || player.collectableQuantity > hold) return true;
                return standing && Settled(now) && Retreat(now);
            }
            case AutopilotTask.Take:
            {
                var shelf = (Shelf_)subject!;
                if (shelf.shelfTransform.ChildCount == 0 || player.collectableQuantity > hold) return true;
                if (player.collectableQuantity - startValue >= wanted) return true;
                return standing && Idle(now);
            }
            case AutopilotTask.Drop:
            {
                var shelf = (Shelf_)subject!;
                if (player.ingredients.Count == 0 || shelf.shelfTransform.ChildCount >= shelf.pileMaxQuantity) return true;
                return standing && Idle(now);
            }
            case AutopilotTask.Stock:
                if (!AnyCarriedFits((Shelf_)subject!)) return true;
                return standing && Idle(now);
            case AutopilotTask.Recycle:
                if (player.collectableQuantity == 0)
                {
                    recycled++;
                    return true;
                }
                return standing && Idle(now);
            case AutopilotTask.Wait:
                return now - taskStart >= WaitSeconds;
            default:
                return true;
        }
    }

    bool Settled(double now) => now - standSince >= SettleSeconds;

    /// <summary>No good has moved for a while at this shelf.</summary>
    bool Idle(double now) => now - standSince >= TransferPatienceSeconds && now - lastTransfer >= TransferPatienceSeconds;

    int Level(UpgradeType type)
    {
        var u = game.upgrades;
        return type switch
        {
            UpgradeType.machineSpeed => u.machineSpeedLevel,
            UpgradeType.unloadSpeed => u.unloadSpeedLevel,
            UpgradeType.machineItens => u.machineItensLevel,
            UpgradeType.holdItens => u.holdItensLevel,
            UpgradeType.helper => u.helpersLevel,
            UpgradeType.characterSpeed => u.characterSpeedLevel,
            _ => 0,
        };
    }

    bool AnyCarriedFits(Shelf_ shelf)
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

    Shelf_? SaleShelfFor(ProductType type)
    {
        for (int i = 0; i < saleShelves.Length; i++)
        {
            var sold = saleShelves[i].shelfProductPrefab?.GetBehaviour<Product_>();
            if (sold != null && sold.type == type) return saleShelves[i];
        }
        return null;
    }

    // ---- starting, retreating, giving up ----

    void Begin(double now, AutopilotTask kind, Behaviour target, TriggerVolume? touch)
    {
        task = kind;
        subject = target;
        if (Environment.GetEnvironmentVariable("AP_TRACE") != null) Console.Error.WriteLine($"{now:F2} {kind} {target.SceneObject.Name} at {player.Transform.Position} money {game.Money}");
        volume = touch;
        taskStart = now;
        standing = false;
        retreating = false;
        retreats = 0;
        var from = player.Transform.Position;
        spot = touch != null && StandSpot(touch, from, out var inside) ? inside : target.Transform.Position;
        // Touches count only when they start: standing inside already, step out first.
        if (touch != null && IsTouching(touch) && NeedsFreshTouch(kind)) StartRetreat(now);
        else Plan(spot, now);
    }

    static bool NeedsFreshTouch(AutopilotTask kind) =>
        kind is AutopilotTask.Buy or AutopilotTask.Upgrade or AutopilotTask.Collect or AutopilotTask.Harvest;

    bool Retreat(double now)
    {
        if (retreats >= MaxRetreats) return Abandon(now);
        retreats++;
        StartRetreat(now);
        return false;
    }

    void StartRetreat(double now)
    {
        standing = false;
        retreating = true;
        var pos = player.Transform.Position;
        var bounds = volume!.WorldBounds;
        var center = bounds.Center;
        float reach = MathF.Max(bounds.Extents.X, bounds.Extents.Z) + TouchRadius + RetreatMargin;
        var away = new Vector3(pos.X - center.X, 0f, pos.Z - center.Z);
        away = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Vector3.UnitX;
        retreatSpot = pos;
        // Straight away from the volume first, then turning round until a walkable spot is found.
        for (int k = 0; k < 8; k++)
        {
            var dir = Vector3.Transform(away, Rotations.Euler(0f, 45f * k, 0f));
            if (nav.SamplePosition(new Vector3(center.X, pos.Y, center.Z) + dir * reach, RetreatSampleRadius, out var s) && !Contains(bounds, s, TouchRadius))
            {
                retreatSpot = s;
                break;
            }
        }
        Plan(retreatSpot, now);
    }

    bool Abandon(double now)
    {
        if (Environment.GetEnvironmentVariable("AP_TRACE") != null) Console.Error.WriteLine($"{now:F2} ABANDON {task} standing={standing} retreating={retreating} pos {player.Transform.Position} spot {spot} corners {corners.Count} corner {corner}");
        abandoned++;
        if (subject != null) Blacklist(subject, now);
        ClearTask();
        return true;
    }

    void ClearTask()
    {
        task = AutopilotTask.None;
        subject = null;
        volume = null;
        standing = false;
        retreating = false;
        corners.Clear();
    }

    void Blacklist(Behaviour b, double now)
    {
        int slot = 0;
        for (int i = 0; i < BlacklistSize; i++)
        {
            if (blacklist[i] == b || blacklistUntil[i] < blacklistUntil[slot]) slot = i;
            if (blacklist[i] == b) break;
        }
        blacklist[slot] = b;
        blacklistUntil[slot] = now + BlacklistSeconds;
    }

    bool IsBlacklisted(Behaviour b, double now)
    {
        for (int i = 0; i < BlacklistSize; i++)
            if (blacklist[i] == b && blacklistUntil[i] > now) return true;
        return false;
    }

    // ---- where to stand ----

    /// <summary>The walkable spot nearest to <paramref name="from"/> where the character's touch sphere is wholly inside the volume.</summary>
    bool StandSpot(TriggerVolume touch, Vector3 from, out Vector3 best)
    {
        var bounds = touch.WorldBounds;
        best = default;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < StandGridSteps; i++)
        for (int j = 0; j < StandGridSteps; j++)
        {
            float x = bounds.Min.X + bounds.Size.X * (i + 0.5f) / StandGridSteps;
            float z = bounds.Min.Z + bounds.Size.Z * (j + 0.5f) / StandGridSteps;
            if (!nav.SamplePosition(new Vector3(x, from.Y, z), StandSampleRadius, out var s)) continue;
            if (!touch.ContainsPoint(s + Vector3.UnitY * TouchHeight)) continue;
            float d = Flat(from, s);
            if (d < bestDistance)
            {
                best = s;
                bestDistance = d;
            }
        }
        return bestDistance < float.MaxValue;
    }

    /// <summary>Whether the character's touch sphere may overlap the volume now (its box grown by the sphere).</summary>
    bool IsTouching(TriggerVolume touch) => Contains(touch.WorldBounds, player.Transform.Position, TouchRadius);

    static bool Contains(Bounds b, Vector3 p, float grow) =>
        p.X >= b.Min.X - grow && p.X <= b.Max.X + grow && p.Z >= b.Min.Z - grow && p.Z <= b.Max.Z + grow;

    static float Flat(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    // ---- walking ----

    void Plan(Vector3 target, double now)
    {
        nav.CalculatePath(player.Transform.Position, target, corners);
        if (corners.Count == 0) corners.Add(target);
        corner = 0;
        bestDistance = float.MaxValue;
        progressTime = now;
    }

    void Steer(double now)
    {
        if (task == AutopilotTask.None || standing) return;
        var pos = player.Transform.Position;
        while (corner < corners.Count && Flat(pos, corners[corner]) <= (corner == corners.Count - 1 ? ArriveDistance : CornerReach)) corner++;
        if (corner >= corners.Count)
        {
            Arrive(now);
            return;
        }

        var next = corners[corner];
        float d = Flat(pos, next);
        if (d < bestDistance - StuckProgress)
        {
            bestDistance = d;
            progressTime = now;
        }
        else if (now - progressTime > StuckSeconds)
        {
            if (++replans > MaxReplans)
            {
                Abandon(now);
                return;
            }
            Plan(retreating ? retreatSpot : spot, now);
            return;
        }
        PushStick(new Vector3(next.X - pos.X, 0f, next.Z - pos.Z) / d);
    }

    void Arrive(double now)
    {
        replans = 0;
        if (retreating)
        {
            retreating = false;
            Plan(spot, now);
            return;
        }
        standing = true;
        standSince = now;
    }

    /// <summary>The stick that walks along a world direction, undoing the camera's heading the character applies.</summary>
    void PushStick(Vector3 worldDirection)
    {
        if (camera == null || camera.IsDestroyed) camera = Camera.MainOf(Scene);
        float yaw = camera != null ? camera.Transform.EulerAngles.Y : 0f;
        var local = Vector3.Transform(worldDirection, Rotations.Euler(0f, -yaw, 0f));
        stick = new Vector2(local.X, local.Z);
    }

    public void WriteReport(Utf8JsonWriter writer)
    {
        writer.WriteStartObject("autopilot");
        writer.WriteNumber("tasksDone", tasksDone);
        writer.WriteNumber("abandoned", abandoned);
        writer.WriteNumber("recycled", recycled);
        writer.WriteString("task", task.ToString());
        writer.WriteEndObject();
    }
}
