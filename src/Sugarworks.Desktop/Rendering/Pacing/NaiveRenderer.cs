using System.Numerics;
using Raylib_cs;

namespace Sugarworks.Desktop.Rendering.Pacing;

/// <summary>
/// The yardstick of the render benchmark: the same frame with the renderer's shaders, meshes,
/// sky and shadows, but every mesh part of every renderer drawn by its own call with its own
/// surface set, in the scene's order, nothing culled, merged or instanced, and piles copy by copy.
/// </summary>
public sealed class NaiveRenderer : IWorldDrawer, IDisposable
{
    /// <summary>Batches unused this many frames in a row are dropped (materials that were thrown away).</summary>
    const int BatchIdleLimit = 300;

    readonly WorldRenderer world;
    readonly Mesh shadowQuad;
    readonly Dictionary<(int, Platform.Material), DrawBatch> batchIndex = new();
    readonly List<DrawBatch> batches = new();
    readonly Stack<DrawBatch> spareBatches = new();
    readonly DrawBatch shadows = new(-1, FallbackMaterial.White);

    /// <summary>Draws with <paramref name="world"/>'s meshes and shaders.</summary>
    public NaiveRenderer(WorldRenderer world)
    {
        this.world = world;
        shadowQuad = GpuMesh.Upload(MeshFactory.BuildGroundQuad());
    }

    public bool MergesPiles => false;
    public int DrawCalls { get; private set; }
    public int MergedCalls => 0;
    public int Triangles { get; private set; }
    public int Culled => 0;
    public int PilesDrawn => 0;
    /// <summary>The yardstick clears the picture as a plain renderer does.</summary>
    public bool FillsPicture(in ViewProjection view) => false;

    public void Draw(SceneCollector scene, in ViewProjection view, in FrameLighting lighting, Color skyTop, Color skyHorizon)
    {
        DrawCalls = Triangles = 0;
        world.BeginFrame(view, lighting);
        for (int i = 0; i < batches.Count; i++) batches[i].Reset();
        shadows.Reset();
        var dynamic = scene.Dynamic;
        for (int i = 0; i < dynamic.Count; i++) Gather(dynamic[i]);
        var fixedOnes = scene.Static;
        for (int i = 0; i < fixedOnes.Count; i++) Gather(fixedOnes[i]);
        WorldRenderer.BeginOpaque();
        DrawBatches(transparent: false);
        SkyPainter.Draw(skyTop, skyHorizon, view);
        WorldRenderer.EndOpaque();
        DrawBatches(transparent: true);
        if (shadows.Count > 0)
        {
            world.BeginShadows();
            for (int k = 0; k < shadows.Count; k++) Raylib.DrawMesh(shadowQuad, world.ShadowMaterial, shadows.Transforms[k]);
            DrawCalls += shadows.Count;
            Triangles += 2 * shadows.Count;
            Rlgl.EnableDepthMask();
        }
        world.EndFrame();
        DropIdleBatches();
    }

    void Gather(in RenderItem item)
    {
        var r = item.Renderer;
        if (r.BlobShadow && BlobShadow.Place(r.Model!.LocalBounds.Transformed(item.World), out var shadow, out _)) shadows.Add(Matrix4x4.Transpose(shadow));
        foreach (var (part, material, placed) in item.Parts)
        {
            // The yardstick keeps the cut by size in the world; the renderer also cuts by size on screen.
            BatchOf(WorldRenderer.MeshId(part.Shape, MeshFactory.DetailFor(placed)), material).Add(Matrix4x4.Transpose(placed));
        }
    }

    DrawBatch BatchOf(int mesh, Platform.Material material)
    {
        var key = (mesh, material);
        if (batchIndex.TryGetValue(key, out var batch)) return batch;
        if (spareBatches.TryPop(out batch)) batch.Rebind(mesh, material);
        else batch = new DrawBatch(mesh, material);
        batchIndex.Add(key, batch);
        batches.Add(batch);
        return batch;
    }

    void DrawBatches(bool transparent)
    {
        for (int i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            if (batch.Count == 0) continue;
            if (WorldRenderer.SeeThrough(batch.Material) != transparent) continue;
            var mesh = world.MeshOf(batch.Mesh);
            Triangles += mesh.TriangleCount * batch.Count;
            // The yardstick sets the surface for every draw.
            var each = batch.Transforms;
            for (int k = 0; k < batch.Count; k++)
            {
                var shader = world.SetSurface(batch.Material, tinted: false);
                Raylib.DrawMesh(mesh, shader.Material, each[k]);
            }
            DrawCalls += batch.Count;
        }
    }

    void DropIdleBatches()
    {
        for (int i = batches.Count - 1; i >= 0; i--)
        {
            var b = batches[i];
            if (b.Count > 0) { b.IdleFrames = 0; continue; }
            if (++b.IdleFrames < BatchIdleLimit) continue;
            batchIndex.Remove((b.Mesh, b.Material));
            batches.RemoveAt(i);
            spareBatches.Push(b);
        }
    }

    public void Dispose() => Raylib.UnloadMesh(shadowQuad);
}
