using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Sugarworks.Desktop.Rendering;

/// <summary>
/// The lit shader in one of its two forms (a plain surface or a textured one) with the Raylib
/// material it is drawn through; a surface's colour and texture go into the material's diffuse
/// map before each draw.
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    readonly int uvTransform, lighting, lightDir, lightColor, ambientSky, ambientGround, viewPos, fogColor, fogRange;

    /// <param name="plain">The form for surfaces without a texture of their own: no texture read, the whole colour worked out per vertex.</param>
    public LitShader(bool plain)
    {
        Shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex(plain), plain ? ShaderSources.PlainFragment : ShaderSources.TexturedFragment);
        uvTransform = Raylib.GetShaderLocation(Shader, "uvTransform");
        lighting = Raylib.GetShaderLocation(Shader, "lighting");
        lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        ambientSky = Raylib.GetShaderLocation(Shader, "ambientSky");
        ambientGround = Raylib.GetShaderLocation(Shader, "ambientGround");
        viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
        IsValid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
    }

    public Shader Shader { get; }
    public RlMaterial Material;
    /// <summary>False when the driver refused the program (Raylib then falls back to its default shader).</summary>
    public bool IsValid { get; }

    public void SetFrame(in FrameLighting l)
    {
        Raylib.SetShaderValue(Shader, lightDir, l.LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColor, l.LightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientSky, l.AmbientSky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientGround, l.AmbientGround, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, viewPos, l.ViewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogColor, l.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogRange, l.FogRange, ShaderUniformDataType.Vec2);
    }

    /// <summary>Colour, texture, texture tiling/offset (xy scale, zw offset) and whether light applies, for the next draws.</summary>
    public void SetSurface(Color color, Texture2D texture, Vector4 tilingOffset, bool lit)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        Raylib.SetShaderValue(Shader, uvTransform, tilingOffset, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, lighting, lit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        Raylib.MemFree(Material.Maps);
        Raylib.UnloadShader(Shader);
    }
}
