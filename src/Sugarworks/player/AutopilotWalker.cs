using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Player;

/// <summary>
/// How the autopilot gets where its task is: it picks a spot wholly inside the task's touch
/// volume, follows the walkable surface's path there, replans when stuck, and steps out of a
/// volume and back in when a touch has to start afresh. It only ever produces a stick.
/// </summary>
public sealed class AutopilotWalker
{
    /// <summary>Horizontal distance, in units, at which a spot counts as reached.</summary>
    const float ArriveDistance = 0.15f;
    const float CornerReach = 0.25f;
    /// <summary>Walking this long without getting this much closer to the next corner counts as stuck.</summary>
    const float StuckSeconds = 1.2f;
    const float StuckProgress = 0.3f;
    const int MaxReplans = 3;
    const int MaxRetreats = 2;
    /// <summary>How far past a touch volume's edge a retreat goes, in units.</summary>
    const float RetreatMargin = 1.2f;
    /// <summary>Spots inside a touch volume are searched on a grid of this many steps a side.</summary>
    const int StandGridSteps = 7;
    const float StandSampleRadius = 0.2f;
    const float RetreatSampleRadius = 2f;
    /// <summary>Height of the character's touch sphere above its feet, and its radius.</summary>
    const float TouchHeight = 0.8f;
    const float TouchRadius = 0.45f;

    readonly Scene scene;
    readonly NavSurface nav;
    readonly Player_ player;
    readonly AutopilotProfile profile;
    Camera? camera;

    TriggerVolume? volume;
    Vector3 spot, retreatSpot;
    readonly List<Vector3> corners = new(NavAgent.PathRoom);
    int corner, progressCorner, retreats, replans;
    float bestDistance;
    double progressTime;
    // The sway of a walk off the shortest line: a slow swing of the heading, its phase new for every walk.
    float swayPhase;

    public AutopilotWalker(Scene scene, Player_ player, AutopilotProfile profile)
    {
        this.scene = scene;
        this.player = player;
        this.profile = profile;
        nav = scene.Navigation;
        camera = Camera.MainOf(scene);
    }

    /// <summary>At the task's spot, waiting for the touch to do its work.</summary>
    public bool Standing { get; private set; }
    /// <summary>Stepping out of the volume before walking back in.</summary>
    public bool Retreating { get; private set; }
    public double StandSince { get; private set; }
    /// <summary>Set when the path could not be followed even after replanning; the task should be given up.</summary>
    public bool GaveUp { get; private set; }
    public bool Walking => !Standing && !Retreating;

    /// <summary>Sets off for <paramref name="touch"/> (or, without one, <paramref name="fallback"/>).</summary>
    public void GoTo(TriggerVolume? touch, Vector3 fallback, bool needsFreshTouch, double now)
    {
        volume = touch;
        Standing = false;
        Retreating = false;
        GaveUp = false;
        retreats = 0;
        replans = 0;
        // Only a swaying profile draws from the scene's random source, so the others leave its sequence alone.
        swayPhase = profile.SwayDegrees > 0f ? scene.Random.Range(0f, MathF.Tau) : 0f;
        var from = player.Transform.Position;
        spot = touch != null && StandSpot(touch, from, out var inside) ? inside : fallback;
        // Touches count only when they start: standing inside already, step out first.
        if (touch != null && needsFreshTouch && IsTouching(touch)) StartRetreat(now);
        else Plan(spot, now);
    }

    /// <summary>Stands where the character is, with nothing to reach.</summary>
    public void StandStill(double now)
    {
        Clear();
        Standing = true;
        StandSince = now;
    }

    public void Clear()
    {
        volume = null;
        Standing = false;
        Retreating = false;
        GaveUp = false;
        corners.Clear();
    }

    /// <summary>Steps out and comes back; false once that was tried too often.</summary>
    public bool Retreat(double now)
    {
        if (retreats >= MaxRetreats || volume == null) return false;
        retreats++;
        StartRetreat(now);
        return true;
    }

    void StartRetreat(double now)
    {
        Standing = false;
        Retreating = true;
        var pos = player.Transform.Position;
        var bounds = volume!.WorldBounds;
        var center = bounds.Center;
        float reach = MathF.Max(bounds.Extents.X, bounds.Extents.Z) + TouchRadius + RetreatMargin;
        var away = new Vector3(pos.X - center.X, 0f, pos.Z - center.Z);
        away = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Vector3.UnitX;
        retreatSpot = pos;
        // Straight away from the volume first, then turning round until a walkable spot is found.
        for (int k = 0; k < 8; k++)
        {
            var dir = Vector3.Transform(away, Rotations.Euler(0f, 45f * k, 0f));
            if (nav.SamplePosition(new Vector3(center.X, pos.Y, center.Z) + dir * reach, RetreatSampleRadius, out var s) && !Contains(bounds, s, TouchRadius))
            {
                retreatSpot = s;
                break;
            }
        }
        Plan(retreatSpot, now);
    }

