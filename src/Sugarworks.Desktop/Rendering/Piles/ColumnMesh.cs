using System.Numerics;
using Raylib_cs;

namespace Sugarworks.Desktop.Rendering.Piles;

/// <summary>
/// The columns of one pile in two merged meshes, a column a place in each. The shell is the
/// column's side, as tall as its stack, with a texture that is clear where the gaps between
/// slices are; the core, drawn first in the same place, is the same side lit as a slice's upper
/// face (what a gap shows of the slice below) with the top slice's face on it. So a stack of any
/// height costs a handful of triangles and reads as the slices did: bands of rim and bright gap.
/// </summary>
public sealed unsafe class ColumnMesh : IColumnWriter, IDisposable
{
    const int FirstCapacity = 16;
    // Rows of the gap texture over one step; its edges are shaded by coverage, so bands stay smooth.
    const int StripeRows = 32;
    // Texture buffer index of Raylib's mesh buffers (0 positions, 1 texture coordinates, 2 normals).
    const int PositionBuffer = 0, TexCoordBuffer = 1;

    // The round slice's cut, split into its side and its upper face: positions of a unit cylinder.
    readonly Vector3[] side, top;
    readonly Vector3[] sideNormals;
    readonly float[] sideU;
    readonly ushort[] sideIndices, topIndices;
    Mesh core, shell;
    int capacity;
    (int from, int to) dirty = (int.MaxValue, 0);
    Texture2D stripes;
    float stripeShare = -1;
    Vector3 boundsMin = new(float.MaxValue), boundsMax = new(float.MinValue);

    /// <summary>Takes the slice's cut from <paramref name="cylinder"/>, a unit cylinder: side vertices face out, upper ones up.</summary>
    public ColumnMesh(MeshData cylinder)
    {
        var positions = cylinder.Positions;
        var normals = cylinder.Normals;
        var uvs = cylinder.TexCoords;
        var index = new int[positions.Count];
        var sideList = new List<int>();
        var topList = new List<int>();
        for (int v = 0; v < positions.Count; v++)
        {
            float ny = normals[v].Y;
            if (MathF.Abs(ny) < 0.5f) { index[v] = sideList.Count; sideList.Add(v); }
            else if (ny > 0.5f) { index[v] = topList.Count; topList.Add(v); }
            else index[v] = -1;
        }
        side = sideList.Select(v => positions[v]).ToArray();
        sideNormals = sideList.Select(v => normals[v]).ToArray();
        sideU = sideList.Select(v => uvs[v].X).ToArray();
        top = topList.Select(v => positions[v]).ToArray();
        var sideTris = new List<ushort>();
        var topTris = new List<ushort>();
        var indices = cylinder.Indices;
        for (int i = 0; i < indices.Count; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            float ny = normals[a].Y + normals[b].Y + normals[c].Y;
            var into = MathF.Abs(ny) < 1.5f ? sideTris : ny > 0 ? topTris : null;
            if (into == null) continue;
            into.Add((ushort)index[a]);
            into.Add((ushort)index[b]);
            into.Add((ushort)index[c]);
        }
        sideIndices = sideTris.ToArray();
        topIndices = topTris.ToArray();
        MaxColumns = MeshData.MaxVertices / CoreVertices;
    }

    int CoreVertices => side.Length + top.Length;
    int CoreTriangles => (sideIndices.Length + topIndices.Length) / 3;
    int ShellTriangles => sideIndices.Length / 3;

    /// <summary>Most columns the meshes hold (their indices are 16-bit); further columns are drawn slice by slice.</summary>
    public int MaxColumns { get; }
    /// <summary>Places in use, from place 0.</summary>
    public int Used { get; set; }
    public int TriangleCount => Used * (CoreTriangles + ShellTriangles);
    /// <summary>Bounds of every column written since <see cref="ClearBounds"/>, in the pile's space.</summary>
    public (Vector3 min, Vector3 max) Bounds => (boundsMin, boundsMax);

