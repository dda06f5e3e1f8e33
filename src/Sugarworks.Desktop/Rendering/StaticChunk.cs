using Raylib_cs;

namespace Sugarworks.Desktop.Rendering;

/// <summary>Static scenery of one kind of surface in one patch of ground, merged into one mesh in world space.</summary>
public sealed class StaticChunk
{
    public StaticChunk(Mesh mesh, Platform.Material material, Platform.Bounds bounds)
    {
        Mesh = mesh;
        Material = material;
        Bounds = bounds;
    }

    public Mesh Mesh { get; }
    public Platform.Material Material { get; }
    public Platform.Bounds Bounds { get; }
}
