using System.Numerics;
using Raylib_cs;

namespace Sugarworks.Desktop.Rendering;

/// <summary>
/// Static renderers merged once into one mesh per kind of surface and ground patch (plain
/// surfaces of every colour together, their colours in the vertices; a textured material by
/// itself), so scenery costs a handful of draw calls; merged again when the collector's static
/// signature changes (a static object moved, toggled, came, went or changed colour). Patches
/// keep culling useful on a large farm.
/// </summary>
public sealed class StaticGeometry : IDisposable
{
    /// <summary>Side of a ground patch in world units.</summary>
    public const float PatchSize = 24f;

    readonly Func<Platform.MeshShape, MeshDetail, MeshData> shapeData;
    readonly SurfaceGroups surfaces;
    readonly List<StaticChunk> chunks = new();
    ulong builtSignature;
    bool built;

    public StaticGeometry(Func<Platform.MeshShape, MeshDetail, MeshData> shapeData, SurfaceGroups surfaces)
    {
        this.shapeData = shapeData;
        this.surfaces = surfaces;
    }

    public IReadOnlyList<StaticChunk> Chunks => chunks;
    /// <summary>The widest level slab of the scenery, for leaving out a sky it hides.</summary>
    public GroundCover Ground { get; } = new();
    public int Rebuilds { get; private set; }

    /// <summary>Merges again if the static renderers changed since the last merge.</summary>
    public void Update(IReadOnlyList<RenderItem> items, ulong signature)
    {
        if (built && signature == builtSignature) return;
        Rebuild(items);
        builtSignature = signature;
        built = true;
    }

    void Rebuild(IReadOnlyList<RenderItem> items)
    {
        Unload();
        Rebuilds++;
        Ground.Clear();
        var open = new Dictionary<(Platform.Material, int, int), MeshData>();
        for (int i = 0; i < items.Count; i++)
        {
            var (renderer, world) = items[i];
            var centre = Vector3.Transform(renderer.Model!.LocalBounds.Center, world);
            int px = (int)MathF.Floor(centre.X / PatchSize), pz = (int)MathF.Floor(centre.Z / PatchSize);
            foreach (var (part, material, placed) in items[i].Parts)
            {
                var shape = shapeData(part.Shape, MeshFactory.DetailFor(placed));
                Ground.Consider(part.Shape, placed, SurfaceGroups.SeeThrough(material));
                var group = surfaces.GroupOf(material);
                var key = (group, px, pz);
                if (!open.TryGetValue(key, out var mesh) || mesh.VertexCount + shape.VertexCount > MeshData.MaxVertices)
                {
                    if (mesh != null) Close(mesh, group);
                    mesh = new MeshData();
                    open[key] = mesh;
                }
                if (SurfaceGroups.IsShared(group)) mesh.Append(shape, placed, material.Color.ToVector4());
                else mesh.Append(shape, placed);
            }
        }
        foreach (var ((material, _, _), mesh) in open) Close(mesh, material);
    }

    void Close(MeshData mesh, Platform.Material material)
    {
        if (mesh.VertexCount == 0) return;
        chunks.Add(new StaticChunk(GpuMesh.Upload(mesh), material, mesh.ComputeBounds()));
    }

    /// <summary>The material of a slot: the slot's own, else slot 0's, else null (the caller uses white).</summary>
    public static Platform.Material? Slot(Platform.Material[] materials, int slot)
    {
        if (slot >= 0 && slot < materials.Length && materials[slot] != null) return materials[slot];
        return materials.Length > 0 ? materials[0] : null;
    }

    void Unload()
    {
        foreach (var c in chunks) Raylib.UnloadMesh(c.Mesh);
        chunks.Clear();
    }

    public void Dispose() => Unload();
}
