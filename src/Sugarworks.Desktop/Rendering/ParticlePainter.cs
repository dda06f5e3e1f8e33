/*
 * Draws a frame's playing particle effects through rlgl's immediate-mode calls. Draw turns each
 * system's progress into elapsed seconds, a fade and a seed, then picks one motion method by the
 * effect's kind. Confetti, Sparkles and Puff derive every particle from Hash, read through Unit
 * and Signed, and emit it with Quad inside their own Begin and End; SpritePop sets a matrix and
 * leaves the drawing to SpritePainter. Only the camera's right and up axes are used here, so the
 * caller must already have its projection in place.
 */
using System.Numerics;
using Raylib_cs;
using Platform = Sugarworks.Platform;

namespace Sugarworks.Desktop.Rendering;

/// <summary>
/// Draws particle effects from their play progress alone: each particle's path is a closed-form
/// function of time and a per-effect seed, so nothing is simulated or stored. Billboards face
/// the camera; they are depth-tested but write no depth.
/// </summary>
public sealed class ParticlePainter
{
    const float Gravity = 9.8f;
    static readonly Color[] ConfettiColors =
    {
        new(255, 92, 138, 255), new(255, 210, 63, 255), new(92, 124, 250, 255),
        new(105, 219, 124, 255), new(255, 159, 28, 255), new(190, 110, 255, 255),
    };

    /// <summary>
    /// Texture of the sparkles and puffs. It is not unloaded here, so it must stay loaded while
    /// this painter draws.
    /// </summary>
    readonly Texture2D round;

    public ParticlePainter(Texture2D round) => this.round = round;

    /// <summary>
    /// Particles counted in the latest Draw, a popped sprite counting as one. Sparkles still
    /// waiting out their delay are included.
    /// </summary>
    public int Drawn { get; private set; }

    public void Draw(IReadOnlyList<PlacedBehaviour<Platform.ParticleSystem>> systems, in ViewProjection view)
    {
        Drawn = 0;
        if (systems.Count == 0) return;
        var right = view.Right;
        var up = view.Up;
        // Flushes what is already queued, because rlgl draws its batch later and the state changes
        // below would otherwise apply to earlier geometry too.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < systems.Count; i++)
        {
            var (ps, world) = systems[i];
            float t = ps.Progress * ps.Duration;
            // Full strength until three quarters of the play, then linear to nothing: progress 0.9
            // gives 0.1 / 0.25 = 0.4.
            float fade = Math.Clamp((1 - ps.Progress) / 0.25f, 0, 1);
            // Stays the same through one play, so particles keep their paths from frame to frame,
            // while a replay with another start time scatters them anew.
            uint seed = (uint)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(ps) ^ (uint)(ps.PlayStartedAt * 1000);
            var tint = ColorConvert.ToRaylib(ps.Color);
            var at = world.Translation;
            var effect = ps.Effect;
            switch (effect.Motion)
            {
                case Platform.ParticleMotion.Confetti: Confetti(at, t, fade, seed, tint, right, up, effect.Count, effect.Radius); break;
                case Platform.ParticleMotion.Sparkles: Sparkles(at, t, fade, seed, tint, right, up, effect.Count, effect.Radius); break;
                case Platform.ParticleMotion.Puff: Puff(at, ps.Progress, seed, right, up, effect.Count, effect.Radius); break;
                case Platform.ParticleMotion.SpritePop: SpritePop(at, ps.Progress, right, up, effect.Sprite, tint); break;
            }
        }
        // The particles must reach the GPU before culling and depth writes come back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Paper bits thrown up and out, tumbling down under gravity with air drag, resting on the ground.</summary>
    void Confetti(Vector3 at, float t, float fade, uint seed, Color tint, Vector3 right, Vector3 up, int count, float radius)
    {
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < count; i++)
        {
            uint h = Hash(seed, i);
            var v = new Vector3(Signed(h, 0) * 3f * radius, 4.5f + Unit(h, 1) * 3.5f, Signed(h, 2) * 3f * radius);
            // Drag makes horizontal speed decay: x = v (1 − e^(−k t)) / k.
            const float k = 1.6f;
            float spread = (1 - MathF.Exp(-k * t)) / k;
            // Height is v t − 2.695 t², gravity being scaled to 55%. Sideways travel levels off at
            // v / 1.6, so a speed of 3 never carries a bit past 1.875 units.
            var p = at + new Vector3(v.X * spread, v.Y * t - 0.5f * Gravity * t * t * 0.55f, v.Z * spread);
            // The floor is at world height 0.03, not relative to the effect's own position.
            p.Y = MathF.Max(p.Y, 0.03f);
            var color = SpritePainter.Multiply(ConfettiColors[h % ConfettiColors.Length], tint);
            float spin = Unit(h, 3) * 6.28f + t * (4 + Unit(h, 4) * 8);
            Quad(p, right, up, 0.14f, 0.08f, spin, ColorConvert.WithAlpha(color, fade));
        }
        Rlgl.End();
        Drawn += count;
    }

