using System.Numerics;

namespace Sugarworks.Platform;

/// <summary>
/// The state of one tween, owned and recycled by <see cref="TweenRunner"/>. Handles
/// (<see cref="Tween"/>) carry the generation they were made for, so a handle kept after its
/// tween ended never reaches the tween that later reuses this state.
/// </summary>
internal sealed class TweenState
{
    internal TweenKind kind;
    internal TweenRunner runner = null!;
    internal SceneObject owner = null!;
    internal Transform? target;
    internal Transform? follow;
    internal Vector3 fromVector, toVector, control1, control2;
    internal Quaternion fromRotation, toRotation;
    internal float fromValue, toValue;
    internal Axis axis;
    internal float duration, elapsed, delay;
    internal bool begun;
    internal bool running;
    /// <summary>A routine waits for this tween's end; its end lets the scene resume it in the same frame.</summary>
    internal bool awaited;
    internal int generation;
    /// <summary>Frame of the scene clock in which the tween was started.</summary>
    internal long startFrame;
    internal Ease ease;
    /// <summary>0: plays once; 1: there and back once; -1: there and back forever.</summary>
    internal int pingPong;
    internal Action? onComplete;
    internal Action<float>? onUpdate;
    // A completion with a state object: the caller's (static) delegate, its argument, and the
    // cached typed invoker that calls one with the other, so no closure is made per start.
    internal Delegate? completeWith;
    internal object? completeArgument;
    internal Action<Delegate, object>? completeInvoker;
    internal bool destroyAtEnd;

    /// <summary>Makes the state fresh for a new tween; the generation moves on so old handles stay finished.</summary>
    internal void Reset(TweenRunner owningRunner, TweenKind newKind, Transform t, float seconds, long frame)
    {
        generation++;
        kind = newKind;
        runner = owningRunner;
        owner = t.SceneObject;
        target = t;
        follow = null;
        fromVector = toVector = control1 = control2 = default;
        fromRotation = toRotation = default;
        fromValue = toValue = 0f;
        axis = Axis.X;
        duration = MathF.Max(0f, seconds);
        elapsed = delay = 0f;
        begun = false;
        running = true;
        awaited = false;
        startFrame = frame;
        ease = Ease.Linear;
        pingPong = 0;
        onComplete = null;
        onUpdate = null;
        completeWith = null;
        completeArgument = null;
        completeInvoker = null;
        destroyAtEnd = false;
    }

    internal void Cancel()
    {
        if (!running) return;
        running = false;
        owner.tweenCount--;
        runner.NoteEnded(this);
    }

    internal void RunCompletion()
    {
        onComplete?.Invoke();
        if (completeInvoker != null) completeInvoker(completeWith!, completeArgument!);
        if (destroyAtEnd) runner.Scene.Destroy(owner);
    }

    /// <summary>Drops the references a finished tween still holds, so a parked state keeps nothing alive.</summary>
    internal void Release()
    {
        owner = null!;
        target = follow = null;
        onComplete = null;
        onUpdate = null;
        completeWith = null;
        completeArgument = null;
        completeInvoker = null;
    }
}
