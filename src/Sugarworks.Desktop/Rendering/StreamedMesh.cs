using System.Numerics;
using Raylib_cs;

namespace Sugarworks.Desktop.Rendering;

/// <summary>
/// A mesh written anew every frame from the placed copies of many small meshes, in world space,
/// each copy's colour in its vertices, and drawn in one call. The software rasteriser runs its
/// whole pipeline once per instance of an instanced draw, so a thousand goods cost a thousand
/// pipeline runs that way; merged on the CPU they cost one. Triangles facing away from the eye
/// are left out as they are written (the rasteriser would drop them anyway, after shading their
/// corners and setting them up), which halves what it is sent, and so are those too small to
/// cover a pixel centre when the picture has one sample a pixel (far-off goods are full of them).
/// Only the corners of the triangles kept are written. Buffers grow in powers of two and are
/// kept, so a steady frame allocates nothing.
/// </summary>
public sealed unsafe class StreamedMesh : IDisposable
{
    /// <summary>The indices are 16-bit: one mesh holds at most this many vertices.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;
    const int FirstVertices = 1024;
    /// <summary>Shapes up to this many corners are placed in scratch space on the stack.</summary>
    const int StackCorners = 512;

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
    /// convention) in <paramref name="color"/>, with only its triangles that face <paramref name="eye"/>
    /// and, when <paramref name="centres"/> are judged, cover a pixel centre.
    /// </summary>
    public void Append(MeshData shape, in Matrix4x4 placed, Color color, Vector3 eye, in PixelCentres centres = default)
    {
        int vc = shape.VertexCount, ic = shape.Indices.Count;
        Reserve(VertexCount + vc, IndexCount + ic);
        var positions = shape.PositionSpan;
        bool judged = centres.Judged;
        // Judged, each corner is placed on screen straight from the shape: which way a triangle
        // faces is the sign of its area there, and only the corners kept are placed in the world.
        Span<Vector3> world = judged ? default : vc <= StackCorners ? stackalloc Vector3[vc] : new Vector3[vc];
        Span<Vector2> onScreen = !judged ? default : vc <= StackCorners ? stackalloc Vector2[vc] : new Vector2[vc];
        Span<bool> seen = !judged ? default : vc <= StackCorners ? stackalloc bool[vc] : new bool[vc];
        if (judged)
        {
            var toClip = placed * centres.ViewProjection;
            for (int v = 0; v < vc; v++) seen[v] = centres.ToPixels(positions[v], toClip, out onScreen[v]);
        }
        else for (int v = 0; v < vc; v++) world[v] = Vector3.Transform(positions[v], placed);

        // Only the corners of the triangles kept are written, packed in the order they are met:
        // half the copy's corners belong to sides facing away, and each written corner costs the
        // rasteriser its upload and its fetch.
        Span<int> slot = vc <= StackCorners ? stackalloc int[vc] : new int[vc];
        slot.Fill(-1);
        var indices = shape.IndexSpan;
        var normals = shape.NormalSpan;
        var uvs = shape.TexCoordSpan;
        ushort* o = mesh.Indices + IndexCount;
        int at = VertexCount, room = vertexRoom - at;
        var positionsOut = new Span<Vector3>(mesh.Vertices + at * 3, room);
        var normalsOut = new Span<Vector3>(mesh.Normals + at * 3, room);
        var uvsOut = new Span<Vector2>(mesh.TexCoords + at * 2, room);
        var tint = new Span<uint>(mesh.Colors + at * 4, room);
        uint packed = (uint)(color.R | color.G << 8 | color.B << 16 | color.A << 24);
        // The placement's cofactors turn normals as its inverse transpose does, up to a scale the
        // normalising drops; a mirroring placement (negative determinant) would turn them inward,
        // and turns the winding inside out, so two corners swap to keep it outward.
        var x = new Vector3(placed.M11, placed.M12, placed.M13);
        var y = new Vector3(placed.M21, placed.M22, placed.M23);
        var z = new Vector3(placed.M31, placed.M32, placed.M33);
        var cx = Vector3.Cross(y, z);
        bool mirrored = Vector3.Dot(x, cx) < 0;
        float sign = mirrored ? -1 : 1;
        var nx = cx * sign;
        var ny = Vector3.Cross(z, x) * sign;
        var nz = Vector3.Cross(x, y) * sign;
        int kept = 0, written = 0;
        for (int i = 0; i < ic; i += 3)
        {
            int a = indices[i], b = mirrored ? indices[i + 2] : indices[i + 1], c = mirrored ? indices[i + 1] : indices[i + 2];
            if (!judged)
            {
                if (!Faces(world[a], world[b], world[c], eye)) continue;
            }
            else if (seen[a] && seen[b] && seen[c])
            {
                if (!PixelCentres.FacesViewer(onScreen[a], onScreen[b], onScreen[c]) || PixelCentres.CoversNoCentre(onScreen[a], onScreen[b], onScreen[c])) continue;
            }
            // A corner at or behind the eye's plane: judged in the world.
            else if (!Faces(Vector3.Transform(positions[a], placed), Vector3.Transform(positions[b], placed), Vector3.Transform(positions[c], placed), eye)) continue;
            for (int k = 0; k < 3; k++)
            {
                int v = k == 0 ? a : k == 1 ? b : c;
                int to = slot[v];
                if (to < 0)
                {
                    var n = normals[v];
                    positionsOut[written] = judged ? Vector3.Transform(positions[v], placed) : world[v];
                    normalsOut[written] = Vector3.Normalize(n.X * nx + n.Y * ny + n.Z * nz);
                    uvsOut[written] = uvs[v];
                    tint[written] = packed;
                    to = slot[v] = written++;
                }
                o[kept + k] = (ushort)(at + to);
            }
            kept += 3;
        }
        VertexCount += written;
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
