/*
 * Flattens a mesh's vectors into the unmanaged arrays Raylib expects and sends them to OpenGL, so
 * it must run on the thread holding the GL context; the caller owns the result and frees both
 * copies with Raylib.UnloadMesh.
 */
using Raylib_cs;

namespace Sugarworks.Desktop.Rendering;

/// <summary>Uploads a <see cref="MeshData"/> into a Raylib mesh (GPU buffers plus Raylib's own CPU copy).</summary>
public static unsafe class GpuMesh
{
    public static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh
        {
            VertexCount = data.VertexCount,
            TriangleCount = data.TriangleCount,
        };
        // The Alloc calls size their arrays from the two counts, so those must be set first.
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var positions = data.Positions;
        var normals = data.Normals;
        var uvs = data.TexCoords;
        for (int i = 0; i < data.VertexCount; i++)
        {
            // Vertex 2 fills floats 6 to 8 here, but 4 and 5 of the texture coordinates.
            mesh.Vertices[i * 3] = positions[i].X;
            mesh.Vertices[i * 3 + 1] = positions[i].Y;
            mesh.Vertices[i * 3 + 2] = positions[i].Z;
            mesh.Normals[i * 3] = normals[i].X;
            mesh.Normals[i * 3 + 1] = normals[i].Y;
            mesh.Normals[i * 3 + 2] = normals[i].Z;
            mesh.TexCoords[i * 2] = uvs[i].X;
            mesh.TexCoords[i * 2 + 1] = uvs[i].Y;
        }
        // Without colours the pointer stays null and Raylib supplies white; otherwise the list
        // must hold one per vertex.
        if (data.HasColors)
        {
            mesh.AllocColors();
            var colors = data.Colors;
            for (int i = 0; i < data.VertexCount; i++)
            {
                var c = colors[i];
                mesh.Colors[i * 4] = ColorConvert.Byte(c.X);
                mesh.Colors[i * 4 + 1] = ColorConvert.Byte(c.Y);
                mesh.Colors[i * 4 + 2] = ColorConvert.Byte(c.Z);
                mesh.Colors[i * 4 + 3] = ColorConvert.Byte(c.W);
            }
        }
        var indices = data.Indices;
        for (int i = 0; i < indices.Count; i++) mesh.Indices[i] = indices[i];
        // False asks for static buffers, suiting data uploaded once.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
