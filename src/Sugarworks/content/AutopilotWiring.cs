using Sugarworks.Platform;
using Sugarworks.Player;

namespace Sugarworks.Content;

/// <summary>
/// The built-in player of <c>--autopilot</c> and the purchase timeline its runs report. Their
/// object is moved to the front of the scene so the autopilot's stick is written before the
/// joystick reads it in the same frame; neither has a creation handler, so the controller's
/// still runs first.
/// </summary>
public static class AutopilotWiring
{
    public static void Apply(Scene scene, Player_ player, string profile = "best")
    {
        var obj = scene.CreateObject("Autopilot");
        obj.Transform.SetAsFirstSibling();
        var autopilot = obj.AddBehaviour<Autopilot_>();
        autopilot.player = player;
        autopilot.profile = AutopilotProfile.Named(profile) ?? AutopilotProfile.Best;
        obj.AddBehaviour<PurchaseLog_>();
    }
}