    /// <summary>Soft glints rising in a loose spiral around the point, twinkling as they go.</summary>
    void Sparkles(Vector3 at, float t, float fade, uint seed, Color color, Vector3 right, Vector3 up, int count, float radius)
    {
        Rlgl.SetTexture(round.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < count; i++)
        {
            uint h = Hash(seed, i);
            // Starts are staggered over up to 0.4 seconds; a glint whose turn has not come is
            // skipped.
            float delay = Unit(h, 0) * 0.4f;
            float life = t - delay;
            if (life <= 0) continue;
            float a = Unit(h, 1) * 6.28f + life * 2.5f;
            // The spiral opens from the centre to its full radius in the first third of a second.
            float r = radius * (0.3f + 0.7f * Unit(h, 2)) * MathF.Min(1, life * 3);
            var p = at + new Vector3(MathF.Cos(a) * r, 0.3f + life * (1.2f + Unit(h, 3)), MathF.Sin(a) * r);
            // Swings between 0.2 and 1 and drives both size and opacity; adding i puts neighbours
            // out of step.
            float twinkle = 0.6f + 0.4f * MathF.Sin(life * 18 + i);
            float size = (0.12f + 0.1f * Unit(h, 4)) * twinkle;
            Quad(p, right, up, size, size, 0, ColorConvert.WithAlpha(color, fade * twinkle));
        }
        Rlgl.End();
        Drawn += count;
    }

    /// <summary>A burst of grey-white clouds that swell and thin out.</summary>
    void Puff(Vector3 at, float progress, uint seed, Vector3 right, Vector3 up, int count, float radius)
    {
        Rlgl.SetTexture(round.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < count; i++)
        {
            uint h = Hash(seed, i);
            // The upward part is at least 0.41, so the vector is never zero and Normalize gives a
            // valid direction.
            var dir = Vector3.Normalize(new Vector3(Signed(h, 0), 0.4f + Unit(h, 1), Signed(h, 2)) + new Vector3(0, 0.01f, 0));
            // Eases out: at half progress the cloud has already done 0.75 of its growth and
            // travel.
            float grow = 1 - (1 - progress) * (1 - progress);
            var p = at + dir * grow * 0.9f * radius;
            float size = 0.35f + grow * 0.6f;
            byte g = (byte)(225 + h % 30);
            Quad(p, right, up, size, size, 0, new Color(g, g, g, (byte)(200 * (1 - progress))));
        }
        Rlgl.End();
        Drawn += count;
    }

    /// <summary>A sprite that pops up over the point, floats higher and fades.</summary>
    void SpritePop(Vector3 at, float progress, Vector3 right, Vector3 up, Platform.SpriteShape shape, Color tint)
    {
        // Scales up from zero over the first fifth of the play, overshooting full size before
        // settling.
        float pop = progress < 0.2f ? EaseOutBack(progress / 0.2f) : 1f;
        float alpha = Math.Clamp((1 - progress) / 0.3f, 0, 1);
        var centre = at + new Vector3(0, 0.4f + progress * 1.2f, 0);
        const float pixels = 100f;
        float unitsPerPixel = 0.8f * pop / pixels;
        // Sprite pixels (y down) onto the camera-facing plane; z is flattened like on a canvas.
        var m = new Matrix4x4(
            right.X * unitsPerPixel, right.Y * unitsPerPixel, right.Z * unitsPerPixel, 0,
            -up.X * unitsPerPixel, -up.Y * unitsPerPixel, -up.Z * unitsPerPixel, 0,
            0, 0, 0, 0,
            centre.X, centre.Y, centre.Z, 1);
        Rlgl.PushMatrix();
        // System.Numerics keeps the translation in the last row, while Raylib expects it in the
        // last column, hence the transpose.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(m));
        SpritePainter.Draw(shape, new Vector2(pixels, pixels), ColorConvert.WithAlpha(tint, alpha * tint.A / 255f), Platform.FillMethod.None, 1);
        Rlgl.PopMatrix();
        Drawn++;
    }

    /// <summary>
    /// Emits four corners counter-clockwise as the camera sees them, turned by spin radians within
    /// the camera's plane. Call it only between Begin with Quads and End.
    /// </summary>
    static void Quad(Vector3 p, Vector3 right, Vector3 up, float w, float h, float spin, Color c)
    {
        float cs = MathF.Cos(spin), sn = MathF.Sin(spin);
        var r = (right * cs + up * sn) * (w / 2);
        var u = (up * cs - right * sn) * (h / 2);
        // rlgl gives each vertex the colour and texture coordinate set last, so both come before
        // the vertex.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0, 0); Vertex(p - r + u);
        Rlgl.TexCoord2f(0, 1); Vertex(p - r - u);
        Rlgl.TexCoord2f(1, 1); Vertex(p + r - u);
        Rlgl.TexCoord2f(1, 0); Vertex(p + r + u);
    }

    static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    /// <summary>
    /// Runs from 0 at x = 0 to 1 at x = 1, passing above 1 on the way: x = 0.5 gives about 1.088.
    /// </summary>
    static float EaseOutBack(float x)
    {
        const float c1 = 1.70158f, c3 = c1 + 1;
        return 1 + c3 * MathF.Pow(x - 1, 3) + c1 * MathF.Pow(x - 1, 2);
    }

    /// <summary>
    /// Mixes seed and index so that neighbouring particles get unrelated bits; the same inputs give
    /// the same result every frame.
    /// </summary>
    static uint Hash(uint seed, int i)
    {
        uint h = seed ^ (uint)(i * 0x9E3779B1);
        h ^= h >> 16; h *= 0x7feb352d; h ^= h >> 15; h *= 0x846ca68b; h ^= h >> 16;
        return h;
    }

    /// <summary>A value in [0, 1] from a few bits of the hash, different for each channel.</summary>
    static float Unit(uint h, int channel) => ((h >> (channel * 5)) & 1023) / 1023f;

    /// <summary>
    /// Maps Unit onto −1 to 1. Each channel reads ten bits starting five further up, so adjacent
    /// channels share five; x and z use channels 0 and 2, which share none.
    /// </summary>
    static float Signed(uint h, int channel) => Unit(h, channel) * 2 - 1;
}