    /// <summary>The stick for this frame: towards the next corner, or still once standing.</summary>
    public Vector2 Steer(double now)
    {
        if (Standing || GaveUp || (corners.Count == 0 && !Retreating)) return Vector2.Zero;
        var pos = player.Transform.Position;
        while (corner < corners.Count && Flat(pos, corners[corner]) <= (corner == corners.Count - 1 ? ArriveDistance : CornerReach)) corner++;
        if (corner >= corners.Count)
        {
            Arrive(now);
            return Vector2.Zero;
        }

        var next = corners[corner];
        float d = Flat(pos, next);
        // Progress is measured towards the corner now aimed at.
        if (corner != progressCorner)
        {
            progressCorner = corner;
            bestDistance = d;
            progressTime = now;
        }
        else if (d < bestDistance - StuckProgress)
        {
            bestDistance = d;
            progressTime = now;
        }
        else if (now - progressTime > StuckSeconds)
        {
            if (++replans > MaxReplans)
            {
                GaveUp = true;
                return Vector2.Zero;
            }
            Plan(Retreating ? retreatSpot : spot, now);
            return Vector2.Zero;
        }
        var direction = new Vector3(next.X - pos.X, 0f, next.Z - pos.Z) / d;
        // Close to the corner the sway fades, so a spot is still reached.
        float sway = profile.SwayDegrees * MathF.Sin(swayPhase + (float)now * profile.SwayPerSecond) * MathF.Min(1f, d);
        if (sway != 0f) direction = Vector3.Transform(direction, Rotations.Euler(0f, sway, 0f));
        return StickFor(direction);
    }

    void Arrive(double now)
    {
        replans = 0;
        if (Retreating)
        {
            Retreating = false;
            Plan(spot, now);
            return;
        }
        Standing = true;
        StandSince = now;
    }

    void Plan(Vector3 target, double now)
    {
        nav.CalculatePath(player.Transform.Position, target, corners);
        if (corners.Count == 0) corners.Add(target);
        corner = 0;
        progressCorner = -1;
        progressTime = now;
    }

    /// <summary>The stick that walks along a world direction, undoing the camera's heading the character applies.</summary>
    Vector2 StickFor(Vector3 worldDirection)
    {
        if (camera == null || camera.IsDestroyed) camera = Camera.MainOf(scene);
        float yaw = camera != null ? camera.Transform.EulerAngles.Y : 0f;
        var local = Vector3.Transform(worldDirection, Rotations.Euler(0f, -yaw, 0f));
        return new Vector2(local.X, local.Z);
    }

    // ---- where to stand ----

    /// <summary>The walkable spot nearest to <paramref name="from"/> where the character's touch sphere is wholly inside the volume.</summary>
    bool StandSpot(TriggerVolume touch, Vector3 from, out Vector3 best)
    {
        var bounds = touch.WorldBounds;
        best = default;
        float nearest = float.MaxValue;
        for (int i = 0; i < StandGridSteps; i++)
        for (int j = 0; j < StandGridSteps; j++)
        {
            float x = bounds.Min.X + bounds.Size.X * (i + 0.5f) / StandGridSteps;
            float z = bounds.Min.Z + bounds.Size.Z * (j + 0.5f) / StandGridSteps;
            if (!nav.SamplePosition(new Vector3(x, from.Y, z), StandSampleRadius, out var s)) continue;
            if (!touch.ContainsPoint(s + Vector3.UnitY * TouchHeight)) continue;
            float d = Flat(from, s);
            if (d < nearest)
            {
                best = s;
                nearest = d;
            }
        }
        return nearest < float.MaxValue;
    }

    /// <summary>Whether the character's touch sphere may overlap the volume now (its box grown by the sphere).</summary>
    bool IsTouching(TriggerVolume touch) => Contains(touch.WorldBounds, player.Transform.Position, TouchRadius);

    static bool Contains(Bounds b, Vector3 p, float grow) =>
        p.X >= b.Min.X - grow && p.X <= b.Max.X + grow && p.Z >= b.Min.Z - grow && p.Z <= b.Max.Z + grow;

    public static float Flat(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
