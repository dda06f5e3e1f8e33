using System.Numerics;

namespace Sugarworks.Platform;

/// <summary>
/// Walks its object over the scene's <see cref="NavSurface"/> to a destination, each frame in its
/// own frame handler: the path is planned at once when the destination is set (so a path is never
/// pending), followed corner by corner at <see cref="Speed"/>, reached with <see cref="Acceleration"/>
/// and braked to stand <see cref="StoppingDistance"/> short of the end. Walking agents step aside from
/// agents they overlap; they drop that near the end of their path so two agents can share a goal.
/// A destination that cannot be reached is walked towards as far as the surface allows, and
/// <see cref="RemainingDistance"/> still counts the gap to it. Distances are measured on the ground plane.
/// </summary>
public sealed class NavAgent : Behaviour
{
    /// <summary>How far from its position a warped agent looks for the surface, in units.</summary>
    public const float WarpSearchDistance = 2f;
    /// <summary>Slowest speed while braking, in units per second, so the last centimetres do not crawl.</summary>
    const float MinBrakingSpeed = 0.25f;
    /// <summary>A position moved by something else by more than this (units) makes the agent re-plan.</summary>
    const float MovedElsewhereTolerance = 1e-3f;
    /// <summary>The last step goes this much (units) past the stopping point, so "remaining &lt;= stopping" holds despite rounding.</summary>
    const float ArrivalMargin = 1e-3f;
    /// <summary>
    /// A walker whose way left has not shrunk by <see cref="StuckProgress"/> units in this many seconds
    /// is stuck in a squeeze (two meeting in a one-body gap): it stops keeping apart for
    /// <see cref="SqueezeThroughSeconds"/> and squeezes past.
    /// </summary>
    const float StuckSeconds = 2f;
    const float StuckProgress = 0.1f;
    const float SqueezeThroughSeconds = 1f;
    /// <summary>How far under a standing agent the surface is looked for when it stopped a hair off it, in units.</summary>
    const float StandingSurfaceReach = 0.3f;
    /// <summary>Speeds below this (units per second) leave the facing alone.</summary>
    const float TurningSpeedThreshold = 0.05f;

    /// <summary>Room for a path's corners from the start: most walks turn fewer times.</summary>
    public const int PathRoom = 16;

    // Path state: corners to walk through, the current one, and the lengths from each corner to the end.
    List<Vector3> corners = new(PathRoom);
    List<float> lengthAfter = new(PathRoom);
    int cornerIndex;
    Vector3 destination;
    Vector3 pathEnd;
    float gapToDestination;
    bool hasDestination;
    bool planned;
    int plannedVersion;
    float currentSpeed;
    Vector3 lastWrittenPosition;
    bool wroteLastPosition;
    NavPathStatus status = NavPathStatus.None;
    internal int snapshotIndex;
    // Progress of the walk, to tell a squeeze: the least way left seen lately, how long since it shrank, and
    // how long keeping apart stays off.
    float leastRemaining = float.MaxValue;
    float sinceProgress;
    float squeezeTime;

    /// <summary>Top walking speed in units per second.</summary>
    public float Speed { get; set; } = 3.5f;
    /// <summary>Speeding up and braking, in units per second squared.</summary>
    public float Acceleration { get; set; } = 8f;
    /// <summary>Turning rate of the object towards the walking direction, in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 360f;
    /// <summary>The agent stops this far (along the path) before the end of its path.</summary>
    public float StoppingDistance { get; set; }
    /// <summary>Radius of the agent's body for keeping apart from other agents.</summary>
    public float Radius { get; set; } = 0.4f;
    /// <summary>Turns the object to face where it walks.</summary>
    public bool UpdateRotation { get; set; } = true;
    /// <summary>Walking agents step aside from agents they overlap.</summary>
    public bool KeepApart { get; set; } = true;
    /// <summary>While stopped the agent keeps its path but does not walk.</summary>
    public bool IsStopped { get; set; }
    /// <summary>Velocity of the last frame's walk, in units per second.</summary>
    public Vector3 Velocity { get; private set; }
    /// <summary>Paths are planned at once when the destination is set, so this is always false.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Every agent answers it; on this surface no agent ever waits for a path.")]
    public bool PathPending => false;
    public bool HasPath => planned && status != NavPathStatus.None;
    public NavPathStatus PathStatus => status;
    /// <summary>The corners of the current path after the agent's position; do not keep the list.</summary>
    public ReadOnlyItems<Vector3> Corners => new(corners);
    public int CurrentCornerIndex => cornerIndex;
    /// <summary>The end of the current path: the destination, or the reachable point nearest to it.</summary>
    public Vector3 PathEnd => pathEnd;

