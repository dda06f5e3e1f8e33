using System.Numerics;
using Sugarworks.Economy;
using Sugarworks.Game;
using Sugarworks.Goods;
using Sugarworks.Tutorial;

namespace Sugarworks.Player;

/// <summary>
/// The guided autopilot's choice: only what the tutorial shows. It reads the step whose marker
/// is up, goes where that marker stands and does that step's action, earning coins from the
/// piles only when the marked point cannot be paid yet.
/// </summary>
public sealed class AutopilotGuide
{
    /// <summary>A building point this close to the shown marker, in units, is the one it marks.</summary>
    const float MarkedPointDistance = 4f;

    readonly AutopilotPlanner planner;
    readonly Player_ player;

    public AutopilotGuide(AutopilotPlanner planner, Player_ player)
    {
        this.planner = planner;
        this.player = player;
    }

    static Tutorial_? TutorialNow => Game_.instance.tutorial;

    /// <summary>Nothing more to follow: no tutorial, or a complete one.</summary>
    public bool Complete => TutorialNow is not { } t || t.tutorialComplete;

    // The steps in the order the player meets them; their numbers are the markers' indices.
    const int BuyFirstMachine = 0, FirstIngredientSource = 1, TakeStrawberry = 2, DropStrawberry = 3, TakeLollipop = 4, StockLollipop = 5;

    /// <summary>The step whose marker shows: of the rules in order, the last that holds.</summary>
    static int DueStep(Tutorial_ t)
    {
        var done = t.stepsComplete;
        if (done.Length < Tutorial_.StepCount) return -1;
        int shown = done[0] ? -1 : 0;
        for (int step = 1; step < Tutorial_.StepCount; step++)
            if (done[step - 1] && !done[step]) shown = step;
        return shown;
    }

    /// <summary>The task for the step shown now; <see cref="AutopilotTask.Wait"/> while it has to wait (a tree ripening, a machine at work).</summary>
    public AutopilotTask Think(double now)
    {
        planner.Clear();
        var tutorial = TutorialNow;
        int step = tutorial == null ? -1 : DueStep(tutorial);
        if (step < 0) return AutopilotTask.Wait;
        var marker = tutorial!.steps.GetChild(step);
        planner.FindBuildingPoints();
        int room = planner.Room;

        bool acted = step switch
        {
            BuyFirstMachine => BuyMarked(now, marker.Position),
            FirstIngredientSource => BuyMarked(now, marker.Position) || FetchStrawberry(now, room),
            TakeStrawberry => FetchStrawberry(now, room),
            DropStrawberry => (Carries(IngredientType.Strawberry) && planner.TryDrop(now)) || FetchStrawberry(now, room),
            TakeLollipop => TakeLollipopNow(now, room) || (Carries(IngredientType.Strawberry) && planner.TryDrop(now)),
            StockLollipop => (CarriesLollipop() && planner.TryStock(now)) || TakeLollipopNow(now, room),
            _ => false,
        };
        return acted ? planner.Task : AutopilotTask.Wait;
    }

    /// <summary>Buys the point under the marker, or collects coins towards it.</summary>
    bool BuyMarked(double now, Vector3 marker)
    {
        BuildingPoint_? marked = null;
        float nearest = MarkedPointDistance;
        var points = planner.Points;
        for (int i = 0; i < points.Count; i++)
        {
            float d = AutopilotWalker.Flat(points[i].Transform.Position, marker);
            if (d <= nearest)
            {
                marked = points[i];
                nearest = d;
            }
        }
        if (marked == null) return false;
        return planner.TryBuy(now, marked) || planner.TryCollect(now, marked.price, urgentOnly: false);
    }

    bool FetchStrawberry(double now, int room) => room > 0 && planner.TryFetchIngredients(now, room, IngredientType.Strawberry);

    bool TakeLollipopNow(double now, int room) => room > 0 && planner.TryTakeProducts(now, room, ProductType.Lollipop);

    bool Carries(IngredientType flavour)
    {
        for (int i = 0; i < player.ingredients.Count; i++)
            if (player.ingredients[i].type == flavour) return true;
        return false;
    }

    bool CarriesLollipop()
    {
        for (int i = 0; i < player.products.Count; i++)
            if (player.products[i].type == ProductType.Lollipop) return true;
        return false;
    }
}
