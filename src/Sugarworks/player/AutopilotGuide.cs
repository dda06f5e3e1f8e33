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
    public static bool Complete => TutorialNow is not { } t || t.tutorialComplete || t.CurrentStep == null && t.stepsComplete.Length > 0;

    /// <summary>The task for the step shown now; <see cref="AutopilotTask.Wait"/> while it has to wait (a tree ripening, a machine at work).</summary>
    public AutopilotTask Think(double now)
    {
        planner.Clear();
        var tutorial = TutorialNow;
        if (tutorial?.CurrentStep is not { } step || tutorial.CurrentMarker is not { } marker) return AutopilotTask.Wait;
        planner.FindBuildingPoints();
        int room = planner.Room;

        bool acted = step switch
        {
            TutorialStep.BuyFirstMachine => BuyMarked(now, marker.Position),
            TutorialStep.FirstIngredientSource => BuyMarked(now, marker.Position) || FetchStrawberry(now, room),
            TutorialStep.TakeStrawberry => FetchStrawberry(now, room),
            TutorialStep.DropStrawberry => (player.Carries(IngredientType.Strawberry) && planner.TryDrop(now)) || FetchStrawberry(now, room),
            TutorialStep.TakeLollipop => TakeLollipopNow(now, room) || (player.Carries(IngredientType.Strawberry) && planner.TryDrop(now)),
            TutorialStep.StockLollipop => (player.Carries(ProductType.Lollipop) && planner.TryStock(now)) || TakeLollipopNow(now, room),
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
}