    public void ClearBounds() => (boundsMin, boundsMax) = (new Vector3(float.MaxValue), new Vector3(float.MinValue));

    /// <summary>Sets the share of a step the slice fills, making the gap texture again when it changed.</summary>
    public void SetStep(float height, float step)
    {
        float share = Math.Clamp(height / step, 0f, 1f);
        if (share == stripeShare) return;
        stripeShare = share;
        if (stripes.Id != 0) Raylib.UnloadTexture(stripes);
        stripes = StripeTexture(share);
    }

    public void Write(int slot, in PileColumn column)
    {
        Ensure(slot + 1);
        float across = 2 * column.Radius, bottom = column.Bottom, top = column.Top;
        // The gap texture repeats once a step from the bottom slice's underside up to the top slice's face.
        float vTop = (top - bottom) / column.Step;
        int at = slot * side.Length;
        int coreAt = slot * CoreVertices;
        for (int v = 0; v < side.Length; v++)
        {
            var unit = side[v];
            var p = new Vector3(column.X + across * unit.X, unit.Y > 0 ? top : bottom, column.Z + across * unit.Z);
            Put(shell.Vertices, at + v, p);
            Put(core.Vertices, coreAt + v, p);
            shell.TexCoords[(at + v) * 2 + 1] = unit.Y > 0 ? vTop : 0;
            boundsMin = Vector3.Min(boundsMin, p);
            boundsMax = Vector3.Max(boundsMax, p);
        }
        for (int v = 0; v < this.top.Length; v++)
        {
            var unit = this.top[v];
            Put(core.Vertices, coreAt + side.Length + v, new Vector3(column.X + across * unit.X, top, column.Z + across * unit.Z));
        }
        Touch(slot);
    }

    public void Move(int fromSlot, int toSlot)
    {
        Copy(core.Vertices, fromSlot, toSlot, CoreVertices, 3);
        Copy(shell.Vertices, fromSlot, toSlot, side.Length, 3);
        Copy(shell.TexCoords, fromSlot, toSlot, side.Length, 2);
        Touch(toSlot);
    }

    /// <summary>The core mesh cut to the places in use: drawn plain, before the shell.</summary>
    public Mesh Core
    {
        get
        {
            var m = core;
            m.TriangleCount = Used * CoreTriangles;
            return m;
        }
    }

    /// <summary>The shell mesh cut to the places in use: drawn with <see cref="Stripes"/>.</summary>
    public Mesh Shell
    {
        get
        {
            var m = shell;
            m.TriangleCount = Used * ShellTriangles;
            return m;
        }
    }

    /// <summary>White, clear across the gap between two slices: the shell's texture.</summary>
    public Texture2D Stripes => stripes;

    /// <summary>Sends the places written since the last flush to the GPU.</summary>
    public void Flush()
    {
        var (from, to) = dirty;
        if (from >= to || capacity == 0) return;
        dirty = (int.MaxValue, 0);
        Update(core, PositionBuffer, core.Vertices, from, to, CoreVertices * 3);
        Update(shell, PositionBuffer, shell.Vertices, from, to, side.Length * 3);
        Update(shell, TexCoordBuffer, shell.TexCoords, from, to, side.Length * 2);
    }

    static void Update(Mesh mesh, int buffer, float* data, int from, int to, int floatsPerSlot)
    {
        int offset = from * floatsPerSlot * sizeof(float), size = (to - from) * floatsPerSlot * sizeof(float);
        Raylib.UpdateMeshBuffer(mesh, buffer, (byte*)data + offset, size, offset);
    }

    static void Put(float* buffer, int vertex, Vector3 p)
    {
        buffer[vertex * 3] = p.X;
        buffer[vertex * 3 + 1] = p.Y;
        buffer[vertex * 3 + 2] = p.Z;
    }

    static void Copy(float* buffer, int from, int to, int verticesPerSlot, int floatsPerVertex)
    {
        long floats = (long)verticesPerSlot * floatsPerVertex, bytes = floats * sizeof(float);
        Buffer.MemoryCopy(buffer + from * floats, buffer + to * floats, bytes, bytes);
    }

