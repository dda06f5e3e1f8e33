using System.Numerics;
using Raylib_cs;

namespace Sugarworks.Desktop.Rendering.Piles;

/// <summary>
/// One pile of like copies (a money pile's coins, a heap of goods) drawn as merged meshes in the
/// pile's own space, one per model part and material: the whole pile costs one draw per part
/// however many copies it holds. Each frame the copies' poses are compared with the ones laid
/// into the mesh, and only the copies that moved, came or went are written again; the mesh's
/// buffers are sized in powers of two so a growing pile is rebuilt only when it doubles.
/// Copies of a single plain round slice (coins) stacked on one spot go into columns instead
/// (<see cref="ColumnMesh"/>): a stack of any height is one column, rewritten when its height changes.
/// </summary>
public sealed unsafe class MergedPile : IDisposable
{
    const int FirstCapacity = 32;

    readonly Func<Platform.MeshShape, MeshDetail, MeshData> shapeData;
    readonly List<Layer> layers = new();
    Pose[] poses = Array.Empty<Pose>();
    int laid;
    // Only copies that can be seen are in the mesh: slotOf[copy] is its place there (-1 when
    // covered), copyIn[slot] the copy in a place; covered copies leave by the last copy moving in.
    int[] slotOf = Array.Empty<int>();
    int[] copyIn = Array.Empty<int>();
    bool[] moved = Array.Empty<bool>();
    bool[] visible = Array.Empty<bool>();
    Vector3[] positions = Array.Empty<Vector3>();
    readonly PileVisibility visibility = new();
    // Stacks of round slices, drawn as columns: the copies in one have columnOf[copy] >= 0.
    readonly PileColumns columnFinder = new();
    readonly ColumnSlots columnSlots = new();
    readonly List<PileColumn> columns = new();
    UprightCopy[] uprights = Array.Empty<UprightCopy>();
    int[] columnOf = Array.Empty<int>();
    int[] looseCopy = Array.Empty<int>();
    ColumnMesh? columnMesh;
    Platform.Model? model;
    Platform.Material[]? materials;
    Vector3 boundsMin, boundsMax;

    public MergedPile(Func<Platform.MeshShape, MeshDetail, MeshData> shapeData) => this.shapeData = shapeData;

    /// <summary>Copies in the pile now.</summary>
    public int Count { get; private set; }
    /// <summary>Copies drawn one by one: those in no column and not covered by their neighbours.</summary>
    public int Drawn { get; private set; }
    /// <summary>Copies and columns written into the meshes since the pile was first seen: what re-laying cost (a column counts once, however tall).</summary>
    public long CopiesWritten { get; private set; }
    public int IdleFrames { get; set; }
    public int TriangleCount { get; private set; }

    /// <summary>The merged layers: one mesh part, its material and its buffers.</summary>
    public IReadOnlyList<Layer> Layers => layers;

    /// <summary>The pile's columns, when its copies are round slices that can stack; null for other goods.</summary>
    public ColumnMesh? Columns => columnMesh;
    /// <summary>Columns drawn now.</summary>

    /// <summary>Bounds of the copies in the pile's own space; empty until one is laid.</summary>
    public Platform.Bounds LocalBounds
    {
        get
        {
            if (Count == 0) return default;
            var (min, max) = (boundsMin, boundsMax);
            if (columnMesh != null)
            {
                min = Vector3.Min(min, columnMesh.Bounds.min);
                max = Vector3.Max(max, columnMesh.Bounds.max);
            }
            return new Platform.Bounds(min, max);
        }
    }

    readonly record struct Pose(Platform.SceneObject Copy, Vector3 Position, Quaternion Rotation, Vector3 Scale);

    /// <summary>One model part of every copy in one mesh (up to the 16-bit index limit; more go to further chunks).</summary>
    public sealed class Layer
    {
        public Layer(MeshData part, Platform.Material material, int copiesPerChunk)
        {
            Part = part;
            Material = material;
            CopiesPerChunk = copiesPerChunk;
        }

        public MeshData Part { get; }
        public Platform.Material Material { get; }
        public int CopiesPerChunk { get; }
        public List<Mesh> Chunks { get; } = new();
        public List<int> Capacity { get; } = new();
        public List<int> Used { get; } = new();
        public List<(int from, int to)> Dirty { get; } = new();
    }

