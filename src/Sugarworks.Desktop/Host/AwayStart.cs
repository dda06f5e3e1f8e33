using Sugarworks.Game;
using Platform = Sugarworks.Platform;

namespace Sugarworks.Desktop.Host;

/// <summary>
/// How a host's first scene takes the time away: <c>--away</c> in place of the stored time, and
/// none at all while recording, since a replay starts from the save as it was and must not
/// depend on when it is played.
/// </summary>
public static class AwayStart
{
    /// <summary>The scene's time-away runner, told what the command line asked; null when the scene has none.</summary>
    public static TimeAway_? Apply(Platform.Scene scene, Options options)
    {
        var away = scene.FindBehaviour<TimeAway_>();
        if (away == null) return null;
        if (options.RecordFile != null || options.ReplayFile != null) away.AskFor(0);
        else if (options.AwaySeconds is double seconds) away.AskFor(seconds);
        return away;
    }
}
