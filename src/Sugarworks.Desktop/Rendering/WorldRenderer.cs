using System.Numerics;
using Raylib_cs;

namespace Sugarworks.Desktop.Rendering;

/// <summary>
/// The 3D pass: static scenery as merged patches; every other renderer culled against the view
/// and merged, placed, into one streamed mesh per kind of surface (see <see cref="SurfaceGroups"/>:
/// plain surfaces of every colour together, each copy's colour in its vertices); blob shadows
/// merged the same way. Software OpenGL pays 10–30 µs a draw call and runs its whole pipeline
/// once per instance of an instanced draw, so a frame of a few dozen calls is what counts.
/// </summary>
public sealed unsafe class WorldRenderer : IWorldDrawer, IDisposable
{
    /// <summary>Merged batches unused this many frames in a row are dropped (materials that were thrown away).</summary>
    const int BatchIdleLimit = 300;
    /// <summary>A pile unseen this many frames has gone (collected, flown off): its buffers are set aside for the next.</summary>
    const int PileIdleLimit = 30;
    /// <summary>Merged piles kept for reuse once their pile has gone; each holds GPU buffers.</summary>
    const int MaxSparePiles = 8;
    // rlgl's names for the face to cull.
    const int CullFront = 0, CullBack = 1;

    static readonly Vector4 NoTiling = new(1, 1, 0, 0);

    readonly Mesh[] meshes;
    readonly MeshData[] shapes;
    // For textured and for plain surfaces.
    readonly LitShader lit, litPlain;
    readonly SurfaceGroups surfaces;
    readonly TextureLibrary textures;
    readonly StaticGeometry statics;
    // The meshes' vertex data by shape and cut, shared by the merged statics and every merged pile.
    readonly Func<Platform.MeshShape, MeshDetail, MeshData> shapeData;
    readonly Stack<MergedPile> sparePiles = new();
    readonly MovingGather moving;
    readonly List<StaticChunk> visibleChunks = new();
    readonly Dictionary<Platform.Transform, MergedPile> piles = new();
    readonly List<(MergedPile pile, Matrix4x4 world)> visiblePiles = new();
    readonly List<Platform.Transform> idlePiles = new();
    readonly ChunkDrawOrder chunkOrder = new();
    // Sorting through a comparer object makes a fresh delegate every call; one made here is reused.
    readonly Comparison<StaticChunk> compareChunks;

    public WorldRenderer(TextureLibrary textures)
    {
        this.textures = textures;
        var kinds = Enum.GetValues<Platform.MeshShape>();
        var details = Enum.GetValues<MeshDetail>();
        shapes = new MeshData[kinds.Length * details.Length];
        meshes = new Mesh[kinds.Length * details.Length];
        foreach (var kind in kinds)
            foreach (var detail in details)
            {
                int id = MeshId(kind, detail);
                shapes[id] = MeshFactory.Build(kind, detail);
                meshes[id] = GpuMesh.Upload(shapes[id]);
            }
        var shadowShape = MeshFactory.BuildGroundQuad();
        lit = new LitShader(plain: false);
        litPlain = new LitShader(plain: true);
        surfaces = new SurfaceGroups(textures);
        shapeData = (shape, detail) => shapes[MeshId(shape, detail)];
        statics = new StaticGeometry(shapeData, surfaces);
        moving = new MovingGather(surfaces, shapeData, shadowShape, useWorker: Environment.ProcessorCount > 1);
        compareChunks = chunkOrder.Compare;
        if (!lit.IsValid || !litPlain.IsValid)
            Console.Error.WriteLine("sugarworks: the lit shader did not compile; drawing with Raylib's plain shader");
    }

