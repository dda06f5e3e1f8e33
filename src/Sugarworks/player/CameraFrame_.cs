using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Sugarworks.Economy;
using Sugarworks.Platform;
using Sugarworks.Tutorial;

namespace Sugarworks.Player;

/// <summary>
/// Frames the farm from the camera rig: sets how far back the camera sits (zoomed by the wheel and
/// the zoom keys, between a close view and one that shows the whole farm, remembered in the
/// settings; until the player zooms, far enough to show what the farm has so far) and keeps the rig
/// where the view shows no more than a thin border outside the farm. When the goal's place is out of
/// sight the view leans towards it, the character still in view. Runs after <see cref="Follow_"/>
/// on the same rig, so it bounds where the follow left it; the lean moves the camera under the rig,
/// not the rig the follow moves.
/// </summary>
public sealed class CameraFrame_ : Behaviour, IReportContributor
{
    /// <summary>The settings key of the zoom, a share from 0 (close) to 1 (the whole farm) in invariant digits.</summary>
    public const string ZoomSettingKey = "cameraZoom";
    /// <summary>Share of the zoom range one wheel notch or key press moves.</summary>
    public const float ZoomStep = 0.1f;
    /// <summary>How quickly the camera's distance eases to the asked zoom: the gap shrinks by e every 1/this seconds.</summary>
    const float ZoomEaseRate = 12f;
    /// <summary>A zoom is written to the settings once it has rested this long, not at every notch.</summary>
    const float SaveDelaySeconds = 0.5f;
    /// <summary>
    /// However the view is held over the farm, the character stays this share of the view's half-width inside
    /// its side edges (and at least <see cref="CharacterSideMargin"/> units), so what it walks to stays in sight.
    /// </summary>
    public const float CharacterSideShare = 0.4f;
    public const float CharacterSideMargin = 1.5f;
    /// <summary>How often what the farm has is measured again for the zoom, in seconds.</summary>
    const float ExtentCheckSeconds = 0.5f;
    /// <summary>Ground shown round what the farm has, in units, so its edge does not sit on the screen's.</summary>
    public const float ExtentBorder = 2f;
    /// <summary>The lean goes at most this share of the view's half-depth (and of its half-width) towards the goal.</summary>
    public const float LeanReach = 0.35f;
    /// <summary>A goal place this far inside the view's edge (units) counts as in sight.</summary>
    public const float InSightMargin = 1.5f;
    /// <summary>Leaning, the character may come this near the view's side (a share of the half-width), nearer than the follow keeps it.</summary>
    public const float LeanSideShare = 0.15f;
    /// <summary>How quickly the lean eases in and out: the gap shrinks by e every 1/this seconds.</summary>
    const float LeanEaseRate = 3f;

    /// <summary>The camera under the rig; it looks along its own forward axis at the rig's point.</summary>
    public Camera? view;
    /// <summary>Distance from the rig to the camera at the closest zoom, in units.</summary>
    public float closeDistance = 12f;
    /// <summary>Zoom share used when none is saved or the saved one cannot be read.</summary>
    public float defaultZoom = 0.4f;
    /// <summary>The ground the view is kept over (y ignored); the whole of it fits at the farthest zoom.</summary>
    public Bounds farm;
    /// <summary>The farm's buildings: the shown (bought) ones count as what the farm has.</summary>
    public BuildingsManager_? buildings;
    /// <summary>Places there from the start that count too (the upgrade pads).</summary>
    public Vector3[] fixedPlaces = Array.Empty<Vector3>();
    /// <summary>Says where the player's next goal is; the view leans towards it while it is out of sight.</summary>
    public GoalLine_? goal;

    float zoom;
    // The player has not zoomed (none saved): the zoom follows what the farm has.
    bool zoomFollowsFarm;
    float extentCountdown;
    Bounds extent;
    bool hasExtent;
    float farmZoom;
    Vector3 lean;
    float distance;
    float saveCountdown = -1f;
    float cachedAspect = -1f, cachedFarDistance;
    Follow_? follow;

    /// <summary>The zoom share asked for, 0 (close) to 1 (the whole farm).</summary>
    public float Zoom => zoom;
    /// <summary>The camera's distance from the rig this frame, in units.</summary>
    public float Distance => distance;
    /// <summary>Whether the zoom still follows what the farm has (the player has not zoomed).</summary>
    public bool ZoomFollowsFarm => zoomFollowsFarm;
    /// <summary>The ground the farm has so far, as last measured (with its border).</summary>
    public Bounds Extent => extent;
    /// <summary>Where the camera looks this frame, on the ground: the rig plus the lean.</summary>
    public Vector3 LookPoint => Transform.Position + lean;

