using System.Numerics;

namespace Sugarworks.Platform;

/// <summary>
/// How a surface is drawn: a shader by name and named colour, float, vector and texture-offset
/// properties that the front end passes to that shader. "_Color" is the main colour.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureOffsetProperty = "_MainTex_ST";

    readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    public Material(string name, Color color, string shader = "Lit")
    {
        Name = name;
        Shader = shader;
        SetColor(ColorProperty, color);
    }

    /// <summary>A copy with its own properties (a per-object instance of a shared material).</summary>
    public Material(Material other)
    {
        Name = other.Name;
        Shader = other.Shader;
        Texture = other.Texture;
        foreach (var kv in other.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in other.floats) floats[kv.Key] = kv.Value;
        Version = other.Version;
    }

    public string Name { get; set; }
    /// <summary>The shader the front end draws with: "Lit", "Unlit", "ProgressBar", "Conveyor", ….</summary>
    public string Shader { get; set; }
    /// <summary>Name of a procedural texture of the front end, or null for none.</summary>
    public string? Texture { get; set; }
    /// <summary>Bumped on every property change, so a renderer can cache uploads.</summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public void SetColor(string name, Color c) { vectors[name] = c.ToVector4(); Version++; }
    public Color GetColor(string name) => vectors.TryGetValue(name, out var v) ? new Color(v.X, v.Y, v.Z, v.W) : Color.White;
    public void SetVector(string name, Vector4 v) { vectors[name] = v; Version++; }
    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public void SetFloat(string name, float f) { floats[name] = f; Version++; }
    public float GetFloat(string name, float fallback = 0f) => floats.TryGetValue(name, out var f) ? f : fallback;
    public bool HasProperty(string name) => vectors.ContainsKey(name) || floats.ContainsKey(name);

    /// <summary>Texture offset of a texture property (the conveyor scrolls its main texture this way).</summary>
    public void SetTextureOffset(string name, Vector2 offset)
    {
        var st = vectors.TryGetValue(name, out var v) ? v : new Vector4(1, 1, 0, 0);
        vectors[name] = new Vector4(st.X, st.Y, offset.X, offset.Y);
        Version++;
    }

    public Vector2 GetTextureOffset(string name) =>
        vectors.TryGetValue(name, out var v) ? new Vector2(v.Z, v.W) : Vector2.Zero;

    public IReadOnlyDictionary<string, Vector4> Vectors => vectors;
    public IReadOnlyDictionary<string, float> Floats => floats;

    public override string ToString() => Name;
}