    public bool MergesPiles => true;
    public int DrawCalls { get; private set; }
    /// <summary>Triangles sent this frame, shadows included.</summary>
    public int Triangles { get; private set; }
    public int Culled { get; private set; }
    /// <summary>Draw calls of moving things and shadows merged this frame.</summary>
    public int MergedCalls { get; private set; }
    public int StaticRebuilds => statics.Rebuilds;
    /// <summary>Copies of piled goods written into merged pile meshes so far: what laying piles cost.</summary>
    public long PileCopiesWritten { get; private set; }
    public int PilesDrawn => visiblePiles.Count;
    /// <summary>The meadow (as last merged) fills the picture: every pixel is the ground's or in front of it.</summary>
    public bool FillsPicture(in ViewProjection view) => statics.Ground.Covers(view);
    /// <summary>What the thread merging the moving things allocated per frame after its warm-up (not in the host thread's count).</summary>
    public double MergeWorkerBytesPerFrame => moving.WorkerFrames > Platform.RunMeter.WarmupFrames
        ? moving.WorkerSteadyBytes / (double)(moving.WorkerFrames - Platform.RunMeter.WarmupFrames)
        : 0;
    /// <summary>Pixels one unit spans at a distance of one in the picture being drawn (its height ÷ 2 tan(fov/2)); set before each frame.</summary>
    public float PixelsPerUnit { get; set; } = 1000;
    /// <summary>The pixel centres of the picture being drawn, for leaving out merged triangles that cover none; set before each frame (not judged when multisampled).</summary>
    public PixelCentres Centres { get; set; }
    /// <summary>Where a shape's mesh of one cut sits in the renderer's tables.</summary>
    public static int MeshId(Platform.MeshShape shape, MeshDetail detail) => (int)shape * Details + (int)detail;
    static readonly int Details = Enum.GetValues<MeshDetail>().Length;
    public MeshData ShapeData(Platform.MeshShape shape, MeshDetail detail = MeshDetail.Full) => shapes[MeshId(shape, detail)];
    /// <summary>The uploaded mesh of a shape's cut, by <see cref="MeshId"/>.</summary>
    internal Mesh MeshOf(int id) => meshes[id];
    /// <summary>Figures kept in sight behind what is solid, drawn after it and before the sky; none when null.</summary>
    public FigureSilhouettes? Silhouettes { get; set; }

    /// <summary>
    /// Draws the frame's meshes, opaque ones first (piles, then scenery by distance with the ground
    /// last, so hidden pixels are rejected before shading, then the moving things); then the sky
    /// into what is left, then see-through things and shadows over it.
    /// </summary>
    public void Draw(SceneCollector scene, in ViewProjection view, in FrameLighting lighting, Color skyTop, Color skyHorizon)
    {
        DrawCalls = MergedCalls = Culled = Triangles = 0;
        BeginFrame(view, lighting);
        DrawMerged(scene, view, view.Frustum, skyTop, skyHorizon);
        EndFrame();
    }

    /// <summary>Sets up a frame's drawing: the light on both shader forms, white vertex colours, the faces to cull.</summary>
    internal void BeginFrame(in ViewProjection view, in FrameLighting lighting)
    {
        eye = view.Position;
        lit.SetFrame(lighting);
        litPlain.SetFrame(lighting);
        // Meshes without vertex colours read this, so only merged ones tint their surfaces.
        SetDefaultVertexColor();
        // The view mirrors Z, so outward faces wind clockwise on screen.
        Rlgl.SetCullFace(CullFront);
    }

    /// <summary>Ends a frame's drawing; merged batches and piles not drawn for a while let their buffers go.</summary>
    internal void EndFrame()
    {
        Rlgl.SetCullFace(CullBack);
        moving.DropIdle(BatchIdleLimit);
        DropIdlePiles();
    }