    void Touch(int slot) => dirty = (Math.Min(dirty.from, slot), Math.Max(dirty.to, slot + 1));

    /// <summary>Makes the meshes hold at least <paramref name="columns"/> places, doubling when they must grow; what was written moves over.</summary>
    void Ensure(int columns)
    {
        if (columns <= capacity) return;
        int grown = Math.Max(FirstCapacity, capacity * 2);
        while (grown < columns) grown *= 2;
        grown = Math.Min(grown, MaxColumns);
        var newCore = Allocate(grown, CoreVertices, CoreTriangles);
        var newShell = Allocate(grown, side.Length, ShellTriangles);
        for (int c = 0; c < grown; c++)
        {
            int coreAt = c * CoreVertices, shellAt = c * side.Length;
            for (int v = 0; v < CoreVertices; v++) Put(newCore.Normals, coreAt + v, Vector3.UnitY);
            for (int v = 0; v < side.Length; v++)
            {
                Put(newShell.Normals, shellAt + v, sideNormals[v]);
                newShell.TexCoords[(shellAt + v) * 2] = sideU[v];
            }
            for (int i = 0; i < sideIndices.Length; i++)
            {
                newCore.Indices[c * CoreTriangles * 3 + i] = (ushort)(coreAt + sideIndices[i]);
                newShell.Indices[c * ShellTriangles * 3 + i] = (ushort)(shellAt + sideIndices[i]);
            }
            for (int i = 0; i < topIndices.Length; i++)
                newCore.Indices[c * CoreTriangles * 3 + sideIndices.Length + i] = (ushort)(coreAt + side.Length + topIndices[i]);
        }
        if (capacity > 0)
        {
            Copy(core.Vertices, newCore.Vertices, capacity * CoreVertices * 3);
            Copy(shell.Vertices, newShell.Vertices, capacity * side.Length * 3);
            Copy(shell.TexCoords, newShell.TexCoords, capacity * side.Length * 2);
            Raylib.UnloadMesh(core);
            Raylib.UnloadMesh(shell);
        }
        Raylib.UploadMesh(ref newCore, true);
        Raylib.UploadMesh(ref newShell, true);
        (core, shell, capacity) = (newCore, newShell, grown);
        dirty = (int.MaxValue, 0);
    }

    static void Copy(float* from, float* to, int floats) => Buffer.MemoryCopy(from, to, (long)floats * 4, (long)floats * 4);

    static Mesh Allocate(int columns, int verticesPerColumn, int trianglesPerColumn)
    {
        var mesh = new Mesh { VertexCount = columns * verticesPerColumn, TriangleCount = columns * trianglesPerColumn };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        new Span<float>(mesh.TexCoords, mesh.VertexCount * 2).Clear();
        new Span<float>(mesh.Vertices, mesh.VertexCount * 3).Clear();
        return mesh;
    }

    /// <summary>One step of a column from the bottom up: opaque over the slice's share, clear over the gap, shaded by coverage between.</summary>
    static Texture2D StripeTexture(float share)
    {
        var rgba = new byte[StripeRows * 4];
        for (int row = 0; row < StripeRows; row++)
        {
            float covered = Math.Clamp(share * StripeRows - row, 0f, 1f);
            rgba[row * 4] = rgba[row * 4 + 1] = rgba[row * 4 + 2] = 255;
            rgba[row * 4 + 3] = (byte)MathF.Round(covered * 255);
        }
        // Far off, the bands blend into the rim colour through the smaller levels instead of shimmering.
        return TextureLibrary.Upload(rgba, 1, StripeRows, mipmaps: true);
    }

    public void Dispose()
    {
        if (capacity > 0)
        {
            Raylib.UnloadMesh(core);
            Raylib.UnloadMesh(shell);
            capacity = 0;
        }
        if (stripes.Id != 0) Raylib.UnloadTexture(stripes);
        stripes = default;
        stripeShare = -1;
    }
}