    /// <summary>Where the agent is going; setting it plans a new path.</summary>
    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    /// <summary>Sets the destination and plans; false when no path at all could be found.</summary>
    public bool SetDestination(Vector3 target)
    {
        destination = target;
        hasDestination = true;
        leastRemaining = float.MaxValue;
        sinceProgress = 0f;
        planned = false;
        if (SceneObject?.Scene == null) return false;
        Replan();
        return HasPath;
    }

    /// <summary>Forgets the destination and the path; the agent stands.</summary>
    public void ResetPath()
    {
        hasDestination = false;
        planned = false;
        status = NavPathStatus.None;
        corners.Clear();
        lengthAfter.Clear();
        cornerIndex = 0;
        currentSpeed = 0f;
        Velocity = Vector3.Zero;
    }

    /// <summary>
    /// Distance still to walk to the destination: along the path to its end, plus the straight gap
    /// from the end to the destination when it cannot be reached. Without a path, the straight
    /// distance to the destination; without a destination, 0.
    /// </summary>
    public float RemainingDistance
    {
        get
        {
            if (!hasDestination) return 0f;
            var pos = Transform.Position;
            if (!HasPath) return Flat(destination - pos).Length();
            return AlongPathToEnd(pos) + gapToDestination;
        }
    }

    /// <summary>Moves the agent to the surface point nearest <paramref name="position"/> and re-plans; false (and no move) when no surface is near.</summary>
    public bool Warp(Vector3 position)
    {
        var nav = Scene.Physics.Navigation;
        if (!nav.SamplePosition(position, WarpSearchDistance, out var onSurface)) return false;
        Transform.Position = onSurface;
        lastWrittenPosition = onSurface;
        wroteLastPosition = true;
        currentSpeed = 0f;
        Velocity = Vector3.Zero;
        if (hasDestination) Replan();
        return true;
    }

    protected override void OnCreate()
    {
        // A copy's lists are its own, from the copier, with the template's room.
        corners.Clear();
        lengthAfter.Clear();
        wroteLastPosition = false;
        planned = false;
    }

    protected override void OnEnable() => Scene.Physics.Navigation.Separation.Add(this);

    protected override void OnDisable()
    {
        Scene.Physics.Navigation.Separation.Remove(this);
        currentSpeed = 0f;
        Velocity = Vector3.Zero;
    }

    void Replan()
    {
        var nav = Scene.Physics.Navigation;
        var from = Transform.Position;
        status = nav.Plan(from, destination, corners, out pathEnd);
        plannedVersion = nav.Version;
        planned = true;
        cornerIndex = 0;
        gapToDestination = status == NavPathStatus.Partial ? Flat(destination - pathEnd).Length() : 0f;
        lengthAfter.Clear();
        float sum = 0f;
        for (int i = corners.Count - 1; i >= 0; i--)
        {
            lengthAfter.Add(sum);
            if (i > 0) sum += Flat(corners[i] - corners[i - 1]).Length();
        }
        lengthAfter.Reverse();
        lastWrittenPosition = from;
        wroteLastPosition = true;
    }