    void DrawMerged(SceneCollector scene, in ViewProjection view, in Platform.Frustum frustum, Color skyTop, Color skyHorizon)
    {
        statics.Update(scene.Static, scene.StaticSignature);
        moving.Begin(scene.Dynamic, scene.Static, frustum, eye, PixelsPerUnit, Centres);
        GatherPiles(scene.Piles, frustum);
        DrawPiles(transparent: false);
        BeginOpaque();
        DrawStatics(view, frustum);
        // The rasteriser's threads fill the scenery while the moving things are merged and sent,
        // then those and the sky while the see-through things, shadows and UI are sent.
        GlFlush.Now();
        for (int i = 0; i < MovingGather.Shares; i++) DrawGroups(moving.Take(i).Groups, transparent: false);
        // Against the depth of everything solid: the figures hidden behind it, see-through, so blended.
        if (Silhouettes != null)
        {
            Rlgl.EnableColorBlend();
            Silhouettes.Draw(eye, PixelsPerUnit);
            Rlgl.DisableColorBlend();
        }
        // The game's camera mostly looks down on the meadow, which then hides every pixel of the sky.
        if (!FillsPicture(view)) SkyPainter.Draw(skyTop, skyHorizon, view);
        EndOpaque();
        GlFlush.Now();
        DrawPiles(transparent: true);
        for (int i = 0; i < MovingGather.Shares; i++) DrawGroups(moving.Take(i).Groups, transparent: true);
        BeginShadows();
        for (int i = 0; i < MovingGather.Shares; i++)
        {
            var share = moving.Take(i);
            DrawMerged(share.Shadows, lit);
            Culled += share.Culled;
        }
        Rlgl.EnableDepthMask();
    }

    void GatherPiles(List<PileItem> items, in Platform.Frustum frustum)
    {
        visiblePiles.Clear();
        for (int i = 0; i < items.Count; i++)
        {
            var (t, world) = items[i];
            if (!piles.TryGetValue(t, out var pile))
            {
                if (sparePiles.TryPop(out pile)) pile.Forget();
                else pile = new MergedPile(shapeData);
                piles.Add(t, pile);
            }
            long before = pile.CopiesWritten;
            pile.Update(t);
            PileCopiesWritten += pile.CopiesWritten - before;
            pile.IdleFrames = 0;
            if (pile.Count == 0) continue;
            if (frustum.Intersects(pile.LocalBounds.Transformed(world))) visiblePiles.Add((pile, Matrix4x4.Transpose(world)));
            else Culled++;
        }
    }

    internal static bool SeeThrough(Platform.Material material) => SurfaceGroups.SeeThrough(material);

    static void SetDefaultVertexColor()
    {
        var white = Vector4.One;
        Rlgl.SetVertexAttributeDefault(VertexColorLocation, &white, (int)ShaderAttributeDataType.Vec4, 4);
    }

    // rlgl binds the vertex colour attribute to this location in every shader it loads.
    const int VertexColorLocation = 3;

    void DrawPiles(bool transparent)
    {
        for (int i = 0; i < visiblePiles.Count; i++)
        {
            var (pile, world) = visiblePiles[i];
            var layers = pile.Layers;
            for (int l = 0; l < layers.Count; l++)
            {
                var layer = layers[l];
                if (SeeThrough(layer.Material) != transparent) continue;
                var shader = SetSurface(layer.Material, tinted: false);
                for (int c = 0; c < layer.Chunks.Count; c++)
                {
                    if (layer.Used[c] == 0) continue;
                    var part = MergedPile.UsedPart(layer, c);
                    Raylib.DrawMesh(part, shader.Material, world);
                    DrawCalls++;
                    Triangles += part.TriangleCount;
                }
            }
            // Stacked coins: the core (lit as faces) first, then the shell whose clear gap bands let it show.
            if (pile.Columns is not { Used: > 0 } columns || SeeThrough(layers[0].Material) != transparent) continue;
            var surface = layers[0].Material;
            var colour = ColorConvert.ToRaylib(surface.Color);
            bool shaded = surface.Shader != SurfaceGroups.UnlitShader;
            litPlain.SetSurface(colour, textures.White, NoTiling, shaded);
            Raylib.DrawMesh(columns.Core, litPlain.Material, world);
            lit.SetSurface(colour, columns.Stripes, NoTiling, shaded);
            Raylib.DrawMesh(columns.Shell, lit.Material, world);
            DrawCalls += 2;
            Triangles += columns.TriangleCount;
        }
    }

    void DropIdlePiles()
    {
        idlePiles.Clear();
        foreach (var (t, pile) in piles)
            if (++pile.IdleFrames >= PileIdleLimit) idlePiles.Add(t);
        foreach (var t in idlePiles)
        {
            // A pile that went (coins collected and flown off) leaves its buffers to the next one.
            if (sparePiles.Count < MaxSparePiles) sparePiles.Push(piles[t]);
            else piles[t].Dispose();
            piles.Remove(t);
        }
    }