    /// <summary>Brings the mesh up to date with the children of <paramref name="pile"/>, which the collector found to be like copies.</summary>
    public void Update(Platform.Transform pile)
    {
        // A money pile is drawn no taller than a few layers (its count is shown over it).
        int n = PileCap.Shown(pile);
        var first = Renderer(pile.GetChild(0));
        if (!ReferenceEquals(first.Model, model) || materials == null || !SceneCollector.SameMaterials(first.Materials, materials)) Reset(first.Model!, first.Materials);
        if (poses.Length < n) Grow(Math.Max(n, poses.Length * 2));

        bool changed = n != laid;
        for (int i = 0; i < n; i++)
        {
            var t = pile.GetChild(i);
            var pose = new Pose(t.SceneObject, t.LocalPosition, t.LocalRotation, t.LocalScale);
            moved[i] = i >= laid || poses[i] != pose;
            if (!moved[i]) continue;
            poses[i] = pose;
            changed = true;
        }
        if (changed) Relay(n);
        laid = n;
        Count = n;
        if (n == 0) ClearBounds();
        TriangleCount = 0;
        foreach (var layer in layers)
        {
            for (int c = 0; c < layer.Chunks.Count; c++)
            {
                layer.Used[c] = Math.Clamp(Drawn - c * layer.CopiesPerChunk, 0, layer.CopiesPerChunk);
                Flush(layer, c);
            }
            TriangleCount += Drawn * layer.Part.TriangleCount;
        }
        if (columnMesh != null)
        {
            columnMesh.Flush();
            TriangleCount += columnMesh.TriangleCount;
        }
        // Copies beyond the count are no longer drawn; their poses are forgotten so a returning copy is laid again.
        for (int i = n; i < poses.Length && poses[i].Copy != null; i++) poses[i] = default;
    }

    /// <summary>After a change, finds which copies can be seen and writes only those whose place changed or that moved.</summary>
    void Relay(int n)
    {
        for (int i = n; i < laid; i++) Hide(i);
        FindColumns(n);
        // The rest are drawn one by one, those covered by their neighbours left out.
        int loose = 0;
        for (int i = 0; i < n; i++)
        {
            if (columnOf[i] >= 0)
            {
                Hide(i);
                continue;
            }
            looseCopy[loose] = i;
            positions[loose++] = poses[i].Position;
        }
        visibility.Mark(positions.AsSpan(0, loose), visible.AsSpan(0, loose));
        for (int k = 0; k < loose; k++)
            if (!visible[k]) Hide(looseCopy[k]);
        for (int k = 0; k < loose; k++)
        {
            int i = looseCopy[k];
            if (!visible[k] || (slotOf[i] >= 0 && !moved[i])) continue;
            if (slotOf[i] < 0)
            {
                slotOf[i] = Drawn;
                copyIn[Drawn++] = i;
            }
            var pose = poses[i];
            Lay(slotOf[i], Matrix4x4.CreateScale(pose.Scale) * Matrix4x4.CreateFromQuaternion(pose.Rotation) * Matrix4x4.CreateTranslation(pose.Position));
        }
    }

    /// <summary>Sorts the copies into columns and rewrites the columns whose height changed, came or went.</summary>
    void FindColumns(int n)
    {
        var span = columnOf.AsSpan(0, n);
        if (columnMesh == null)
        {
            span.Fill(-1);
            return;
        }
        var part = model!.Parts[0].Local;
        for (int i = 0; i < n; i++)
        {
            var pose = poses[i];
            uprights[i] = UprightCopy.Of(part * Matrix4x4.CreateScale(pose.Scale) * Matrix4x4.CreateFromQuaternion(pose.Rotation) * Matrix4x4.CreateTranslation(pose.Position));
        }
        columnFinder.Find(uprights.AsSpan(0, n), span, columns);
        if (columns.Count > columnMesh.MaxColumns)
        {
            // More stacks than the buffers hold: the ones past the limit are drawn slice by slice.
            for (int i = 0; i < n; i++)
                if (span[i] >= columnMesh.MaxColumns) span[i] = -1;
            columns.RemoveRange(columnMesh.MaxColumns, columns.Count - columnMesh.MaxColumns);
        }
        if (columns.Count > 0) columnMesh.SetStep(columnFinder.Height, columnFinder.Step);
        CopiesWritten += columnSlots.Apply(columns, columnMesh);
        columnMesh.Used = columnSlots.Count;
    }

    /// <summary>Takes copy <paramref name="copy"/> out of the mesh: the last drawn copy moves into its place.</summary>
    void Hide(int copy)
    {
        int slot = slotOf[copy];
        if (slot < 0) return;
        slotOf[copy] = -1;
        int last = --Drawn;
        if (slot == last) return;
        int mover = copyIn[last];
        copyIn[slot] = mover;
        slotOf[mover] = slot;
        CopiesWritten++;
        foreach (var layer in layers) MoveSlot(layer, last, slot);
    }

