namespace Sugarworks.Desktop.Rendering;

/// <summary>
/// Surfaces without a texture of their own draw alike but for their colour, so the renderer
/// gathers them by kind (lit or not, opaque or see-through) instead of by material: one draw per
/// shape and kind, each copy bringing its own colour (an instance's spare matrix row, or a merged
/// mesh's vertex colours). A textured surface keeps its own material and draws.
/// </summary>
public sealed class SurfaceGroups
{
    public const string UnlitShader = "Unlit";
    /// <summary>Alpha below this draws in the see-through pass.</summary>
    public const float OpaqueAlpha = 0.999f;

    static readonly Platform.Material LitOpaque = new("Plain", Platform.Color.White);
    static readonly Platform.Material LitSeeThrough = new("PlainSeeThrough", new Platform.Color(1, 1, 1, 0.5f));
    static readonly Platform.Material UnlitOpaque = new("PlainUnlit", Platform.Color.White, UnlitShader);
    static readonly Platform.Material UnlitSeeThrough = new("PlainUnlitSeeThrough", new Platform.Color(1, 1, 1, 0.5f), UnlitShader);

    readonly Func<Platform.Material, bool> isPlain;

    public SurfaceGroups(TextureLibrary textures) => isPlain = m => textures.For(m).Id == textures.White.Id;

    /// <summary>Surfaces judged plain by <paramref name="isPlain"/>, without textures on the GPU.</summary>
    public SurfaceGroups(Func<Platform.Material, bool> isPlain) => this.isPlain = isPlain;

    /// <summary>Drawn in the second, see-through pass: any alpha short of opaque.</summary>
    public static bool SeeThrough(Platform.Material material) => material.Color.A < OpaqueAlpha;

    /// <summary>Whether the surface reads no texture of its own.</summary>
    public bool IsPlain(Platform.Material material) => isPlain(material);

    /// <summary>The material a surface's draws are gathered under: a shared one per kind for plain surfaces, its own otherwise.</summary>
    public Platform.Material GroupOf(Platform.Material material)
    {
        if (!IsPlain(material)) return material;
        bool lit = material.Shader != UnlitShader;
        return SeeThrough(material) ? (lit ? LitSeeThrough : UnlitSeeThrough) : (lit ? LitOpaque : UnlitOpaque);
    }

    /// <summary>Whether <paramref name="group"/> is one of the shared plain kinds, whose draws take each copy's colour.</summary>
    public static bool IsShared(Platform.Material group) =>
        ReferenceEquals(group, LitOpaque) || ReferenceEquals(group, LitSeeThrough) || ReferenceEquals(group, UnlitOpaque) || ReferenceEquals(group, UnlitSeeThrough);
}
