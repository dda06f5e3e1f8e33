using System.Numerics;

namespace Sugarworks.Platform;

/// <summary>
/// Runs the tweens of one scene after the routines of each frame. A tween starts from the pose its
/// object has when it is started (or when its delay runs out) and then follows game time: a tween
/// of s seconds ends in the frame in which a routine that started it and waited s seconds resumes,
/// wherever in a frame it was started. So a tween started during a frame takes its first step in
/// the next one.
/// </summary>
public sealed class TweenRunner
{
    /// <summary>Slack on the end time, so frame times summed in single precision do not end a tween a frame late.</summary>
    const float EndToleranceSeconds = 1e-5f;

    readonly Scene scene;
    readonly List<TweenState> tweens = new();
    // Finished states waiting to serve a new tween, so starting one allocates nothing; it has room
    // for every state made, so parking them all grows nothing.
    readonly Stack<TweenState> free = new();
    int statesMade;
    int endedSinceCompaction;

    internal TweenRunner(Scene scene) => this.scene = scene;

    internal Scene Scene => scene;

    /// <summary>Tweens started and not yet completed or cancelled (including delayed ones).</summary>
    public int RunningCount => tweens.Count - endedSinceCompaction;

    /// <summary>World position to <paramref name="to"/>.</summary>
    public Tween Move(Transform t, Vector3 to, float duration)
    {
        var tw = Add(TweenKind.Position, t, duration);
        tw.toVector = to;
        return Begin(tw);
    }

    public Tween MoveLocal(Transform t, Vector3 to, float duration)
    {
        var tw = Add(TweenKind.LocalPosition, t, duration);
        tw.toVector = to;
        return Begin(tw);
    }

    /// <summary>One axis of the local position, e.g. the local height.</summary>
    public Tween MoveLocalAxis(Transform t, Axis axis, float to, float duration)
    {
        var tw = Add(TweenKind.LocalAxis, t, duration);
        tw.axis = CheckAxis(axis);
        tw.toValue = to;
        return Begin(tw);
    }

    /// <summary>World position towards a target that may move during the flight; ends on the target.</summary>
    public Tween MoveFollowing(Transform t, Transform target, float duration)
    {
        var tw = Add(TweenKind.FollowPosition, t, duration);
        tw.follow = target;
        tw.toVector = target.Position;
        return Begin(tw);
    }

    /// <summary>World rotation to <paramref name="to"/>, the short way round.</summary>
    public Tween Rotate(Transform t, Quaternion to, float duration)
    {
        var tw = Add(TweenKind.Rotation, t, duration);
        tw.toRotation = to;
        return Begin(tw);
    }

    /// <summary>Local rotation to <paramref name="to"/>, the short way round.</summary>
    public Tween RotateLocal(Transform t, Quaternion to, float duration)
    {
        var tw = Add(TweenKind.LocalRotation, t, duration);
        tw.toRotation = to;
        return Begin(tw);
    }

    /// <summary>
    /// Turns by <paramref name="degrees"/> about a world axis through the object's pivot. The angle
    /// itself is interpolated, so 270° really turns three quarters round rather than 90° back.
    /// </summary>
    public Tween RotateBy(Transform t, Vector3 worldAxis, float degrees, float duration)
    {
        if (worldAxis.LengthSquared() < 1e-12f) throw new ArgumentException("The axis of a turn must not be zero.", nameof(worldAxis));
        var tw = Add(TweenKind.RotateAround, t, duration);
        tw.toVector = Vector3.Normalize(worldAxis);
        tw.toValue = degrees;
        return Begin(tw);
    }

    public Tween Scale(Transform t, Vector3 to, float duration)
    {
        var tw = Add(TweenKind.LocalScale, t, duration);
        tw.toVector = to;
        return Begin(tw);
    }

    /// <summary>One axis of the local scale.</summary>
    public Tween ScaleAxis(Transform t, Axis axis, float to, float duration)
    {
        var tw = Add(TweenKind.LocalScaleAxis, t, duration);
        tw.axis = CheckAxis(axis);
        tw.toValue = to;
        return Begin(tw);
    }