    void Grow(int size)
    {
        int old = poses.Length;
        Array.Resize(ref poses, size);
        Array.Resize(ref slotOf, size);
        Array.Resize(ref copyIn, size);
        Array.Resize(ref moved, size);
        Array.Resize(ref visible, size);
        Array.Resize(ref positions, size);
        Array.Resize(ref uprights, size);
        Array.Resize(ref columnOf, size);
        Array.Resize(ref looseCopy, size);
        Array.Fill(slotOf, -1, old, size - old);
    }

    /// <summary>Starts over for another pile: every copy is laid again, into the buffers already held.</summary>
    public void Forget()
    {
        Array.Clear(poses);
        Array.Fill(slotOf, -1);
        laid = 0;
        Count = 0;
        Drawn = 0;
        IdleFrames = 0;
        ForgetColumns();
        ClearBounds();
    }

    void ForgetColumns()
    {
        columnSlots.Clear();
        if (columnMesh != null) columnMesh.Used = 0;
    }

    // Empty: the first copy laid sets both corners.
    void ClearBounds()
    {
        (boundsMin, boundsMax) = (new Vector3(float.MaxValue), new Vector3(float.MinValue));
        columnMesh?.ClearBounds();
    }

    /// <summary>The drawable slice of a chunk: its buffers with only the used copies' triangles.</summary>
    public static Mesh UsedPart(Layer layer, int chunk)
    {
        var mesh = layer.Chunks[chunk];
        mesh.TriangleCount = layer.Used[chunk] * layer.Part.TriangleCount;
        return mesh;
    }

    static Platform.MeshRenderer Renderer(Platform.Transform copy) => (Platform.MeshRenderer)copy.SceneObject.Behaviours[0];

    void Reset(Platform.Model newModel, Platform.Material[] newMaterials)
    {
        Unload();
        model = newModel;
        materials = (Platform.Material[])newMaterials.Clone();
        laid = 0;
        Drawn = 0;
        Array.Fill(slotOf, -1);
        foreach (var part in newModel.Parts)
        {
            var material = StaticGeometry.Slot(materials, part.MaterialSlot) ?? FallbackMaterial.White;
            // Copies are small by nature (the collector only merges copies of one template), so the light cut.
            var data = shapeData(part.Shape, MeshDetail.Light);
            layers.Add(new Layer(data, material, Math.Max(1, MeshData.MaxVertices / data.VertexCount)));
        }
        if (StacksInColumns(newModel, layers[0].Material)) columnMesh = new ColumnMesh(layers[0].Part);
        ClearBounds();
    }

    /// <summary>A single round slice of one plain colour (a coin) stacks into columns; the gap bands need no texture of their own.</summary>
    static bool StacksInColumns(Platform.Model model, Platform.Material material) =>
        model.Parts.Count == 1 && model.Parts[0].Shape == Platform.MeshShape.Cylinder
        && material.Texture == null && material.Shader is "Lit" or "Unlit";

