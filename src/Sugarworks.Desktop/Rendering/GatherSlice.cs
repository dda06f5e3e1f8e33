using System.Numerics;

namespace Sugarworks.Desktop.Rendering;

/// <summary>
/// One share of a frame's moving things, culled against the view and merged, placed, into one
/// streamed mesh per kind of surface (see <see cref="SurfaceGroups"/>), with their blob shadows
/// merged beside them. Filling one touches no OpenGL, so a worker thread fills the shares while
/// the drawing thread sends the ones already full.
/// </summary>
public sealed class GatherSlice : IDisposable
{
    readonly SurfaceGroups surfaces;
    readonly Func<Platform.MeshShape, MeshDetail, MeshData> shapeData;
    readonly MeshData shadowShape;
    readonly Dictionary<Platform.Material, MergedGroup> groupIndex = new();
    readonly List<MergedGroup> groups = new();
    readonly Stack<MergedGroup> spareGroups = new();

    public GatherSlice(SurfaceGroups surfaces, Func<Platform.MeshShape, MeshDetail, MeshData> shapeData, MeshData shadowShape)
    {
        this.surfaces = surfaces;
        this.shapeData = shapeData;
        this.shadowShape = shadowShape;
    }

    /// <summary>The share's merged surfaces, in the order they were first met.</summary>
    public List<MergedGroup> Groups => groups;
    public MergedGroup Shadows { get; } = new(FallbackMaterial.White);
    /// <summary>Renderers of this share left out this frame as out of view.</summary>
    public int Culled { get; private set; }

    public void Clear()
    {
        for (int i = 0; i < groups.Count; i++) groups[i].Clear();
        Shadows.Clear();
        Culled = 0;
    }

    /// <summary>
    /// Adds a moving renderer seen from <paramref name="eye"/>, each part in the cut its size on
    /// screen asks for (<paramref name="pixelsPerUnit"/>), its triangles facing away or between
    /// <paramref name="centres"/> left out.
    /// </summary>
    public void Add(in RenderItem item, in Platform.Frustum frustum, Vector3 eye, float pixelsPerUnit, in PixelCentres centres = default)
    {
        var r = item.Renderer;
        var model = r.Model!;
        var world = item.World;
        var bounds = model.LocalBounds.Transformed(world);
        if (r.BlobShadow) AddShadow(bounds, frustum, eye);
        if (!frustum.Intersects(bounds))
        {
            Culled++;
            return;
        }
        foreach (var (part, material, placed) in item.Parts)
        {
            var shape = shapeData(part.Shape, MeshFactory.DetailFor(part.Shape, placed, eye, pixelsPerUnit));
            GroupOf(surfaces.GroupOf(material)).Add(shape, placed, ColorConvert.ToRaylib(material.Color), eye, centres);
        }
    }

    /// <summary>Adds the blob shadow under <paramref name="bounds"/> when it is in view.</summary>
    public void AddShadow(in Platform.Bounds bounds, in Platform.Frustum frustum, Vector3 eye)
    {
        if (BlobShadow.Place(bounds, out var placed, out var area) && frustum.Intersects(area))
            Shadows.Add(shadowShape, placed, Raylib_cs.Color.White, eye);
    }

    MergedGroup GroupOf(Platform.Material material)
    {
        if (groupIndex.TryGetValue(material, out var group)) return group;
        if (spareGroups.TryPop(out group)) group.Rebind(material);
        else group = new MergedGroup(material);
        groupIndex.Add(material, group);
        groups.Add(group);
        return group;
    }

    /// <summary>Sets aside surfaces unused <paramref name="idleLimit"/> frames in a row, keeping their buffers for others.</summary>
    public void DropIdle(int idleLimit)
    {
        for (int i = groups.Count - 1; i >= 0; i--)
        {
            var g = groups[i];
            if (!g.IsEmpty) { g.IdleFrames = 0; continue; }
            if (++g.IdleFrames < idleLimit) continue;
            groupIndex.Remove(g.Material);
            groups.RemoveAt(i);
            // Textured materials come and go with their goods.
            spareGroups.Push(g);
        }
    }

    public void Dispose()
    {
        foreach (var g in groups) g.Dispose();
        foreach (var g in spareGroups) g.Dispose();
        Shadows.Dispose();
    }
}