    /// <summary>A plain value from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onUpdate"/> each step.</summary>
    public Tween Value(SceneObject owner, float from, float to, float duration, Action<float> onUpdate)
    {
        var tw = Add(TweenKind.Value, owner.Transform, duration);
        tw.fromValue = from;
        tw.toValue = to;
        tw.onUpdate = onUpdate;
        return Begin(tw);
    }

    /// <summary>A cubic Bézier path in the parent's local space, from the current local position through two control points to the end.</summary>
    public Tween LocalBezier(Transform t, Vector3 control1, Vector3 control2, Vector3 end, float duration)
    {
        var tw = Add(TweenKind.LocalBezier, t, duration);
        tw.control1 = control1;
        tw.control2 = control2;
        tw.toVector = end;
        return Begin(tw);
    }

    /// <summary>Cancels every tween of an object; each stops where it is and none calls its completion.</summary>
    public void CancelAll(SceneObject obj)
    {
        if (obj.tweenCount <= 0) return;
        for (int i = 0; i < tweens.Count && obj.tweenCount > 0; i++)
        {
            var tw = tweens[i];
            if (tw.running && tw.owner == obj) tw.Cancel();
        }
    }

    /// <summary>
    /// Makes tween states ahead of need until <paramref name="spares"/> wait, at most
    /// <paramref name="most"/> now, and room in the running list for as many; returns how many it
    /// made. A prepared state serves a tween exactly as a new one would.
    /// </summary>
    public int Prepare(int spares, int most = int.MaxValue)
    {
        int made = 0;
        while (free.Count < spares && made < most)
        {
            free.Push(NewState());
            made++;
        }
        if (tweens.Capacity < spares) tweens.Capacity = spares;
        return made;
    }

    TweenState Add(TweenKind kind, Transform t, float duration)
    {
        var tw = free.Count > 0 ? free.Pop() : NewState();
        tw.Reset(this, kind, t, duration, scene.Clock.Frame);
        t.SceneObject.tweenCount++;
        tweens.Add(tw);
        return tw;
    }

    TweenState NewState()
    {
        free.EnsureCapacity(++statesMade);
        return new TweenState();
    }

    internal void NoteEnded(TweenState tw)
    {
        endedSinceCompaction++;
        if (tw.awaited) scene.NoteAwaitedTweenEnded();
    }

