using System.Numerics;
using Raylib_cs;

namespace Sugarworks.Desktop.Ui;

/// <summary>
/// Draws images whose material's shader is "ProgressBar": the material's properties go to the
/// shader's uniforms, then one quad covers the image's rectangle. Missing properties take the
/// widget's defaults (white fill, black back, roundness 0.5, border 0.15, full).
/// </summary>
public sealed unsafe class ProgressBarPainter : IDisposable
{
    public const string ShaderName = "ProgressBar";

    readonly Shader shader;
    readonly Texture2D white;
    readonly int mainColor, startColor, endColor, backColor, gradient, roundness, borderSize, fillAmount, size;

    public ProgressBarPainter(Texture2D white)
    {
        this.white = white;
        // No vertex shader of our own: Raylib's default passes the quad's texture coordinates through.
        var fragment = System.Text.Encoding.UTF8.GetBytes(ShaderSources.ProgressBarFragment + "\0");
        fixed (byte* fs = fragment) shader = Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
        mainColor = Raylib.GetShaderLocation(shader, "_MainColor");
        startColor = Raylib.GetShaderLocation(shader, "_StartColor");
        endColor = Raylib.GetShaderLocation(shader, "_EndColor");
        backColor = Raylib.GetShaderLocation(shader, "_BackColor");
        gradient = Raylib.GetShaderLocation(shader, "_Gradient");
        roundness = Raylib.GetShaderLocation(shader, "_Roundness");
        borderSize = Raylib.GetShaderLocation(shader, "_BorderSize");
        fillAmount = Raylib.GetShaderLocation(shader, "_FillAmount");
        size = Raylib.GetShaderLocation(shader, "_Size");
    }

    /// <summary>Draws the bar centred on the origin of the current transform, <paramref name="pixels"/> wide and high.</summary>
    public void Draw(Platform.Material material, Platform.Color tint, float imageFill, Vector2 pixels)
    {
        var m = material;
        Vector4 main = m.HasProperty("_MainColor") ? m.GetColor("_MainColor").ToVector4() : tint.ToVector4();
        Vector4 start = m.HasProperty("_StartColor") ? m.GetColor("_StartColor").ToVector4() : Vector4.One;
        Vector4 end = m.HasProperty("_EndColor") ? m.GetColor("_EndColor").ToVector4() : Vector4.One;
        Vector4 back = m.HasProperty("_BackColor") ? m.GetColor("_BackColor").ToVector4() : new Vector4(0, 0, 0, 1);
        var barSize = m.HasProperty("_Size") ? m.GetVector("_Size") : Vector4.Zero;
        if (barSize.X == 0 || barSize.Y == 0) barSize = new Vector4(pixels, 0, 0);
        Set(mainColor, main);
        Set(startColor, start);
        Set(endColor, end);
        Set(backColor, back);
        Set(gradient, m.GetFloat("_Gradient", 0f));
        Set(roundness, m.GetFloat("_Roundness", 0.5f));
        Set(borderSize, m.GetFloat("_BorderSize", 0.15f));
        Set(fillAmount, m.HasProperty("_FillAmount") ? m.GetFloat("_FillAmount") : imageFill);
        Set(size, barSize);
        Raylib.BeginShaderMode(shader);
        Raylib.DrawTexturePro(white, new Rectangle(0, 0, 1, 1), new Rectangle(-pixels.X / 2, -pixels.Y / 2, pixels.X, pixels.Y), Vector2.Zero, 0, Color.White);
        Raylib.EndShaderMode();
    }

    /// <summary>The bar with explicit colours, for the front end's own screens (the rewarded break).</summary>
    public void Draw(Vector2 pixels, float fill, Platform.Color start, Platform.Color end, Platform.Color back)
    {
        Set(mainColor, Vector4.One);
        Set(startColor, start.ToVector4());
        Set(endColor, end.ToVector4());
        Set(backColor, back.ToVector4());
        Set(gradient, 1f);
        Set(roundness, 1f);
        Set(borderSize, 0.2f);
        Set(fillAmount, fill);
        Set(size, new Vector4(pixels, 0, 0));
        Raylib.BeginShaderMode(shader);
        Raylib.DrawTexturePro(white, new Rectangle(0, 0, 1, 1), new Rectangle(-pixels.X / 2, -pixels.Y / 2, pixels.X, pixels.Y), Vector2.Zero, 0, Color.White);
        Raylib.EndShaderMode();
    }

    void Set(int location, Vector4 v) => Raylib.SetShaderValue(shader, location, v, ShaderUniformDataType.Vec4);
    void Set(int location, float f) => Raylib.SetShaderValue(shader, location, f, ShaderUniformDataType.Float);

    public void Dispose() => Raylib.UnloadShader(shader);
}
