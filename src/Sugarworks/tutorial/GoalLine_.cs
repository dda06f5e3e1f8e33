using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Sugarworks.Economy;
using Sugarworks.Game;
using Sugarworks.Goods;
using Sugarworks.Platform;
using Sugarworks.Production;

namespace Sugarworks.Tutorial;

/// <summary>
/// One short line at the top of the screen saying what to do now: the tutorial's due step in
/// plain words (and what it waits for), then the cheapest purchase left and how many coins it
/// still needs. The text is rebuilt only when the goal, its purchase or the coins it needs change.
/// </summary>
public sealed class GoalLine_ : Behaviour, IReportContributor
{
    /// <summary>The line's label, named <see cref="LabelName"/> in the scene.</summary>
    public Label? label;

    public const string LabelName = "GoalLine";

    /// <summary>The goal shown now.</summary>
    public Goal goal { get; private set; }
    /// <summary>Where the goal is done: the spot to walk to (ground level), or null when there is none.</summary>
    public Vector3? goalPlace { get; private set; }
    /// <summary>After the tutorial: coins the next purchase still needs (0 when affordable).</summary>
    public int coinsNeeded { get; private set; }
    /// <summary>Once every building stands: upgrade levels still to buy before the next farm opens.</summary>
    public int levelsLeft { get; private set; }

    readonly List<UpgradePoint_> upgradePoints = new();
    string nextName = "";
    Goal shownGoal = (Goal)(-1);
    string shownName = "";
    int shownNeeded = -1;
    int shownLeft = -1;

    protected override void OnStart() => Scene.FindBehaviours(upgradePoints);

    protected override void OnFrame()
    {
        Decide();
        if (goal == shownGoal && coinsNeeded == shownNeeded && levelsLeft == shownLeft && ReferenceEquals(nextName, shownName)) return;
        shownGoal = goal;
        shownNeeded = coinsNeeded;
        shownLeft = levelsLeft;
        shownName = nextName;
        if (label == null) return;
        label.Text = Text(goal, nextName, coinsNeeded, levelsLeft);
        label.SceneObject.SetActive(goal != Goal.None);
    }

    /// <summary>
    /// The words of a goal; <paramref name="name"/> and <paramref name="needed"/> matter after the
    /// tutorial only, <paramref name="left"/> once every building stands.
    /// </summary>
    public static string Text(Goal goal, string name, int needed, int left = 0) => goal switch
    {
        Goal.BuyFirstMachine => "Buy your first machine: stand on its price",
        Goal.BuyStrawberryTree => "Buy the strawberry tree",
        Goal.WaitForStrawberries => "Wait for the strawberries to ripen, then walk into the tree",
        Goal.HarvestStrawberryTree => "Harvest the strawberry tree: walk into it",
        Goal.StepOffAndOnTree => "Strawberries ripe: step off the tree and back on to harvest",
        Goal.DropBoxIntoMachine => "Drop the box into the machine: stand still at its back tray",
        Goal.WaitForLollipops => "The machine is making lollipops",
        Goal.TakeLollipops => "Take the lollipops from the machine's front tray",
        Goal.StockLollipops => "Put the lollipops on the shelf",
        Goal.SaveUpFor => "Next: " + name + ", " + needed.ToString(CultureInfo.InvariantCulture) + (needed == 1 ? " more coin" : " more coins"),
        Goal.BuyNext => "Next: buy the " + name,
        Goal.CollectCoins => "Pick up the coins by the shelf: the " + name + " needs " + needed.ToString(CultureInfo.InvariantCulture) + " more",
        // The next purchase first, as on every line after the tutorial; the next farm's requirement last.
        Goal.UpgradesForNextFarm => Text(needed > 0 ? Goal.SaveUpFor : Goal.BuyNext, name, needed)
            + ". Buy every upgrade to open the next farm: " + left.ToString(CultureInfo.InvariantCulture) + " left",
        Goal.NextFarmOpen => "This farm is finished! Stand on the gold mat by the shop gate to open the next farm",
        _ => "",
    };

    void Decide()
    {
        var game = Game_.instance;
        var tutorial = game.tutorial;
        coinsNeeded = 0;
        levelsLeft = 0;
        goalPlace = null;
        if (tutorial != null && tutorial.CurrentStep is { } step) DecideStep(game, step);
        else if (tutorial != null && !tutorial.tutorialComplete) goal = Goal.None;
        else DecideNextPurchase(game);
    }

    void DecideStep(Game_ game, TutorialStep step)
    {
        var buildings = game.buildingsManager;
        var player = game.player;
        switch (step)
        {
            case TutorialStep.BuyFirstMachine:
                goal = Goal.BuyFirstMachine;
                goalPlace = buildings.machines.Length > 0 ? buildings.machines[0].buildingPoint.Position : null;
                return;
            case TutorialStep.FirstIngredientSource:
            case TutorialStep.TakeStrawberry:
                StrawberryTree(game);
                return;
            case TutorialStep.DropStrawberry:
                if (!player.Carries(IngredientType.Strawberry))
                {
                    StrawberryTree(game);
                    return;
                }
                goal = Goal.DropBoxIntoMachine;
                goalPlace = FirstMachine(game)?.inShelf.Transform.Position;
                return;
            case TutorialStep.TakeLollipop:
                TakeLollipops(game);
                return;
            case TutorialStep.StockLollipop:
                if (!player.Carries(ProductType.Lollipop))
                {
                    TakeLollipops(game);
                    return;
                }
                goal = Goal.StockLollipops;
                goalPlace = buildings.shelves.Length > 0 ? buildings.shelves[0].Transform.Position : null;
                return;
        }
    }