    /// <summary>Writes a copy placed by <paramref name="local"/> in the pile into place <paramref name="index"/> of every layer.</summary>
    void Lay(int index, in Matrix4x4 local)
    {
        CopiesWritten++;
        var parts = model!.Parts;
        for (int p = 0; p < layers.Count; p++)
        {
            var layer = layers[p];
            int chunk = index / layer.CopiesPerChunk, slot = index % layer.CopiesPerChunk;
            EnsureChunk(layer, chunk, slot + 1);
            var placed = parts[p].Local * local;
            Matrix4x4.Invert(placed, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var mesh = layer.Chunks[chunk];
            var src = layer.Part;
            int vpc = src.VertexCount, at = slot * vpc;
            var positions = src.Positions;
            var normals = src.Normals;
            for (int v = 0; v < vpc; v++)
            {
                var pos = Vector3.Transform(positions[v], placed);
                var nrm = Vector3.Normalize(Vector3.TransformNormal(normals[v], normalMatrix));
                int k = (at + v) * 3;
                mesh.Vertices[k] = pos.X;
                mesh.Vertices[k + 1] = pos.Y;
                mesh.Vertices[k + 2] = pos.Z;
                mesh.Normals[k] = nrm.X;
                mesh.Normals[k + 1] = nrm.Y;
                mesh.Normals[k + 2] = nrm.Z;
                boundsMin = Vector3.Min(boundsMin, pos);
                boundsMax = Vector3.Max(boundsMax, pos);
            }
            var (from, to) = layer.Dirty[chunk];
            layer.Dirty[chunk] = (Math.Min(from, slot), Math.Max(to, slot + 1));
        }
    }

    /// <summary>Copies the vertices written at place <paramref name="from"/> to place <paramref name="to"/> (an earlier one, so its chunk exists).</summary>
    static void MoveSlot(Layer layer, int from, int to)
    {
        int cpc = layer.CopiesPerChunk, vpc = layer.Part.VertexCount;
        var source = layer.Chunks[from / cpc];
        int toChunk = to / cpc, toSlot = to % cpc;
        var target = layer.Chunks[toChunk];
        long bytes = (long)vpc * 3 * sizeof(float);
        long fromAt = (long)(from % cpc) * vpc * 3, toAt = (long)toSlot * vpc * 3;
        Buffer.MemoryCopy(source.Vertices + fromAt, target.Vertices + toAt, bytes, bytes);
        Buffer.MemoryCopy(source.Normals + fromAt, target.Normals + toAt, bytes, bytes);
        var (lo, hi) = layer.Dirty[toChunk];
        layer.Dirty[toChunk] = (Math.Min(lo, toSlot), Math.Max(hi, toSlot + 1));
    }

    /// <summary>Makes chunk <paramref name="chunk"/> hold at least <paramref name="copies"/> copies, doubling its buffers when it must grow.</summary>
    static void EnsureChunk(Layer layer, int chunk, int copies)
    {
        while (layer.Chunks.Count <= chunk)
        {
            layer.Chunks.Add(default);
            layer.Capacity.Add(0);
            layer.Used.Add(0);
            layer.Dirty.Add((int.MaxValue, 0));
        }
        int capacity = layer.Capacity[chunk];
        if (capacity >= copies) return;
        int grown = Math.Min(layer.CopiesPerChunk, Math.Max(FirstCapacity, capacity * 2));
        while (grown < copies) grown = Math.Min(layer.CopiesPerChunk, grown * 2);
        var old = layer.Chunks[chunk];
        var mesh = Allocate(layer.Part, grown);
        if (capacity > 0)
        {
            // Keep what was laid: the copies already written move over with the buffers.
            int floats = capacity * layer.Part.VertexCount * 3;
            Buffer.MemoryCopy(old.Vertices, mesh.Vertices, (long)floats * 4, (long)floats * 4);
            Buffer.MemoryCopy(old.Normals, mesh.Normals, (long)floats * 4, (long)floats * 4);
            Raylib.UnloadMesh(old);
        }
        Raylib.UploadMesh(ref mesh, true);
        layer.Chunks[chunk] = mesh;
        layer.Capacity[chunk] = grown;
        layer.Dirty[chunk] = (0, grown);
    }

    static Mesh Allocate(MeshData part, int copies)
    {
        int vpc = part.VertexCount, ipc = part.Indices.Count;
        var mesh = new Mesh { VertexCount = copies * vpc, TriangleCount = copies * part.TriangleCount };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var uvs = part.TexCoords;
        var indices = part.Indices;
        for (int c = 0; c < copies; c++)
        {
            for (int v = 0; v < vpc; v++)
            {
                mesh.TexCoords[(c * vpc + v) * 2] = uvs[v].X;
                mesh.TexCoords[(c * vpc + v) * 2 + 1] = uvs[v].Y;
            }
            for (int i = 0; i < ipc; i++) mesh.Indices[c * ipc + i] = (ushort)(c * vpc + indices[i]);
        }
        return mesh;
    }

    /// <summary>Sends the written range of a chunk to the GPU.</summary>
    static void Flush(Layer layer, int chunk)
    {
        var (from, to) = layer.Dirty[chunk];
        if (from >= to) return;
        var mesh = layer.Chunks[chunk];
        int vpc = layer.Part.VertexCount;
        int offset = from * vpc * 3 * sizeof(float), size = (to - from) * vpc * 3 * sizeof(float);
        Raylib.UpdateMeshBuffer(mesh, 0, (byte*)mesh.Vertices + offset, size, offset);
        Raylib.UpdateMeshBuffer(mesh, 2, (byte*)mesh.Normals + offset, size, offset);
        layer.Dirty[chunk] = (int.MaxValue, 0);
    }

    void Unload()
    {
        foreach (var layer in layers)
            foreach (var mesh in layer.Chunks)
                if (mesh.VaoId != 0 || mesh.Vertices != null) Raylib.UnloadMesh(mesh);
        layers.Clear();
        columnMesh?.Dispose();
        columnMesh = null;
        columnSlots.Clear();
    }

    public void Dispose() => Unload();
}