    protected override void OnStart()
    {
        zoomFollowsFarm = !TryReadZoom(Scene.Services.Settings, out zoom);
        if (zoomFollowsFarm) zoom = defaultZoom;
        follow = GetBehaviour<Follow_>();
        MeasureExtent(Aspect());
        if (zoomFollowsFarm) zoom = MathF.Max(defaultZoom, farmZoom);
        distance = DistanceFor(zoom, Aspect());
    }

    protected override void OnLateFrame()
    {
        if (view == null) return;
        float aspect = Aspect();
        float asked = Scene.Input.Zoom;
        if (asked != 0f)
        {
            // Zooming in (positive steps) lowers the share.
            float next = Math.Clamp(zoom - asked * ZoomStep, 0f, 1f);
            if (next != zoom)
            {
                zoom = next;
                saveCountdown = SaveDelaySeconds;
            }
            zoomFollowsFarm = false;
        }
        extentCountdown -= DeltaTime;
        // A frame of no time (the window's first picture) measures anew, so that picture shows the farm as left.
        if (extentCountdown <= 0f || DeltaTime <= 0f) MeasureExtent(aspect);
        if (zoomFollowsFarm) zoom = MathF.Max(defaultZoom, farmZoom);
        if (saveCountdown >= 0f)
        {
            saveCountdown -= DeltaTime;
            if (saveCountdown < 0f) Scene.Services.Settings.SetString(ZoomSettingKey, zoom.ToString("0.###", CultureInfo.InvariantCulture));
        }

        float target = DistanceFor(zoom, aspect);
        distance = DeltaTime > 0f ? distance + (target - distance) * (1f - MathF.Exp(-ZoomEaseRate * DeltaTime)) : target;
        var forward = Vector3.Transform(Vector3.UnitZ, view.Transform.LocalRotation);
        // The follow eases towards the character from where the clamp left it, so the character's own
        // place, not the rig's, says what must stay in view.
        var character = follow?.followObject?.Transform.Position;
        var rig = Clamped(Transform.Position, distance, aspect, character);
        Transform.Position = rig;

        var wanted = LeanFor(rig, character, distance, aspect);
        lean += (wanted - lean) * (1f - MathF.Exp(-LeanEaseRate * DeltaTime));
        // The leaning view stays over the farm and keeps the character in sight, if nearer its edge than
        // the follow keeps it; leaning less where it must, not at all when even a little would lose it.
        var f = Footprint(distance, aspect);
        var look = Clamped(rig + lean, distance, aspect, character, LeanSideShare);
        for (int i = 0; i < 6 && character is { } c && !InSight(f, c - look); i++)
        {
            lean *= 0.5f;
            look = Clamped(rig + lean, distance, aspect, character, LeanSideShare);
        }
        if (character is { } seen && !InSight(f, seen - look)) look = rig;
        lean = look - rig;
        view.Transform.LocalPosition = -forward * distance + lean;
    }

    /// <summary>
    /// How far the view leans from the rig towards the goal's place: none while the place is in the
    /// rig's own view (or there is none); else towards it, at most <see cref="LeanReach"/> of the view's
    /// half-size, so the character stays in sight.
    /// </summary>
    public Vector3 LeanFor(Vector3 rig, Vector3? character, float atDistance, float aspect)
    {
        if (view == null || goal == null || goal.goalPlace is not { } place || !(follow?.followObject?.GetBehaviour<Player_>() is { })) return Vector3.Zero;
        var f = Footprint(atDistance, aspect);
        var rel = new Vector3(place.X - rig.X, 0f, place.Z - rig.Z);
        if (InSight(f, rel)) return Vector3.Zero;
        var from = character ?? rig;
        var toward = new Vector3(place.X - from.X, 0f, place.Z - from.Z);
        float halfDepth = (f.FarZ - f.NearZ) * 0.5f, halfWidth = (f.NearHalfWidth + f.FarHalfWidth) * 0.5f;
        float x = Math.Clamp(toward.X * 0.5f, -halfWidth * LeanReach, halfWidth * LeanReach);
        float z = Math.Clamp(toward.Z * 0.5f, -halfDepth * LeanReach, halfDepth * LeanReach);
        return new Vector3(x, 0f, z);
    }