    void StrawberryTree(Game_ game)
    {
        var trees = game.buildingsManager.strawberryTrees;
        if (trees.Length == 0)
        {
            goal = Goal.None;
            return;
        }
        var tree = trees[0];
        if (game.upgrades.strawberryTreesUnlocked == 0)
        {
            goal = Goal.BuyStrawberryTree;
            goalPlace = tree.buildingPoint.Position;
            return;
        }
        var plant = tree.GetBehaviour<Plant_>();
        if (plant == null || !plant.fsm.Is(PlantStates.Ready)) goal = Goal.WaitForStrawberries;
        // A touch harvests only as it starts: standing in the tree as it ripens does nothing.
        else goal = game.player.RipeTreeStoodIn == plant ? Goal.StepOffAndOnTree : Goal.HarvestStrawberryTree;
        goalPlace = tree.buildingPoint.Position;
    }

    void TakeLollipops(Game_ game)
    {
        var machine = FirstMachine(game);
        goal = machine != null && machine.outShelf.shelfTransform.ChildCount > 0 ? Goal.TakeLollipops : Goal.WaitForLollipops;
        goalPlace = machine?.outShelf.Transform.Position;
    }

    static Machine_? FirstMachine(Game_ game)
    {
        var machines = game.buildingsManager.machines;
        return machines.Length > 0 ? machines[0].GetBehaviour<Machine_>() : null;
    }

    /// <summary>The cheapest building point standing, or the cheapest upgrade once no building is left.</summary>
    void DecideNextPurchase(Game_ game)
    {
        int best = int.MaxValue;
        BuildingPoint_? bestPoint = null;
        UpgradePoint_? bestUpgrade = null;
        var points = game.buildingsManager.points;
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            if (p.IsDestroyed || p.SceneObject.IsDestroyPending || p.price >= best) continue;
            var volume = p.GetBehaviour<TriggerVolume>();
            // A bought machine's point lingers with its volume off while the camera tours the new shelf.
            if (volume != null && !volume.Enabled) continue;
            best = p.price;
            bestPoint = p;
        }
        if (bestPoint == null)
        {
            for (int i = 0; i < upgradePoints.Count; i++)
            {
                var u = upgradePoints[i];
                if (u.IsDestroyed || u.levelMax || u.price >= best) continue;
                best = u.price;
                bestUpgrade = u;
            }
        }
        Vector3 place;
        string name;
        if (bestPoint != null)
        {
            place = bestPoint.Transform.Position;
            name = PurchaseNames.Building(bestPoint);
        }
        else if (bestUpgrade != null)
        {
            place = bestUpgrade.Transform.Position;
            name = PurchaseNames.Upgrade(bestUpgrade.type);
        }
        else
        {
            goal = game.nextFarm != null && game.nextFarm.IsOpen ? Goal.NextFarmOpen : Goal.None;
            goalPlace = goal == Goal.NextFarmOpen ? game.nextFarm!.Transform.Position : null;
            return;
        }
        coinsNeeded = Math.Max(0, best - game.Money);
        if (bestPoint == null && game.nextFarm != null)
        {
            // Every building stands: the line's last stage counts down to the next farm.
            goal = Goal.UpgradesForNextFarm;
            levelsLeft = NextFarmPoint_.LevelsLeft(game);
            goalPlace = coinsNeeded > 0 && FullestCoinPile(game) is { } coins ? coins.Position : place;
            nextName = name;
            return;
        }
        goal = coinsNeeded > 0 ? Goal.SaveUpFor : Goal.BuyNext;
        goalPlace = place;
        nextName = name;
        if (coinsNeeded > 0 && FullestCoinPile(game) is { } pile)
        {
            goal = Goal.CollectCoins;
            goalPlace = pile.Position;
        }
    }

    /// <summary>The money pile of an open sale shelf holding the most coins, or null when every pile is empty.</summary>
    static Transform? FullestCoinPile(Game_ game)
    {
        var shelves = game.buildingsManager.shelves;
        int open = Math.Min(game.upgrades.shelfsUnlocked, shelves.Length);
        Transform? fullest = null;
        int most = 0;
        for (int i = 0; i < open; i++)
        {
            var pile = shelves[i].moneyPoint;
            if (pile == null || pile.ChildCount <= most) continue;
            most = pile.ChildCount;
            fullest = pile;
        }
        return fullest;
    }

    /// <summary>The line as the player last read it: "goalLine" with the goal, its words and the coins still needed.</summary>
    public void WriteReport(Utf8JsonWriter writer)
    {
        writer.WriteStartObject("goalLine");
        writer.WriteString(nameof(goal), goal.ToString());
        writer.WriteString("text", label?.Text ?? Text(goal, nextName, coinsNeeded, levelsLeft));
        writer.WriteNumber(nameof(coinsNeeded), coinsNeeded);
        writer.WriteEndObject();
    }
}
