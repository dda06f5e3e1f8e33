using System.Numerics;
using Raylib_cs;

namespace Sugarworks.Desktop;

/// <summary>
/// A mesh written anew every frame from the placed copies of many small meshes, in world space,
/// each copy's colour in its vertices, and drawn in one call. The software rasteriser runs its
/// whole pipeline once per instance of an instanced draw, so a thousand goods cost a thousand
/// pipeline runs that way; merged on the CPU they cost one. Triangles facing away from the eye
/// are left out as they are written (the rasteriser would drop them anyway, after shading their
/// corners and setting them up), which halves what it is sent. Buffers grow in powers of two and
/// are kept, so a steady frame allocates nothing.
/// </summary>
public sealed unsafe class StreamedMesh : IDisposable
{
    /// <summary>The indices are 16-bit: one mesh holds at most this many vertices.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;
    const int FirstVertices = 1024;

    Mesh mesh;
    int vertexRoom, indexRoom;
    bool uploaded;

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public int TriangleCount => IndexCount / 3;
    /// <summary>The corners written this frame, in world space.</summary>
    public ReadOnlySpan<Vector3> WrittenPositions => VertexCount == 0 ? default : new ReadOnlySpan<Vector3>(mesh.Vertices, VertexCount);
    public ReadOnlySpan<ushort> WrittenIndices => IndexCount == 0 ? default : new ReadOnlySpan<ushort>(mesh.Indices, IndexCount);

    /// <summary>Starts the frame's writing over; the buffers stay.</summary>
    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    /// <summary>Whether one more copy of <paramref name="shape"/> fits under the 16-bit index limit.</summary>
    public bool Fits(MeshData shape) => VertexCount + shape.VertexCount <= MaxVertices;

    /// <summary>
    /// Writes a copy of <paramref name="shape"/> placed by <paramref name="placed"/> (row-vector
    /// convention) in <paramref name="color"/>, with only its triangles that face <paramref name="eye"/>.
    /// </summary>
    public void Append(MeshData shape, in Matrix4x4 placed, Color color, Vector3 eye)
    {
        int vc = shape.VertexCount, ic = shape.Indices.Count;
        Reserve(VertexCount + vc, IndexCount + ic);
        Matrix4x4.Invert(placed, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var positions = shape.PositionSpan;
        var normals = shape.NormalSpan;
        var uvs = shape.TexCoordSpan;
        int at = VertexCount;
        float* p = mesh.Vertices + at * 3, n = mesh.Normals + at * 3, t = mesh.TexCoords + at * 2;
        uint* tint = (uint*)mesh.Colors + at;
        uint packed = (uint)(color.R | color.G << 8 | color.B << 16 | color.A << 24);
        for (int v = 0; v < vc; v++)
        {
            var pos = Vector3.Transform(positions[v], placed);
            var nrm = Vector3.Normalize(Vector3.TransformNormal(normals[v], normalMatrix));
            p[0] = pos.X; p[1] = pos.Y; p[2] = pos.Z;
            n[0] = nrm.X; n[1] = nrm.Y; n[2] = nrm.Z;
            t[0] = uvs[v].X; t[1] = uvs[v].Y;
            tint[v] = packed;
            p += 3; n += 3; t += 2;
        }
        var indices = shape.IndexSpan;
        ushort* o = mesh.Indices + IndexCount;
        var written = new ReadOnlySpan<Vector3>(mesh.Vertices + at * 3, vc);
        // A mirroring placement turns the winding inside out; swapping two corners keeps it outward.
        bool mirrored = placed.GetDeterminant() < 0;
        int kept = 0;
        for (int i = 0; i < ic; i += 3)
        {
            int a = indices[i], b = mirrored ? indices[i + 2] : indices[i + 1], c = mirrored ? indices[i + 1] : indices[i + 2];
            if (!Faces(written[a], written[b], written[c], eye)) continue;
            o[kept] = (ushort)(at + a);
            o[kept + 1] = (ushort)(at + b);
            o[kept + 2] = (ushort)(at + c);
            kept += 3;
        }
        VertexCount += vc;
        IndexCount += kept;
    }

    /// <summary>Whether a triangle wound counter-clockwise seen from outside shows its outer side to <paramref name="eye"/>.</summary>
    public static bool Faces(Vector3 a, Vector3 b, Vector3 c, Vector3 eye) => Vector3.Dot(Vector3.Cross(b - a, c - a), eye - a) > 0;

    /// <summary>Sends what was written this frame and returns the mesh to draw (its triangle count cut to what was written).</summary>
    public Mesh Flush()
    {
        if (!uploaded)
        {
            Raylib.UploadMesh(ref mesh, true);
            uploaded = true;
        }
        else if (VertexCount > 0)
        {
            Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, VertexCount * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(mesh, 1, mesh.TexCoords, VertexCount * 2 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals, VertexCount * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors, VertexCount * 4, 0);
            Raylib.UpdateMeshBuffer(mesh, 6, mesh.Indices, IndexCount * sizeof(ushort), 0);
        }
        var drawn = mesh;
        drawn.TriangleCount = TriangleCount;
        return drawn;
    }

    void Reserve(int vertices, int indices)
    {
        if (vertices <= vertexRoom && indices <= indexRoom) return;
        int vRoom = Math.Max(FirstVertices, vertexRoom);
        while (vRoom < vertices) vRoom *= 2;
        vRoom = Math.Min(vRoom, MaxVertices);
        int iRoom = Math.Max(FirstVertices * 3, indexRoom);
        while (iRoom < indices) iRoom *= 2;
        var grown = new Mesh { VertexCount = vRoom, TriangleCount = iRoom / 3 };
        grown.AllocVertices();
        grown.AllocTexCoords();
        grown.AllocNormals();
        grown.AllocColors();
        grown.AllocIndices();
        if (vertexRoom > 0)
        {
            // What this frame wrote so far moves over; the rest is written before the next draw.
            Buffer.MemoryCopy(mesh.Vertices, grown.Vertices, (long)vRoom * 12, (long)VertexCount * 12);
            Buffer.MemoryCopy(mesh.TexCoords, grown.TexCoords, (long)vRoom * 8, (long)VertexCount * 8);
            Buffer.MemoryCopy(mesh.Normals, grown.Normals, (long)vRoom * 12, (long)VertexCount * 12);
            Buffer.MemoryCopy(mesh.Colors, grown.Colors, (long)vRoom * 4, (long)VertexCount * 4);
            Buffer.MemoryCopy(mesh.Indices, grown.Indices, (long)iRoom * 2, (long)IndexCount * 2);
        }
        Unload();
        mesh = grown;
        vertexRoom = vRoom;
        indexRoom = iRoom;
    }

    void Unload()
    {
        if (uploaded) Raylib.UnloadMesh(mesh);
        else if (vertexRoom > 0)
        {
            Raylib.MemFree(mesh.Vertices);
            Raylib.MemFree(mesh.TexCoords);
            Raylib.MemFree(mesh.Normals);
            Raylib.MemFree(mesh.Colors);
            Raylib.MemFree(mesh.Indices);
        }
        uploaded = false;
        mesh = default;
    }

    public void Dispose() => Unload();
}
