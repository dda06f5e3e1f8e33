using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Sugarworks.Platform;

namespace Sugarworks.Player;

/// <summary>
/// Frames the farm from the camera rig: sets how far back the camera sits (zoomed by the wheel and
/// the zoom keys, between a close view and one that shows the whole farm, remembered in the
/// settings) and keeps the rig where the view shows no more than a thin border outside the farm.
/// Runs after <see cref="Follow_"/> on the same rig, so it bounds where the follow left it.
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

    /// <summary>The camera under the rig; it looks along its own forward axis at the rig's point.</summary>
    public Camera? view;
    /// <summary>Distance from the rig to the camera at the closest zoom, in units.</summary>
    public float closeDistance = 12f;
    /// <summary>Zoom share used when none is saved or the saved one cannot be read.</summary>
    public float defaultZoom = 0.4f;
    /// <summary>The ground the view is kept over (y ignored); the whole of it fits at the farthest zoom.</summary>
    public Bounds farm;

    float zoom;
    float distance;
    float saveCountdown = -1f;
    float cachedAspect = -1f, cachedFarDistance;
    Follow_? follow;

    /// <summary>The zoom share asked for, 0 (close) to 1 (the whole farm).</summary>
    public float Zoom => zoom;
    /// <summary>The camera's distance from the rig this frame, in units.</summary>
    public float Distance => distance;

    protected override void OnStart()
    {
        zoom = ReadZoom(Scene.Services.Settings, defaultZoom);
        follow = GetBehaviour<Follow_>();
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
        }
        if (saveCountdown >= 0f)
        {
            saveCountdown -= DeltaTime;
            if (saveCountdown < 0f) Scene.Services.Settings.SetString(ZoomSettingKey, zoom.ToString("0.###", CultureInfo.InvariantCulture));
        }

        float target = DistanceFor(zoom, aspect);
        distance += (target - distance) * (1f - MathF.Exp(-ZoomEaseRate * DeltaTime));
        var forward = Vector3.Transform(Vector3.UnitZ, view.Transform.LocalRotation);
        view.Transform.LocalPosition = -forward * distance;
        // The follow eases towards the character from where the clamp left it, so the character's own
        // place, not the rig's, says what must stay in view.
        var character = follow?.followObject?.Transform.Position;
        Transform.Position = Clamped(Transform.Position, distance, aspect, character);
    }

    /// <summary>The saved zoom share, or <paramref name="fallback"/> when it is missing, unreadable or out of range.</summary>
    public static float ReadZoom(ISettingsStore settings, float fallback)
    {
        if (!settings.HasKey(ZoomSettingKey)) return fallback;
        string text = settings.GetString(ZoomSettingKey, "");
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float z) && z >= 0f && z <= 1f ? z : fallback;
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
    public Vector3 Clamped(Vector3 rig, float atDistance, float aspect, Vector3? character = null)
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
        float keep = MathF.Max(halfWidth - CharacterMargin(halfWidth), 0f);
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
