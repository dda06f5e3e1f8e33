using System.Numerics;

namespace Sugarworks.Platform;

/// <summary>
/// One running interpolation, made by <see cref="TweenRunner"/>. Configure it fluently right
/// after starting it (ease, delay, ping-pong, callbacks); it stops where it is when cancelled.
/// A tween object is never reused, so a handle kept after the end stays safely finished.
/// </summary>
public sealed class Tween
{
    internal TweenKind kind;
    internal TweenRunner runner = null!;
    internal SceneObject owner = null!;
    internal Transform? target;
    internal Transform? follow;
    internal Vector3 fromVector, toVector, control1, control2;
    internal Quaternion fromRotation, toRotation;
    internal float fromValue, toValue;
    internal int axis;
    internal float duration, elapsed, delay;
    internal bool begun;
    /// <summary>Frame of the scene clock in which the tween was started.</summary>
    internal long startFrame;
    internal Ease ease = Ease.Linear;
    /// <summary>0: plays once; 1: there and back once; -1: there and back forever.</summary>
    internal int pingPong;
    internal Action? onComplete;
    internal Action<float>? onUpdate;

    public bool IsRunning { get; internal set; } = true;
    public SceneObject Owner => owner;
    public float Duration => duration;

    public Tween SetEase(Ease value) { ease = value; return this; }

    /// <summary>Waits this many seconds of game time first; the start pose is taken when the wait is over.</summary>
    public Tween SetDelay(float seconds)
    {
        delay = MathF.Max(0f, seconds);
        if (delay > 0f && elapsed == 0f) begun = false;
        return this;
    }

    /// <summary>Plays to the end and back to the start once, then completes.</summary>
    public Tween PingPongOnce() { pingPong = 1; return this; }
    /// <summary>Plays to the end and back without end; it never completes.</summary>
    public Tween PingPongForever() { pingPong = -1; return this; }
    public Tween OnComplete(Action action) { onComplete = action; return this; }
    /// <summary>Called after each step with the tween's current plain value (or eased progress for other kinds).</summary>
    public Tween OnUpdate(Action<float> action) { onUpdate = action; return this; }

    /// <summary>Stops where it is; the completion callback does not run.</summary>
    public void Cancel()
    {
        if (!IsRunning) return;
        IsRunning = false;
        owner.tweenCount--;
        runner.NoteCancelled();
    }
}
