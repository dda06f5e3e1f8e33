using System.Numerics;

namespace Sugarworks.Platform;

/// <summary>Runs the tweens of one scene after the routines of each frame.</summary>
public sealed class TweenRunner
{
    readonly Scene scene;
    readonly List<Tween> tweens = new();
    int cancelledSinceCompaction;

    internal TweenRunner(Scene scene) => this.scene = scene;

    internal Scene Scene => scene;

    /// <summary>World position to <paramref name="to"/>.</summary>
    public Tween Move(Transform t, Vector3 to, float duration) => Add(TweenKind.Position, t, duration, x => x.toVector = to);

    public Tween MoveLocal(Transform t, Vector3 to, float duration) => Add(TweenKind.LocalPosition, t, duration, x => x.toVector = to);

    /// <summary>One local axis (0 x, 1 y, 2 z) of the local position, e.g. the local height.</summary>
    public Tween MoveLocalAxis(Transform t, int axis, float to, float duration) =>
        Add(TweenKind.LocalAxis, t, duration, x => { x.axis = axis; x.toValue = to; });

    /// <summary>World position towards a target that may move during the flight; ends on the target.</summary>
    public Tween MoveFollowing(Transform t, Transform target, float duration) =>
        Add(TweenKind.FollowPosition, t, duration, x => x.follow = target);

    /// <summary>World rotation to <paramref name="to"/>.</summary>
    public Tween Rotate(Transform t, Quaternion to, float duration) => Add(TweenKind.Rotation, t, duration, x => x.toRotation = to);

    /// <summary>Turns by <paramref name="degrees"/> about a world axis through the object's pivot.</summary>
    public Tween RotateBy(Transform t, Vector3 worldAxis, float degrees, float duration) =>
        Add(TweenKind.RotateAround, t, duration, x => { x.toVector = Vector3.Normalize(worldAxis); x.toValue = degrees; });

    public Tween Scale(Transform t, Vector3 to, float duration) => Add(TweenKind.LocalScale, t, duration, x => x.toVector = to);

    /// <summary>One axis (0 x, 1 y, 2 z) of the local scale.</summary>
    public Tween ScaleAxis(Transform t, int axis, float to, float duration) =>
        Add(TweenKind.LocalScaleAxis, t, duration, x => { x.axis = axis; x.toValue = to; });

    /// <summary>A plain value from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onUpdate"/> each step.</summary>
    public Tween Value(SceneObject owner, float from, float to, float duration, Action<float> onUpdate)
    {
        var tw = Add(TweenKind.Value, owner.Transform, duration, x => { x.fromValue = from; x.toValue = to; });
        tw.onUpdate = onUpdate;
        return tw;
    }

    /// <summary>A cubic Bézier path in the parent's local space, from the current local position through two control points to the end.</summary>
    public Tween LocalBezier(Transform t, Vector3 control1, Vector3 control2, Vector3 end, float duration) =>
        Add(TweenKind.LocalBezier, t, duration, x => { x.control1 = control1; x.control2 = control2; x.toVector = end; });

    /// <summary>Cancels every tween of an object; each stops where it is.</summary>
    public void CancelAll(SceneObject obj)
    {
        if (obj.tweenCount <= 0) return;
        for (int i = 0; i < tweens.Count && obj.tweenCount > 0; i++)
        {
            var tw = tweens[i];
            if (tw.IsRunning && tw.owner == obj)
            {
                tw.Cancel();
                cancelledSinceCompaction++;
            }
        }
    }

    Tween Add(TweenKind kind, Transform t, float duration, Action<Tween> setup)
    {
        var tw = new Tween { kind = kind, owner = t.SceneObject, target = t, duration = MathF.Max(0f, duration) };
        setup(tw);
        t.SceneObject.tweenCount++;
        tweens.Add(tw);
        return tw;
    }

    internal void Update(float dt)
    {
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var tw = tweens[i];
            if (!tw.IsRunning) { cancelledSinceCompaction++; continue; }
            if (tw.owner.IsDestroyed) { tw.Cancel(); cancelledSinceCompaction++; continue; }
            Step(tw, dt);
        }
        if (cancelledSinceCompaction > 0 || tweens.Count > count)
        {
            tweens.RemoveAll(static tw => !tw.IsRunning);
            cancelledSinceCompaction = 0;
        }
    }

    void Step(Tween tw, float dt)
    {
        if (tw.delay > 0f)
        {
            tw.delay -= dt;
            if (tw.delay > 0f) return;
            dt = -tw.delay;
            tw.delay = 0f;
        }
        if (!tw.begun) Begin(tw);
        tw.elapsed += dt;

        float legs = tw.pingPong == 0 ? 1f : 2f;
        float total = tw.duration * legs;
        bool done = tw.pingPong >= 0 && tw.elapsed >= total;
        if (tw.pingPong < 0 && tw.duration > 0f) tw.elapsed %= total;

        float raw = tw.duration <= 0f ? 1f : Math.Clamp(tw.elapsed / tw.duration, 0f, legs);
        float progress = raw <= 1f ? raw : 2f - raw;
        if (done) progress = tw.pingPong == 0 ? 1f : 0f;
        Apply(tw, Easing.Evaluate(tw.ease, progress));

        if (!done) return;
        tw.Cancel();
        cancelledSinceCompaction++;
        tw.onComplete?.Invoke();
    }

    static void Begin(Tween tw)
    {
        tw.begun = true;
        var t = tw.target!;
        switch (tw.kind)
        {
            case TweenKind.Position or TweenKind.FollowPosition: tw.fromVector = t.Position; break;
            case TweenKind.LocalPosition or TweenKind.LocalBezier: tw.fromVector = t.LocalPosition; break;
            case TweenKind.LocalAxis: tw.fromValue = Component(t.LocalPosition, tw.axis); break;
            case TweenKind.Rotation or TweenKind.RotateAround: tw.fromRotation = t.Rotation; break;
            case TweenKind.LocalScale: tw.fromVector = t.LocalScale; break;
            case TweenKind.LocalScaleAxis: tw.fromValue = Component(t.LocalScale, tw.axis); break;
        }
    }

    static void Apply(Tween tw, float e)
    {
        var t = tw.target!;
        switch (tw.kind)
        {
            case TweenKind.Position: t.Position = Vector3.Lerp(tw.fromVector, tw.toVector, e); break;
            case TweenKind.LocalPosition: t.LocalPosition = Vector3.Lerp(tw.fromVector, tw.toVector, e); break;
            case TweenKind.LocalAxis: t.LocalPosition = WithComponent(t.LocalPosition, tw.axis, Lerp(tw.fromValue, tw.toValue, e)); break;
            case TweenKind.FollowPosition:
                if (tw.follow != null && !tw.follow.SceneObject.IsDestroyed) tw.toVector = tw.follow.Position;
                t.Position = Vector3.Lerp(tw.fromVector, tw.toVector, e);
                break;
            case TweenKind.Rotation: t.Rotation = Quaternion.Slerp(tw.fromRotation, tw.toRotation, e); break;
            case TweenKind.RotateAround:
                t.Rotation = Quaternion.CreateFromAxisAngle(tw.toVector, tw.toValue * e * Rotations.DegToRad) * tw.fromRotation;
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

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    static Vector3 WithComponent(Vector3 v, int axis, float value) => axis switch
    {
        0 => new Vector3(value, v.Y, v.Z),
        1 => new Vector3(v.X, value, v.Z),
        _ => new Vector3(v.X, v.Y, value),
    };
}
