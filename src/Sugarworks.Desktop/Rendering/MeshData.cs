using System.Numerics;
using System.Runtime.InteropServices;

namespace Sugarworks.Desktop.Rendering;

/// <summary>
/// A triangle mesh on the CPU side: positions, normals, texture coordinates, 16-bit indices and,
/// for merged meshes of many surfaces, a colour per vertex; wound counter-clockwise seen from
/// outside. Built once, uploaded once.
/// </summary>
public sealed class MeshData
{
    /// <summary>Most vertices one mesh may hold: the indices are 16-bit.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> texCoords = new();
    readonly List<ushort> indices = new();
    // Empty until a coloured mesh is appended; then one per vertex, white for vertices added without one.
    readonly List<Vector4> colors = new();

    public int VertexCount => positions.Count;
    public int TriangleCount => indices.Count / 3;
    public IReadOnlyList<Vector3> Positions => positions;
    public IReadOnlyList<Vector3> Normals => normals;
    public IReadOnlyList<Vector2> TexCoords => texCoords;
    public IReadOnlyList<ushort> Indices => indices;
    public ReadOnlySpan<Vector3> PositionSpan => CollectionsMarshal.AsSpan(positions);
    public ReadOnlySpan<Vector3> NormalSpan => CollectionsMarshal.AsSpan(normals);
    public ReadOnlySpan<Vector2> TexCoordSpan => CollectionsMarshal.AsSpan(texCoords);
    public ReadOnlySpan<ushort> IndexSpan => CollectionsMarshal.AsSpan(indices);
    /// <summary>A colour per vertex (RGBA, 0…1), or none when no coloured mesh was appended.</summary>
    public IReadOnlyList<Vector4> Colors => colors;
    public bool HasColors => colors.Count > 0;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        if (positions.Count >= MaxVertices) throw new InvalidOperationException("A mesh holds at most 65536 vertices.");
        positions.Add(position);
        normals.Add(normal);
        texCoords.Add(uv);
        return positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }

    /// <summary>Two triangles a-b-c and a-c-d of a quad given counter-clockwise.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>
    /// Appends another mesh moved by a transform (row-vector convention); normals follow its
    /// inverse transpose. With <paramref name="color"/>, its vertices carry that colour.
    /// </summary>
    public void Append(MeshData other, Matrix4x4 transform, Vector4? color = null)
    {
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        bool mirrored = transform.GetDeterminant() < 0;
        int start = positions.Count;
        if (start + other.VertexCount > MaxVertices) throw new InvalidOperationException("A mesh holds at most 65536 vertices.");
        for (int i = 0; i < other.VertexCount; i++)
        {
            positions.Add(Vector3.Transform(other.positions[i], transform));
            var n = Vector3.TransformNormal(other.normals[i], normalMatrix);
            float len = n.Length();
            normals.Add(len > 1e-12f ? n / len : Vector3.UnitY);
            texCoords.Add(other.texCoords[i]);
        }
        if (color != null || HasColors)
        {
            while (colors.Count < start) colors.Add(Vector4.One);
            var vertexColor = color ?? Vector4.One;
            for (int i = 0; i < other.VertexCount; i++) colors.Add(vertexColor);
        }
        for (int i = 0; i < other.indices.Count; i += 3)
        {
            // A mirroring transform turns the winding inside out; swap two corners to keep it outward.
            int a = start + other.indices[i], b = start + other.indices[i + 1], c = start + other.indices[i + 2];
            if (mirrored) AddTriangle(a, c, b);
            else AddTriangle(a, b, c);
        }
    }

    /// <summary>
    /// Turns every triangle so that it winds counter-clockwise seen from the side its vertex
    /// normals face, so procedural shapes come out wound outward without hand-checking each loop.
    /// </summary>
    public void OrientByNormals()
    {
        for (int i = 0; i < indices.Count; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) < 0)
            {
                indices[i + 1] = (ushort)c;
                indices[i + 2] = (ushort)b;
            }
        }
    }

    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        texCoords.Clear();
        indices.Clear();
        colors.Clear();
    }

    public Platform.Bounds ComputeBounds()
    {
        if (positions.Count == 0) return new Platform.Bounds();
        Vector3 min = positions[0], max = positions[0];
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Platform.Bounds(min, max);
    }
}
