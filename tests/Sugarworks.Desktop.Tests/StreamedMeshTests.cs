using System.Numerics;
using Raylib_cs;
using MeshShape = Sugarworks.Platform.MeshShape;

namespace Sugarworks.Desktop.Tests;

/// <summary>What the merged moving things send to the rasteriser: copies placed in world space, only their sides that face the eye.</summary>
public class StreamedMeshTests
{
    static readonly MeshData Box = MeshFactory.Build(MeshShape.Box);

    public static TheoryData<string, Vector3, int> Views() => new()
    {
        { "one face on", new Vector3(10, 0, 0), 2 },
        { "from a corner", new Vector3(10, 10, 10), 6 },
        { "from above", new Vector3(0, 10, 0), 2 },
        { "from inside", new Vector3(0, 0, 0), 0 },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Only_the_sides_facing_the_eye_are_written(string view, Vector3 eye, int triangles)
    {
        using var mesh = new StreamedMesh();
        mesh.Append(Box, Matrix4x4.Identity, Color.White, eye);
        Assert.True(triangles == mesh.TriangleCount, $"{view}: {mesh.TriangleCount} triangles");
        // A copy with no side towards the eye leaves nothing behind.
        Assert.Equal(triangles == 0 ? 0 : Box.VertexCount, mesh.VertexCount);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)] // a mirrored copy: its corners are swapped so the sides still wind outward
    public void A_written_triangle_winds_towards_the_eye_and_sits_where_the_copy_was_placed(float mirror)
    {
        var eye = new Vector3(20, 3, 1);
        var placed = Matrix4x4.CreateScale(mirror * 2, 1, 1) * Matrix4x4.CreateTranslation(5, 0, 0);
        using var mesh = new StreamedMesh();
        mesh.Append(Box, placed, Color.White, eye);
        mesh.Append(Box, Matrix4x4.CreateTranslation(-5, 0, 0), Color.White, eye);
        var p = mesh.WrittenPositions;
        var i = mesh.WrittenIndices;
        Assert.True(mesh.TriangleCount >= 4, $"{mesh.TriangleCount} triangles");
        for (int t = 0; t < i.Length; t += 3)
            Assert.True(StreamedMesh.Faces(p[i[t]], p[i[t + 1]], p[i[t + 2]], eye), $"triangle {t / 3} winds away from the eye");
        // The first copy's corners: the box stretched to 2 wide and moved to x = 5.
        for (int v = 0; v < Box.VertexCount; v++) Assert.InRange(p[v].X, 3.999f, 6.001f);
        for (int v = Box.VertexCount; v < 2 * Box.VertexCount; v++) Assert.InRange(p[v].X, -5.501f, -4.499f);
    }

    [Fact]
    public void Writing_starts_over_each_frame_and_grows_past_its_first_room()
    {
        using var mesh = new StreamedMesh();
        var eye = new Vector3(3, 4, 5);
        for (int k = 0; k < 400; k++) mesh.Append(Box, Matrix4x4.CreateTranslation(k, 0, 0), new Color(10, 20, 30, 255), eye);
        Assert.Equal(400 * Box.VertexCount, mesh.VertexCount);
        Assert.Equal(new Vector3(399.5f, 0.5f, 0.5f), Max(mesh.WrittenPositions));
        mesh.Clear();
        Assert.Equal(0, mesh.VertexCount);
        Assert.Equal(0, mesh.TriangleCount);
        Assert.True(mesh.Fits(Box));
    }

    static Vector3 Max(ReadOnlySpan<Vector3> points)
    {
        var max = new Vector3(float.MinValue);
        foreach (var p in points) max = Vector3.Max(max, p);
        return max;
    }
}