    void DrawStatics(in ViewProjection view, in Platform.Frustum frustum)
    {
        var chunks = statics.Chunks;
        visibleChunks.Clear();
        for (int i = 0; i < chunks.Count; i++)
        {
            if (frustum.Intersects(chunks[i].Bounds)) visibleChunks.Add(chunks[i]);
            else Culled++;
        }
        chunkOrder.Eye = view.Position;
        visibleChunks.Sort(compareChunks);
        bool blending = false;
        for (int i = 0; i < visibleChunks.Count; i++)
        {
            var chunk = visibleChunks[i];
            // A see-through patch of scenery is blended in its place in the order.
            if (SeeThrough(chunk.Material) != blending)
            {
                blending = !blending;
                if (blending) Rlgl.EnableColorBlend();
                else Rlgl.DisableColorBlend();
            }
            // A chunk of the shared plain kinds carries its colours in its vertices.
            var shader = SetSurface(chunk.Material, tinted: SurfaceGroups.IsShared(chunk.Material));
            Raylib.DrawMesh(chunk.Mesh, shader.Material, Matrix4x4.Identity);
            DrawCalls++;
            Triangles += chunk.Mesh.TriangleCount;
        }
        if (blending) Rlgl.DisableColorBlend();
    }

    // Where the frame is seen from: merged triangles facing away from it are left out.
    Vector3 eye;

    void DrawGroups(List<MergedGroup> groups, bool transparent)
    {
        for (int i = 0; i < groups.Count; i++)
        {
            var group = groups[i];
            if (group.IsEmpty || SeeThrough(group.Material) != transparent) continue;
            var shader = SetSurface(group.Material, tinted: true);
            DrawMerged(group, shader);
        }
    }

    void DrawMerged(MergedGroup group, LitShader shader)
    {
        for (int m = 0; m < group.UsedMeshes; m++)
        {
            var mesh = group.Flush(m);
            Raylib.DrawMesh(mesh, shader.Material, Matrix4x4.Identity);
            DrawCalls++;
            MergedCalls++;
            Triangles += mesh.TriangleCount;
        }
    }

    /// <summary>
    /// Opaque surfaces and the sky are written, not blended: the window library blends everything
    /// by default, and on a software rasteriser blending reads every pixel back before writing it.
    /// The piles stay blended: the coin columns' shell is clear between its bands.
    /// </summary>
    internal static void BeginOpaque()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
    }

    internal static void EndOpaque()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Shadows darken what is under them and hide nothing.</summary>
    internal void BeginShadows()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        var color = new Color((byte)0, (byte)0, (byte)0, (byte)(BlobShadow.Alpha * 255));
        lit.SetSurface(color, textures.Blob, NoTiling, lit: false);
    }

    /// <summary>The shader blob shadows are drawn with, once <see cref="BeginShadows"/> has set it.</summary>
    internal Material ShadowMaterial => lit.Material;

    /// <summary>
    /// Picks the shader form for a surface (plain or textured), sets the surface on it and returns
    /// it. A <paramref name="tinted"/> draw takes its colours from the vertices, so the surface's
    /// own colour stays white.
    /// </summary>
    internal LitShader SetSurface(Platform.Material material, bool tinted)
    {
        var texture = textures.For(material);
        bool plain = surfaces.IsPlain(material);
        var shader = plain ? litPlain : lit;
        var st = !plain && material.HasProperty(Platform.Material.MainTextureOffsetProperty)
            ? material.GetVector(Platform.Material.MainTextureOffsetProperty)
            : NoTiling;
        var color = tinted ? Color.White : ColorConvert.ToRaylib(material.Color);
        shader.SetSurface(color, texture, st, lit: material.Shader != SurfaceGroups.UnlitShader);
        return shader;
    }

    public void Dispose()
    {
        foreach (var pile in piles.Values) pile.Dispose();
        foreach (var pile in sparePiles) pile.Dispose();
        statics.Dispose();
        foreach (var m in meshes) Raylib.UnloadMesh(m);
        moving.Dispose();
        lit.Dispose();
        litPlain.Dispose();
    }
}
