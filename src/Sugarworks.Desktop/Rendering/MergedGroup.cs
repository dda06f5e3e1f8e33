using System.Numerics;
using Raylib_cs;

namespace Sugarworks.Desktop.Rendering;

/// <summary>
/// The frame's moving things of one kind of surface (see <see cref="SurfaceGroups"/>), written
/// into streamed meshes of up to 65,536 vertices each and drawn one call a mesh.
/// </summary>
public sealed class MergedGroup : IDisposable
{
    readonly List<StreamedMesh> meshes = new();
    int current;

    public MergedGroup(Platform.Material material) => Rebind(material);

    public Platform.Material Material { get; private set; } = null!;
    /// <summary>Frames in a row in which nothing was written; long-idle groups are dropped.</summary>
    public int IdleFrames { get; set; }
    public bool IsEmpty => meshes.Count == 0 || meshes[0].VertexCount == 0;
    /// <summary>The streamed meshes that hold something this frame.</summary>
    public int UsedMeshes => IsEmpty ? 0 : current + 1;

    /// <summary>Makes this (empty) group gather another surface, keeping its buffers.</summary>
    public void Rebind(Platform.Material material)
    {
        Material = material;
        IdleFrames = 0;
        Clear();
    }

    public void Clear()
    {
        for (int i = 0; i < meshes.Count; i++) meshes[i].Clear();
        current = 0;
    }

    /// <summary>Adds a placed copy of <paramref name="shape"/> in <paramref name="color"/>, its triangles that face away from <paramref name="eye"/> or cover no pixel centre left out.</summary>
    public void Add(MeshData shape, in Matrix4x4 placed, Color color, Vector3 eye, in PixelCentres centres = default)
    {
        if (meshes.Count == 0) meshes.Add(new StreamedMesh());
        if (!meshes[current].Fits(shape))
        {
            current++;
            if (current == meshes.Count) meshes.Add(new StreamedMesh());
        }
        meshes[current].Append(shape, placed, color, eye, centres);
    }

    /// <summary>Streamed mesh <paramref name="index"/> as written this frame, before it is sent.</summary>
    public StreamedMesh MeshAt(int index) => meshes[index];

    /// <summary>Sends mesh <paramref name="index"/> of this frame and returns it ready to draw.</summary>
    public Mesh Flush(int index) => meshes[index].Flush();

    public void Dispose()
    {
        foreach (var m in meshes) m.Dispose();
        meshes.Clear();
    }
}
