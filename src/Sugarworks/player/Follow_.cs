using Sugarworks.Platform;

namespace Sugarworks.Player;

/// <summary>
/// Camera rig follower: it closes a share of the way to its target, which gives a soft, lagging
/// follow. The share is given per frame of 60 fps and applied per elapsed time, so the view
/// trails a short key tap the same way at any frame rate.
/// </summary>
public sealed class Follow_ : Behaviour
{
    /// <summary>The frame length the follow's share is written for.</summary>
    public const float ReferenceFrameSeconds = 1f / 60f;

    /// <summary>The target; the rig stays put while it is empty.</summary>
    public SceneObject? followObject;
    /// <summary>Share of the remaining distance covered per 1/60 s, used clamped to [0, 1].</summary>
    public float speed;

    // Late, so the rig chases where the character stands after this frame's walk.
    protected override void OnLateFrame()
    {
        if (followObject == null) return;
        var p = Transform.Position;
        var t = followObject.Transform.Position;
        Transform.Position = p + (t - p) * ShareFor(speed, DeltaTime);
    }

    /// <summary>The share of the gap closed in <paramref name="seconds"/>: <paramref name="speed"/> per 1/60 s, compounded.</summary>
    public static float ShareFor(float speed, float seconds)
    {
        float s = Math.Clamp(speed, 0f, 1f);
        if (s >= 1f) return 1f;
        if (seconds <= 0f) return 0f;
        return 1f - MathF.Pow(1f - s, seconds / ReferenceFrameSeconds);
    }
}
