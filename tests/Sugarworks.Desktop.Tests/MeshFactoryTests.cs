using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Desktop.Tests;

public class MeshFactoryTests
{
    public static TheoryData<MeshShape> Shapes()
    {
        var data = new TheoryData<MeshShape>();
        foreach (var s in Enum.GetValues<MeshShape>()) data.Add(s);
        return data;
    }

    public static TheoryData<MeshShape, MeshDetail> ShapesAndCuts()
    {
        var data = new TheoryData<MeshShape, MeshDetail>();
        foreach (var s in Enum.GetValues<MeshShape>())
            foreach (var d in Enum.GetValues<MeshDetail>()) data.Add(s, d);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShapesAndCuts))]
    public void Every_shape_fits_the_unit_box_and_reaches_its_sides(MeshShape shape, MeshDetail detail)
    {
        var b = MeshFactory.Build(shape, detail).ComputeBounds();
        const float eps = 1e-4f;
        Assert.All(new[] { b.Min.X, b.Min.Y, b.Min.Z }, v => Assert.True(v >= -0.5f - eps, $"{shape} pokes out below: {b}"));
        Assert.All(new[] { b.Max.X, b.Max.Y, b.Max.Z }, v => Assert.True(v <= 0.5f + eps, $"{shape} pokes out above: {b}"));
        // Round shapes reach the box on x and z; only the plane and torus may stay flatter in y.
        // The tiny cut's six sides reach it on x only, which nobody sees on a part of a few pixels.
        Assert.InRange(b.Size.X, 0.97f, 1.001f);
        Assert.InRange(b.Size.Z, detail == MeshDetail.Tiny ? 0.85f : 0.97f, 1.001f);
        if (shape is not (MeshShape.Plane or MeshShape.Torus)) Assert.InRange(b.Size.Y, 0.97f, 1.001f);
    }

    [Theory]
    [MemberData(nameof(ShapesAndCuts))]
    public void Shapes_are_low_poly_with_valid_indices_and_unit_normals(MeshShape shape, MeshDetail detail)
    {
        var mesh = MeshFactory.Build(shape, detail);
        // Software OpenGL pays per triangle: a single good or coin must stay cheap.
        Assert.InRange(mesh.TriangleCount, 2, 200);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
    }

    [Theory]
    [InlineData(MeshShape.Box)]
    [InlineData(MeshShape.RoundedBox)]
    [InlineData(MeshShape.Sphere)]
    [InlineData(MeshShape.Cylinder)]
    [InlineData(MeshShape.Cone)]
    [InlineData(MeshShape.Torus)]
    [InlineData(MeshShape.Capsule)]
    public void Closed_shapes_wind_outward(MeshShape shape)
    {
        // Counter-clockwise outward triangles enclose a positive volume; an inside-out mesh a negative one.
        float volume = SignedVolume(MeshFactory.Build(shape));
        Assert.True(volume > 0.05f, $"{shape}: signed volume {volume}");
    }

    [Theory]
    [InlineData(MeshShape.Sphere)]
    [InlineData(MeshShape.Cylinder)]
    [InlineData(MeshShape.Cone)]
    [InlineData(MeshShape.Torus)]
    [InlineData(MeshShape.Capsule)]
    public void The_light_cut_of_a_round_shape_is_cheaper_and_still_closed(MeshShape shape)
    {
        var light = MeshFactory.Build(shape, MeshDetail.Light);
        Assert.True(light.TriangleCount * 3 <= MeshFactory.Build(shape).TriangleCount * 2,
            $"{shape}: light {light.TriangleCount} triangles, full {MeshFactory.Build(shape).TriangleCount}");
        Assert.True(SignedVolume(light) > 0.05f, $"{shape} light cut is not closed outward");
    }

    [Theory]
    [InlineData(MeshShape.Sphere, MeshDetail.Tiny)]
    [InlineData(MeshShape.Cylinder, MeshDetail.Tiny)]
    [InlineData(MeshShape.Cone, MeshDetail.Tiny)]
    [InlineData(MeshShape.Torus, MeshDetail.Tiny)]
    [InlineData(MeshShape.Capsule, MeshDetail.Tiny)]
    [InlineData(MeshShape.RoundedBox, MeshDetail.Light)]   // its tiny cut is the light one
    [InlineData(MeshShape.Sphere, MeshDetail.Speck)]
    [InlineData(MeshShape.Cylinder, MeshDetail.Speck)]
    [InlineData(MeshShape.Torus, MeshDetail.Speck)]
    public void A_cheaper_cut_has_fewer_triangles_than_the_one_above_and_stays_closed(MeshShape shape, MeshDetail detail)
    {
        var cheaper = MeshFactory.Build(shape, detail);
        var above = MeshFactory.Build(shape, detail - 1);
        Assert.True(cheaper.TriangleCount < above.TriangleCount, $"{shape} {detail}: {cheaper.TriangleCount} triangles, the cut above {above.TriangleCount}");
        Assert.True(SignedVolume(cheaper) > (detail == MeshDetail.Speck ? 0.01f : 0.05f), $"{shape} {detail} is not closed outward");
        // Down to a dozen pixels a part keeps its bulk; a speck of a few pixels may be a diamond.
        if (detail != MeshDetail.Speck) Assert.InRange(SignedVolume(cheaper), 0.8f * SignedVolume(above), 1.05f * SignedVolume(above));
    }

    [Theory]
    [InlineData(0.1f, 0.1f, 0.1f, MeshDetail.Tiny)]       // a berry
    [InlineData(0.28f, 0.11f, 0.28f, MeshDetail.Light)]   // a coin
    [InlineData(0.5f, 0.5f, 0.5f, MeshDetail.Light)]
    [InlineData(0.2f, 0.7f, 0.2f, MeshDetail.Full)]      // small across but long: the long side shows the cut
    [InlineData(2f, 0.1f, 2f, MeshDetail.Full)]
    public void Small_parts_get_the_light_cut_by_their_largest_placed_side(float x, float y, float z, MeshDetail expected)
    {
        var placed = Matrix4x4.CreateScale(x, y, z) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(5, 1, -3);
        Assert.Equal(expected, MeshFactory.DetailFor(placed));
    }

    [Theory]
    [InlineData(MeshShape.Sphere, 0.5f, 0.5f, 5f, MeshDetail.Light)]      // by its size in the world, near: 100 pixels
    [InlineData(MeshShape.Sphere, 2f, 2f, 30f, MeshDetail.Full)]          // a big part, 67 pixels
    [InlineData(MeshShape.Sphere, 2f, 2f, 60f, MeshDetail.Light)]         // the same farther off: 33 pixels
    [InlineData(MeshShape.Sphere, 2f, 2f, 150f, MeshDetail.Tiny)]         // 13 pixels
    [InlineData(MeshShape.Sphere, 0.3f, 0.3f, 60f, MeshDetail.Speck)]     // 5 pixels
    [InlineData(MeshShape.Sphere, 0.4f, 0.4f, 50f, MeshDetail.Speck)]     // 8 pixels: four sides stray by about a pixel
    [InlineData(MeshShape.Sphere, 0.5f, 0.5f, 50f, MeshDetail.Tiny)]      // 10 pixels: six sides
    [InlineData(MeshShape.Sphere, 0.1f, 0.1f, 1f, MeshDetail.Tiny)]       // small in the world, close up: never finer than its size in the world says
    [InlineData(MeshShape.RoundedBox, 2f, 2f, 200f, MeshDetail.Speck)]    // 10 pixels: the rounding would be a pixel
    [InlineData(MeshShape.Sphere, 2f, 2f, 200f, MeshDetail.Tiny)]         // the same 10 pixels, round all over
    [InlineData(MeshShape.Cylinder, 0.02f, 0.55f, 5f, MeshDetail.Speck)]  // a stick 110 pixels long but 4 across
    [InlineData(MeshShape.Capsule, 0.06f, 0.55f, 5f, MeshDetail.Tiny)]    // a limb 12 across
    [InlineData(MeshShape.Box, 0.02f, 0.55f, 5f, MeshDetail.Light)]       // a box is judged by its longest side
    public void Parts_seen_a_few_pixels_across_get_a_cheaper_cut(MeshShape shape, float across, float along, float distance, MeshDetail expected)
    {
        var placed = Matrix4x4.CreateScale(across, along, across) * Matrix4x4.CreateTranslation(0, 0, distance);
        Assert.Equal(expected, MeshFactory.DetailFor(shape, placed, Vector3.Zero, pixelsPerUnit: 1000));
    }

    [Fact]
    public void The_plane_and_the_ground_quad_face_up()
    {
        foreach (var mesh in new[] { MeshFactory.Build(MeshShape.Plane), MeshFactory.BuildGroundQuad() })
        {
            var p = mesh.Positions;
            var idx = mesh.Indices;
            for (int i = 0; i < idx.Count; i += 3)
                Assert.True(Vector3.Cross(p[idx[i + 1]] - p[idx[i]], p[idx[i + 2]] - p[idx[i]]).Y > 0);
        }
    }

    [Fact]
    public void Appending_under_a_mirroring_or_stretching_transform_keeps_the_mesh_outward_and_its_normals_true()
    {
        var box = MeshFactory.Build(MeshShape.Box);
        var mirrored = new MeshData();
        mirrored.Append(box, Matrix4x4.CreateScale(-2, 1, 3) * Matrix4x4.CreateTranslation(5, 0, 0));
        Assert.True(SignedVolume(mirrored) > 0, "a mirroring transform must not turn the box inside out");
        Assert.Equal(6f, SignedVolume(mirrored), 3);
        // The +Y face's normals still point up after the stretch.
        for (int i = 0; i < mirrored.VertexCount; i++)
            if (mirrored.Positions[i].Y > 0.49f && Vector3.Dot(box.Normals[i], Vector3.UnitY) > 0.9f)
                Assert.Equal(Vector3.UnitY, mirrored.Normals[i]);
    }

    static float SignedVolume(MeshData mesh)
    {
        var p = mesh.Positions;
        var idx = mesh.Indices;
        float v = 0;
        for (int i = 0; i < idx.Count; i += 3) v += Vector3.Dot(p[idx[i]], Vector3.Cross(p[idx[i + 1]], p[idx[i + 2]])) / 6;
        return v;
    }
}