    /// <summary>Whether a ground point at <paramref name="rel"/> from the look point lies inside the footprint, <see cref="InSightMargin"/> in.</summary>
    public static bool InSight(in GroundFootprint f, Vector3 rel)
    {
        if (rel.Z < f.NearZ + InSightMargin || rel.Z > f.FarZ - InSightMargin) return false;
        float row = (rel.Z - f.NearZ) / MathF.Max(f.FarZ - f.NearZ, 1e-3f);
        float halfWidth = f.NearHalfWidth + (f.FarHalfWidth - f.NearHalfWidth) * row;
        return MathF.Abs(rel.X) <= halfWidth - InSightMargin;
    }

    /// <summary>
    /// Measures the ground the farm has now (shown buildings and the fixed places, with a border; not
    /// the points still to buy, which stand all over a fresh farm) and the zoom share that shows it all.
    /// </summary>
    void MeasureExtent(float aspect)
    {
        extentCountdown = ExtentCheckSeconds;
        hasExtent = false;
        foreach (var p in fixedPlaces) Include(p);
        if (buildings != null)
        {
            IncludeShown(buildings.machines);
            IncludeShown(buildings.shelves);
            IncludeShown(buildings.trucks);
            IncludeShown(buildings.strawberryTrees);
            IncludeShown(buildings.orangeTrees);
            IncludeShown(buildings.blueberryTrees);
        }
        if (!hasExtent)
        {
            farmZoom = 0f;
            return;
        }
        extent = new Bounds(extent.Min - new Vector3(ExtentBorder, 0f, ExtentBorder), extent.Max + new Vector3(ExtentBorder, 0f, ExtentBorder));
        farmZoom = ShareShowing(extent, aspect);
    }

    void IncludeShown(Building_[] list)
    {
        foreach (var b in list)
            if (b != null && b.SceneObject.ActiveInHierarchy) Include(b.Transform.Position);
    }

    void Include(Vector3 p)
    {
        p.Y = 0f;
        if (!hasExtent)
        {
            extent = new Bounds(p, p);
            hasExtent = true;
            return;
        }
        extent = new Bounds(Vector3.Min(extent.Min, p), Vector3.Max(extent.Max, p));
    }

    /// <summary>The least zoom share whose view holds <paramref name="area"/>: deep enough, and as wide at its middle row.</summary>
    public float ShareShowing(Bounds area, float aspect)
    {
        if (view == null) return 0f;
        float depth = area.Max.Z - area.Min.Z, width = area.Max.X - area.Min.X;
        float low = 0f, high = 1f;
        for (int i = 0; i < 20; i++)
        {
            float mid = (low + high) * 0.5f;
            var f = Footprint(DistanceFor(mid, aspect), aspect);
            bool holds = f.FarZ - f.NearZ >= depth && f.NearHalfWidth + f.FarHalfWidth >= width;
            if (holds) high = mid; else low = mid;
        }
        return high;
    }

    /// <summary>The saved zoom share, or <paramref name="fallback"/> when it is missing, unreadable or out of range.</summary>
    public static float ReadZoom(ISettingsStore settings, float fallback) => TryReadZoom(settings, out float z) ? z : fallback;

