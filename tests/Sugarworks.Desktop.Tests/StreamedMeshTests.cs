/*
 * Appends boxes and spheres to a StreamedMesh for a given eye point and checks the triangles and
 * corners it wrote. Counts and winding are tested on a plain append, and the further test by pixel
 * centres is compared with a plain append of the same copies. Each test makes its own mesh and
 * shares only the source box. Appends accumulate until Clear, so written corners stand in the
 * order the copies were added, and the tests rely on that order.
 */
using System.Numerics;
using Raylib_cs;
using MeshShape = Sugarworks.Platform.MeshShape;

namespace Sugarworks.Desktop.Tests;

/// <summary>What the merged moving things send to the rasteriser: copies placed in world space, only their sides that face the eye.</summary>
public class StreamedMeshTests
{
    static readonly MeshData Box = MeshFactory.Build(MeshShape.Box);

    /// <summary>
    /// A side faces the eye only when the eye lies beyond that side's plane, half a unit out. From
    /// (10, 0, 0) only +X qualifies, since y and z are 0: two triangles, four corners. From (10,
    /// 10, 10) three sides qualify, giving 6 triangles and 12 corners, because sides do not share
    /// corners. From the centre none does.
    /// </summary>
    public static TheoryData<string, Vector3, int, int> Views() => new()
    {
        { "one face on", new Vector3(10, 0, 0), 2, 4 },
        { "from a corner", new Vector3(10, 10, 10), 6, 12 },
        { "from above", new Vector3(0, 10, 0), 2, 4 },
        { "from inside", new Vector3(0, 0, 0), 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Only_the_sides_facing_the_eye_are_written_with_only_their_corners(string view, Vector3 eye, int triangles, int corners)
    {
        using var mesh = new StreamedMesh();
        mesh.Append(Box, Matrix4x4.Identity, Color.White, eye);
        Assert.True(triangles == mesh.TriangleCount, $"{view}: {mesh.TriangleCount} triangles");
        Assert.True(corners == mesh.VertexCount, $"{view}: {mesh.VertexCount} corners");
        AssertEveryCornerUsed(mesh);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)] // a mirrored copy: its corners are swapped so the sides still wind outward
    public void A_written_triangle_winds_towards_the_eye_and_sits_where_the_copy_was_placed(float mirror)
    {
        // This eye is beyond the +X, +Y and +Z sides of both copies, so each writes three sides
        // and the same number of corners. The split at half the positions further down depends on
        // that; an eye level with one box would break it.
        var eye = new Vector3(20, 3, 1);
        // Scale comes first, then the move, so the box spans x = 4 to 6 for either sign of mirror.
        var placed = Matrix4x4.CreateScale(mirror * 2, 1, 1) * Matrix4x4.CreateTranslation(5, 0, 0);
        using var mesh = new StreamedMesh();
        mesh.Append(Box, placed, Color.White, eye);
        mesh.Append(Box, Matrix4x4.CreateTranslation(-5, 0, 0), Color.White, eye);
        var p = mesh.WrittenPositions;
        var i = mesh.WrittenIndices;
        Assert.True(mesh.TriangleCount >= 4, $"{mesh.TriangleCount} triangles");
        // Three indices make one triangle, taken in their written order, because the order of the
        // corners is what decides the facing.
        for (int t = 0; t < i.Length; t += 3)
            Assert.True(StreamedMesh.Faces(p[i[t]], p[i[t + 1]], p[i[t + 2]], eye), $"triangle {t / 3} winds away from the eye");
        // The first copy's corners come first: the box stretched to 2 wide and moved to x = 5.
        int first = p.Length / 2;
        for (int v = 0; v < first; v++) Assert.InRange(p[v].X, 3.999f, 6.001f);
        for (int v = first; v < p.Length; v++) Assert.InRange(p[v].X, -5.501f, -4.499f);
    }

    [Fact]
    public void Writing_starts_over_each_frame_and_grows_past_its_first_room()
    {
        using var mesh = new StreamedMesh();
        var eye = new Vector3(3, 4, 5);
        // Each copy shows three sides and writes 12 corners, except the one at k = 3, whose x
        // range holds the eye's x and which shows two: 399 × 12 + 8 = 4796 corners, well past
        // 1024.
        for (int k = 0; k < 400; k++) mesh.Append(Box, Matrix4x4.CreateTranslation(k, 0, 0), new Color(10, 20, 30, 255), eye);
        Assert.True(mesh.VertexCount > 1024, $"{mesh.VertexCount} corners: never grew past the first room");
        // The last copy, at x = 399, has its far corner here, so growing the mesh has not lost
        // what was appended last.
        Assert.Equal(new Vector3(399.5f, 0.5f, 0.5f), Max(mesh.WrittenPositions));
        AssertEveryCornerUsed(mesh);
        mesh.Clear();
        Assert.Equal(0, mesh.VertexCount);
        Assert.Equal(0, mesh.TriangleCount);
        Assert.True(mesh.Fits(Box));
    }

    public static TheoryData<string, float, bool> Distances() => new()
    {
        // A unit box at 45° of view across 100 pixels: near it is many pixels, far off less than one between centres.
        { "near", 10f, true },
        { "far off", 1000f, false },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void Triangles_covering_no_pixel_centre_are_left_out_only_when_the_centres_are_judged(string where, float distance, bool written)
    {
        // The eye is within half a unit of the box's centre in x and y, so only the side towards
        // it can be written. At 10 units a unit covers about 12 pixels, at 1000 about 0.12.
        var eye = new Vector3(0.3f, 0.2f, -distance);
        var view = new ViewProjection(eye, Quaternion.Identity, 45, 1, 0.1f, 5000);
        // Shifted so the far box's corners fall between centres rather than on one.
        var placed = Matrix4x4.CreateTranslation(0.4f, 0.4f, 0);
        using var judged = new StreamedMesh();
        judged.Append(Box, placed, Color.White, eye, new PixelCentres(view.ViewProj, 100, 100));
        using var plain = new StreamedMesh();
        plain.Append(Box, placed, Color.White, eye);
        Assert.True(plain.TriangleCount > 0, where);
        Assert.True(written == (judged.TriangleCount > 0), $"{where}: {judged.TriangleCount} triangles written");
        // Near by, judging the centres must not cost a single triangle.
        if (written) Assert.Equal(plain.TriangleCount, judged.TriangleCount);
        // When nothing was written this passes on an empty mesh, which also shows that dropped
        // triangles leave no stray corners behind.
        AssertEveryCornerUsed(judged);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)] // mirrored
    public void Judged_on_screen_the_same_sides_face_the_eye_as_in_the_world(float mirror)
    {
        // So fine a picture that every side facing the eye covers pixel centres: only facing decides.
        var eye = new Vector3(1, 9, -12);
        var view = new ViewProjection(eye, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f), 60, 1.5f, 0.1f, 500);
        var centres = new PixelCentres(view.ViewProj, 200_000, 120_000);
        var sphere = MeshFactory.Build(MeshShape.Sphere);
        using var judged = new StreamedMesh();
        using var plain = new StreamedMesh();
        for (int k = 0; k < 30; k++)
        {
            // The remainders vary size, turn and place from copy to copy, so sides are met at many
            // angles.
            var placed = Matrix4x4.CreateScale(mirror * (0.5f + k % 3), 1 + k % 2, 1) * Matrix4x4.CreateRotationY(k * 0.7f) * Matrix4x4.CreateTranslation(k % 6 * 2 - 5, k % 4, k / 6 * 2);
            judged.Append(sphere, placed, Color.White, eye, centres);
            plain.Append(sphere, placed, Color.White, eye);
        }
        Assert.Equal(plain.TriangleCount, judged.TriangleCount);
        // Corners and indices are compared exactly and in order, so both meshes must be given the
        // same copies in the same sequence.
        Assert.Equal(plain.WrittenPositions.ToArray(), judged.WrittenPositions.ToArray());
        Assert.Equal(plain.WrittenIndices.ToArray(), judged.WrittenIndices.ToArray());
    }

    static void AssertEveryCornerUsed(StreamedMesh mesh)
    {
        var used = new bool[mesh.VertexCount];
        foreach (var i in mesh.WrittenIndices)
        {
            Assert.InRange(i, 0, mesh.VertexCount - 1);
            used[i] = true;
        }
        Assert.All(used, Assert.True);
    }

    static Vector3 Max(ReadOnlySpan<Vector3> points)
    {
        // Starts below every finite point, so the first one read replaces it.
        var max = new Vector3(float.MinValue);
        foreach (var p in points) max = Vector3.Max(max, p);
        return max;
    }
}