    internal void Update(float dt)
    {
        // The clock already holds this frame's time, so a tween started during this frame (callbacks
        // of this loop included) has not yet lived through any of it.
        long frame = scene.Clock.Frame;
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var tw = tweens[i];
            if (!tw.running) continue;
            if (tw.owner.IsDestroyed) { tw.Cancel(); continue; }
            if (tw.startFrame == frame) continue;
            Step(tw, dt);
        }
        if (endedSinceCompaction > 0) Compact();
    }

    /// <summary>Drops ended tweens from the list, keeping the order of the rest, and parks their states for reuse.</summary>
    void Compact()
    {
        int kept = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var tw = tweens[i];
            if (tw.running)
            {
                tweens[kept++] = tw;
                continue;
            }
            tw.Release();
            free.Push(tw);
        }
        tweens.RemoveRange(kept, tweens.Count - kept);
        endedSinceCompaction = 0;
    }

    static void Step(TweenState tw, float dt)
    {
        if (tw.delay > 0f)
        {
            tw.delay -= dt;
            if (tw.delay > 0f) return;
            dt = -tw.delay;
            tw.delay = 0f;
        }
        if (!tw.begun) BeginPose(tw);
        tw.elapsed += dt;

        float legs = tw.pingPong == 0 ? 1f : 2f;
        float total = tw.duration * legs;
        bool done = tw.pingPong >= 0 && tw.elapsed + EndToleranceSeconds >= total;
        if (tw.pingPong < 0 && tw.duration > 0f) tw.elapsed %= total;

        float raw = tw.duration <= 0f ? 1f : Math.Clamp(tw.elapsed / tw.duration, 0f, legs);
        float progress = raw <= 1f ? raw : 2f - raw;
        if (done) progress = tw.pingPong == 0 ? 1f : 0f;
        Apply(tw, Easing.Evaluate(tw.ease, progress));

        // The update callback may have cancelled this tween; then it must not complete.
        if (!done || !tw.running) return;
        tw.Cancel();
        tw.RunCompletion();
    }

    static Tween Begin(TweenState tw)
    {
        BeginPose(tw);
        return new Tween(tw);
    }

    static void BeginPose(TweenState tw)
    {
        tw.begun = true;
        var t = tw.target!;
        switch (tw.kind)
        {
            case TweenKind.Position or TweenKind.FollowPosition: tw.fromVector = t.Position; break;
            case TweenKind.LocalPosition or TweenKind.LocalBezier: tw.fromVector = t.LocalPosition; break;
            case TweenKind.LocalAxis: tw.fromValue = Component(t.LocalPosition, tw.axis); break;
            case TweenKind.Rotation or TweenKind.RotateAround: tw.fromRotation = t.Rotation; break;
            case TweenKind.LocalRotation: tw.fromRotation = t.LocalRotation; break;
            case TweenKind.LocalScale: tw.fromVector = t.LocalScale; break;
            case TweenKind.LocalScaleAxis: tw.fromValue = Component(t.LocalScale, tw.axis); break;
        }
    }

    static void Apply(TweenState tw, float e)
    {
        var t = tw.target!;
        switch (tw.kind)
        {
            case TweenKind.Position: t.Position = Vector3.Lerp(tw.fromVector, tw.toVector, e); break;
            case TweenKind.LocalPosition: t.LocalPosition = Vector3.Lerp(tw.fromVector, tw.toVector, e); break;
            case TweenKind.LocalAxis: t.LocalPosition = WithComponent(t.LocalPosition, tw.axis, Lerp(tw.fromValue, tw.toValue, e)); break;
            case TweenKind.FollowPosition:
                // A target that goes away leaves the flight heading for where it was last seen.
                if (tw.follow != null && !tw.follow.SceneObject.IsDestroyed) tw.toVector = tw.follow.Position;
                t.Position = Vector3.Lerp(tw.fromVector, tw.toVector, e);
                break;
            case TweenKind.Rotation: t.Rotation = Quaternion.Slerp(tw.fromRotation, tw.toRotation, e); break;
            case TweenKind.LocalRotation: t.LocalRotation = Quaternion.Slerp(tw.fromRotation, tw.toRotation, e); break;
            case TweenKind.RotateAround:
                t.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(tw.toVector, tw.toValue * e * Rotations.DegToRad) * tw.fromRotation);
                break;
            case TweenKind.LocalScale: t.LocalScale = Vector3.Lerp(tw.fromVector, tw.toVector, e); break;
            case TweenKind.LocalScaleAxis: t.LocalScale = WithComponent(t.LocalScale, tw.axis, Lerp(tw.fromValue, tw.toValue, e)); break;
            case TweenKind.LocalBezier:
            {
                float u = 1f - e;
                t.LocalPosition = u * u * u * tw.fromVector + 3f * u * u * e * tw.control1 + 3f * u * e * e * tw.control2 + e * e * e * tw.toVector;
                break;
            }
        }
        tw.onUpdate?.Invoke(tw.kind == TweenKind.Value ? Lerp(tw.fromValue, tw.toValue, e) : e);
    }

    static Axis CheckAxis(Axis axis) =>
        axis is >= Axis.X and <= Axis.Z ? axis : throw new ArgumentOutOfRangeException(nameof(axis), axis, "An axis is X, Y or Z.");

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    static float Component(Vector3 v, Axis axis) => axis switch { Axis.X => v.X, Axis.Y => v.Y, _ => v.Z };

    static Vector3 WithComponent(Vector3 v, Axis axis, float value) => axis switch
    {
        Axis.X => new Vector3(value, v.Y, v.Z),
        Axis.Y => new Vector3(v.X, value, v.Z),
        _ => new Vector3(v.X, v.Y, value),
    };
}
