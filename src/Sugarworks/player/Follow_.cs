using Sugarworks.Platform;

namespace Sugarworks.Player;

/// <summary>
/// Camera rig follower: every frame it closes a fixed share of the way to its target, which
/// gives a soft, lagging follow. The share is per frame, not per second, so the follow is
/// tighter at higher frame rates; the window runs at its frame cap, where the share was tuned.
/// </summary>
public sealed class Follow_ : Behaviour
{
    /// <summary>The target; the rig stays put while it is empty.</summary>
    public SceneObject? followObject;
    /// <summary>Share of the remaining distance covered per frame, used clamped to [0, 1].</summary>
    public float speed;

    // Late, so the rig chases where the character stands after this frame's walk.
    protected override void OnLateFrame()
    {
        if (followObject == null) return;
        var p = Transform.Position;
        var t = followObject.Transform.Position;
        Transform.Position = p + (t - p) * Math.Clamp(speed, 0f, 1f);
    }
}