    /// <summary>Whether a zoom share from 0 to 1 is saved, and which.</summary>
    public static bool TryReadZoom(ISettingsStore settings, out float zoom)
    {
        zoom = 0f;
        if (!settings.HasKey(ZoomSettingKey)) return false;
        string text = settings.GetString(ZoomSettingKey, "");
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out zoom) && zoom >= 0f && zoom <= 1f;
    }

    float Aspect()
    {
        var input = Scene.Input;
        return input.ScreenHeight > 0 ? MathF.Max((float)input.ScreenWidth / input.ScreenHeight, 0.1f) : 16f / 9f;
    }

    /// <summary>Camera distance for a zoom share: geometric from the close view to the one that shows the whole farm.</summary>
    public float DistanceFor(float share, float aspect)
    {
        if (aspect != cachedAspect)
        {
            cachedAspect = aspect;
            cachedFarDistance = MathF.Max(WholeFarmDistance(aspect), closeDistance);
        }
        float far = cachedFarDistance;
        return closeDistance * MathF.Pow(far / closeDistance, Math.Clamp(share, 0f, 1f));
    }

    /// <summary>The smallest distance at which the view's ground footprint holds the whole farm, for this aspect.</summary>
    public float WholeFarmDistance(float aspect)
    {
        if (view == null) return closeDistance;
        float low = 1f, high = 1000f;
        for (int i = 0; i < 40; i++)
        {
            float mid = (low + high) * 0.5f;
            if (Fits(Footprint(mid, aspect))) high = mid; else low = mid;
        }
        return high;
    }

    bool Fits(in GroundFootprint f)
    {
        float depth = farm.Max.Z - farm.Min.Z, halfWidth = (farm.Max.X - farm.Min.X) * 0.5f;
        // With the near edge on the farm's near side, the far edge must reach past its far side and the
        // near edge, the narrowest row, must span its width.
        return f.FarZ - f.NearZ >= depth && f.NearHalfWidth >= halfWidth;
    }

    /// <summary>Where the rig may stand so the view stays over the farm; across, the farm's middle when the view is wider than it.</summary>
    public Vector3 Clamped(Vector3 rig, float atDistance, float aspect, Vector3? character = null, float sideShare = CharacterSideShare)
    {
        var seen = character ?? rig;
        if (view == null) return rig;
        var f = Footprint(atDistance, aspect);
        float minZ = farm.Min.Z - f.NearZ, maxZ = farm.Max.Z - f.FarZ;
        // A view deeper than the farm keeps the farm's near edge at its bottom row: what spills over lies
        // beyond the far fence, where perspective makes it small.
        float z = minZ <= maxZ ? Math.Clamp(rig.Z, minZ, maxZ) : minZ;
        // The view's ground edges are straight: the half-width grows linearly from the near row to the far one.
        // Bound x by the far row, the widest, so the top corners stay over the farm too...
        float minX = farm.Min.X + f.FarHalfWidth, maxX = farm.Max.X - f.FarHalfWidth;
        float x = minX <= maxX ? Math.Clamp(rig.X, minX, maxX) : (farm.Min.X + farm.Max.X) * 0.5f;
        // ...but never so far that the character, on the row the rig was asked to look at, leaves the view.
        float row = Math.Clamp((seen.Z - z - f.NearZ) / MathF.Max(f.FarZ - f.NearZ, 1e-3f), 0f, 1f);
        float halfWidth = f.NearHalfWidth + (f.FarHalfWidth - f.NearHalfWidth) * row;
        float keep = MathF.Max(halfWidth - MathF.Max(CharacterSideMargin, halfWidth * sideShare), 0f);
        // (A rig asked past the farm's side, as a lagging follow may be, is held to the farm's edge less the margin.)
        float looked = Math.Clamp(seen.X, farm.Min.X + CharacterSideMargin, farm.Max.X - CharacterSideMargin);
        x = Math.Clamp(x, looked - keep, looked + keep);
        // By a side fence the character's own row still stops at the farm's border.
        float rowMinX = farm.Min.X + halfWidth, rowMaxX = farm.Max.X - halfWidth;
        if (rowMinX <= rowMaxX) x = Math.Clamp(x, rowMinX, rowMaxX);
        return new Vector3(x, rig.Y, z);
    }

    /// <summary>How far inside the view's side edges the character is kept, on a row <paramref name="halfWidth"/> wide each side.</summary>
    public static float CharacterMargin(float halfWidth) => MathF.Max(CharacterSideMargin, halfWidth * CharacterSideShare);

    /// <summary>The view's ground footprint relative to the rig: near and far rows (z) and their half-widths.</summary>
    public GroundFootprint Footprint(float atDistance, float aspect)
    {
        var rotation = view!.Transform.LocalRotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        float tanHalf = MathF.Tan(view.FieldOfView * Rotations.DegToRad * 0.5f);
        var eye = -forward * atDistance;
        var (nearZ, nearHalf) = Row(eye, forward, up, right, -tanHalf, tanHalf, aspect);
        var (farZ, farHalf) = Row(eye, forward, up, right, tanHalf, tanHalf, aspect);
        return new GroundFootprint(nearZ, farZ, nearHalf, farHalf);
    }

    /// <summary>Where the view's row at vertical tangent <paramref name="v"/> meets the ground, and half its width there.</summary>
    static (float z, float halfWidth) Row(Vector3 eye, Vector3 forward, Vector3 up, Vector3 right, float v, float tanHalf, float aspect)
    {
        var ray = forward + up * v;
        // A row above the horizon never meets the ground: treat it as far away.
        float down = -ray.Y;
        float t = down > 1e-4f ? eye.Y / down : 1e4f;
        var hit = eye + ray * t;
        float halfWidth = t * tanHalf * aspect * right.Length();
        return (hit.Z, halfWidth);
    }

    /// <summary>The zoom asked for and the camera's distance this frame, for the run report.</summary>
    public void WriteReport(Utf8JsonWriter writer)
    {
        writer.WriteStartObject("camera");
        writer.WriteNumber("zoom", MathF.Round(zoom, 4));
        writer.WriteNumber("distance", MathF.Round(distance, 3));
        writer.WriteEndObject();
    }
}