    float AlongPathToEnd(Vector3 pos)
    {
        if (cornerIndex >= corners.Count) return 0f;
        return Flat(corners[cornerIndex] - pos).Length() + lengthAfter[cornerIndex];
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    protected override void OnFrame()
    {
        float dt = DeltaTime;
        var nav = Scene.Physics.Navigation;
        nav.EnsureBuilt();
        var pos = Transform.Position;
        if (hasDestination)
        {
            bool movedElsewhere = wroteLastPosition && Vector3.DistanceSquared(pos, lastWrittenPosition) > MovedElsewhereTolerance * MovedElsewhereTolerance;
            if (!planned || plannedVersion != nav.Version || movedElsewhere) Replan();
        }
        if (dt <= 0f) return;

        var start = pos;
        var heading = HasPath && cornerIndex < corners.Count ? Flat(corners[cornerIndex] - pos) : Vector3.Zero;
        float toEnd = HasPath ? AlongPathToEnd(pos) : 0f;
        bool walking = HasPath && !IsStopped && Speed > 0f && toEnd > StoppingDistance;
        if (walking)
        {
            float target = Speed;
            float brakingRoom = toEnd - StoppingDistance;
            target = MathF.Min(target, MathF.Max(MinBrakingSpeed, MathF.Sqrt(2f * MathF.Max(Acceleration, 1e-3f) * brakingRoom)));
            currentSpeed = currentSpeed > target ? target : MathF.Min(target, currentSpeed + Acceleration * dt);
            float step = currentSpeed * dt;
            if (step >= brakingRoom) step = MathF.Min(toEnd, brakingRoom + ArrivalMargin);
            pos = Advance(pos, step);
        }
        else currentSpeed = 0f;

        // Nearly there and someone stands on the spot: this is as near as it gets; stand beside them.
        if (walking && KeepApart && nav.AgentCount > 1 && toEnd < 2f * Radius + NavSeparation.PersonalSpace
            && nav.Separation.IsTaken(this, pathEnd, Radius))
        {
            EndPathAt(pos);
            walking = false;
        }
        var walked = pos;
        if (walking) WatchProgress(toEnd, dt);
        if (walking && squeezeTime > 0f) squeezeTime -= dt;
        else if (walking && KeepApart && nav.AgentCount > 1)
        {
            // Keeping apart fades out over the last two body radii of the path: an agent standing at
            // the end makes way for the rest (and a walker stuck there squeezes in).
            float weight = Math.Clamp((AlongPathToEnd(pos) - StoppingDistance) / MathF.Max(2f * Radius, 1e-3f), 0f, 1f);
            float headingLength = heading.Length();
            if (weight > 0f && headingLength > 1e-5f)
            {
                var pushed = pos + nav.Separation.Offset(this, start, Radius, heading / headingLength) * weight;
                // A wall on the right: pass on the left instead.
                if (!nav.IsStraightWalkable(pos, pushed))
                {
                    var left = pos + nav.Separation.Offset(this, start, Radius, heading / headingLength, passOnLeft: true) * weight;
                    if (nav.IsStraightWalkable(pos, left)) pushed = left;
                }
                var walkedTo = pos;
                if (nav.IsStraightWalkable(pos, pushed)) pos = pushed;
                // Pushed against a wall: slide along it rather than through the neighbour.
                else if (nav.SamplePosition(pushed, Vector3.Distance(pos, pushed), out var along) && nav.IsStraightWalkable(pos, along)) pos = along;
                // Pushed off the line to the next corner where the straight way there is blocked: plan again from here.
                if (pos != walkedTo && cornerIndex < corners.Count && !nav.IsStraightWalkable(pos, corners[cornerIndex])) planned = false;
            }
            walked = pos;
        }
        else if (!walking && KeepApart && nav.AgentCount > 1)
        {
            // A standing agent makes way too: two sharing a spot end side by side, and one stands
            // aside for a body walking through. It stays arrived where it was pushed to.
            var push = nav.Separation.Offset(this, start, Radius, Vector3.Zero);
            if (push.LengthSquared() > 1e-8f && StepAside(nav, pos, push, out var aside))
            {
                ShiftPathEnd(Flat(aside - pos));
                pos = aside;
            }
        }

        if (nav.TryGetHeight(pos, out float height)) pos.Y = height;
        // Making way is a shuffle, not a walk: it neither turns the agent nor counts as its speed.
        Velocity = Flat(walked - start) / dt;
        if (pos != start) Transform.Position = pos;
        lastWrittenPosition = pos;
        wroteLastPosition = true;

        if (UpdateRotation && Velocity.LengthSquared() > TurningSpeedThreshold * TurningSpeedThreshold) TurnTowards(Velocity, dt);
    }

    /// <summary>
    /// Where a standing agent pushed by <paramref name="push"/> can go: the push itself, or, against a
    /// wall, the same length along the wall (the push's larger side first). An agent stopped on the
    /// surface's edge may stand a hair off it; it steps from the surface point under it.
    /// </summary>
    static bool StepAside(NavSurface nav, Vector3 pos, Vector3 push, out Vector3 aside)
    {
        aside = pos;
        if (!nav.IsOnSurface(pos) && !nav.SamplePosition(pos, StandingSurfaceReach, out pos)) return false;
        float length = push.Length();
        if (nav.IsStraightWalkable(pos, pos + push))
        {
            aside = pos + push;
            return true;
        }
        var alongX = new Vector3(MathF.Sign(push.X) * length, 0f, 0f);
        var alongZ = new Vector3(0f, 0f, MathF.Sign(push.Z) * length);
        bool xFirst = MathF.Abs(push.X) >= MathF.Abs(push.Z);
        var first = xFirst ? alongX : alongZ;
        var second = xFirst ? alongZ : alongX;
        if (first != Vector3.Zero && nav.IsStraightWalkable(pos, pos + first))
        {
            aside = pos + first;
            return true;
        }
        if (second != Vector3.Zero && nav.IsStraightWalkable(pos, pos + second))
        {
            aside = pos + second;
            return true;
        }
        return false;
    }

    /// <summary>Counts how long the way left has not shrunk; too long, and the agent squeezes past its neighbours for a while.</summary>
    void WatchProgress(float remaining, float dt)
    {
        if (remaining < leastRemaining - StuckProgress)
        {
            leastRemaining = remaining;
            sinceProgress = 0f;
            return;
        }
        sinceProgress += dt;
        if (sinceProgress < StuckSeconds) return;
        squeezeTime = SqueezeThroughSeconds;
        sinceProgress = 0f;
        leastRemaining = remaining;
    }

    /// <summary>Ends the path where the agent is now: it has arrived, short of a spot taken by another.</summary>
    void EndPathAt(Vector3 pos)
    {
        if (corners.Count == 0) return;
        cornerIndex = corners.Count - 1;
        corners[cornerIndex] = pos;
        pathEnd = pos;
    }

    /// <summary>Moves the path's end with an agent pushed aside while standing, so it does not walk back.</summary>
    void ShiftPathEnd(Vector3 push)
    {
        if (!HasPath || corners.Count == 0) return;
        corners[^1] += push;
        pathEnd += push;
    }

    /// <summary>Moves along the corners by up to <paramref name="distance"/>, passing corners on the way.</summary>
    Vector3 Advance(Vector3 pos, float distance)
    {
        while (distance > 0f && cornerIndex < corners.Count)
        {
            var corner = corners[cornerIndex];
            var to = Flat(corner - pos);
            float len = to.Length();
            if (len <= distance)
            {
                pos = new Vector3(corner.X, pos.Y, corner.Z);
                distance -= len;
                if (cornerIndex < corners.Count - 1) cornerIndex++;
                else break;
                continue;
            }
            pos += to * (distance / len);
            distance = 0f;
        }
        return pos;
    }

    void TurnTowards(Vector3 direction, float dt)
    {
        var current = Transform.Rotation;
        var wanted = Rotations.LookRotation(Flat(direction));
        float angle = Rotations.Angle(current, wanted);
        if (angle < 1e-3f) return;
        float t = MathF.Min(1f, AngularSpeed * dt / angle);
        Transform.Rotation = Quaternion.Slerp(current, wanted, t);
    }
}
