using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Desktop.Rendering;

/// <summary>How finely a round shape is cut: the full cut for things a player looks at, a light one for small things.</summary>
public enum MeshDetail
{
    Full,
    /// <summary>For parts a few dozen pixels across (goods, coins, fruit), where the cut does not show.</summary>
    Light,
    /// <summary>For parts a dozen pixels across or less (a lemon's tip, a nugget, a berry): six sides, still round.</summary>
    Tiny,
    /// <summary>For parts a few pixels across, far off or very small: four sides, a box for a rounded box.</summary>
    Speck,
}

/// <summary>
/// Builds the low-poly procedural meshes of <see cref="MeshShape"/>, each fitting the unit box
/// centred on the origin. Tessellation is kept low on purpose: software OpenGL pays per vertex.
/// Segment counts are multiples of four so round shapes still reach the box on both axes.
/// </summary>
public static class MeshFactory
{
    const int CapSteps = 2;           // profile steps of one capsule cap
    const float TorusTubeRadius = 0.15f;
    const float RoundedBoxRadius = 0.12f;
    /// <summary>Each capsule cap takes this share of the height, so a size of (d, 2d, d) has round caps.</summary>
    const float CapsuleCapHeight = 0.25f;

    /// <summary>A part placed smaller than this on its largest axis, in world units, gets the light cut.</summary>
    public const float LightBelow = 0.6f;
    /// <summary>A part placed smaller than this on its largest axis, in world units, gets the tiny cut.</summary>
    public const float TinyBelow = 0.25f;
    /// <summary>
    /// Seen this many pixels across or fewer, a part gets the light, tiny or speck cut, whatever its
    /// size in the world. Each cut's outline strays from the round one by at most about a pixel and
    /// a half at its limit: 8 sides at 48 pixels, 6 at 18, 4 at 9.
    /// </summary>
    public const float LightPixels = 48, TinyPixels = 18, SpeckPixels = 9;
    /// <summary>Seen this many pixels across or fewer, a rounded box is a plain box: its rounding would be under a pixel and a half.</summary>
    public const float BoxSpeckPixels = 12;

    /// <summary>The cut for a unit shape placed by <paramref name="placed"/> (row-vector convention: rows are the axes).</summary>
    public static MeshDetail DetailFor(in Matrix4x4 placed)
    {
        float largest = LargestSideSquared(placed);
        return largest < TinyBelow * TinyBelow ? MeshDetail.Tiny : largest < LightBelow * LightBelow ? MeshDetail.Light : MeshDetail.Full;
    }

    /// <summary>
    /// The cut for a unit <paramref name="shape"/> placed by <paramref name="placed"/> as the eye at
    /// <paramref name="eye"/> sees it, <paramref name="pixelsPerUnit"/> being how many pixels one
    /// unit spans at a distance of one: the world-size cut, or a cheaper one when the part is only a
    /// few pixels on screen. A shape turned round its axis is judged by its width across that axis,
    /// where the cut shows: a thin stick or limb is a speck across however long it is.
    /// </summary>
    public static MeshDetail DetailFor(MeshShape shape, in Matrix4x4 placed, Vector3 eye, float pixelsPerUnit)
    {
        var byWorld = DetailFor(placed);
        if (byWorld == MeshDetail.Speck) return byWorld;
        float distance = MathF.Max(Vector3.Distance(eye, placed.Translation), 0.01f);
        float pixels = MathF.Sqrt(RoundSideSquared(shape, placed)) * pixelsPerUnit / distance;
        float speck = shape == MeshShape.RoundedBox ? BoxSpeckPixels : SpeckPixels;
        var bySight = pixels < speck ? MeshDetail.Speck : pixels < TinyPixels ? MeshDetail.Tiny : pixels < LightPixels ? MeshDetail.Light : MeshDetail.Full;
        return bySight > byWorld ? bySight : byWorld;
    }

    // Across the axis a turned shape is made round (local Y), or the longest side for the rest.
    static float RoundSideSquared(MeshShape shape, in Matrix4x4 placed)
    {
        if (shape is not (MeshShape.Cylinder or MeshShape.Cone or MeshShape.Capsule or MeshShape.Torus)) return LargestSideSquared(placed);
        float x = placed.M11 * placed.M11 + placed.M12 * placed.M12 + placed.M13 * placed.M13;
        float z = placed.M31 * placed.M31 + placed.M32 * placed.M32 + placed.M33 * placed.M33;
        return MathF.Max(x, z);
    }

    // The placement's longest axis, squared (row-vector convention: rows are the axes).
    static float LargestSideSquared(in Matrix4x4 placed)
    {
        float x = placed.M11 * placed.M11 + placed.M12 * placed.M12 + placed.M13 * placed.M13;
        float y = placed.M21 * placed.M21 + placed.M22 * placed.M22 + placed.M23 * placed.M23;
        float z = placed.M31 * placed.M31 + placed.M32 * placed.M32 + placed.M33 * placed.M33;
        return MathF.Max(x, MathF.Max(y, z));
    }

    /// <summary>Segments around the axis of round shapes, rings of a sphere, steps round a torus's tube.</summary>
    readonly record struct Cut(int Round, int SphereStacks, int TorusTube);

    // The tiny cut's six sides reach the unit box on one axis only: nobody sees that on a part of a few pixels.
    static Cut CutOf(MeshDetail detail) => detail switch
    {
        MeshDetail.Speck => new Cut(4, 2, 3),
        MeshDetail.Tiny => new Cut(6, 4, 4),
        MeshDetail.Light => new Cut(8, 4, 4),
        _ => new Cut(12, 6, 6),
    };

    public static MeshData Build(MeshShape shape, MeshDetail detail = MeshDetail.Full)
    {
        var mesh = new MeshData();
        var cut = CutOf(detail);
        switch (shape)
        {
            case MeshShape.Box: AddBox(mesh); break;
            case MeshShape.RoundedBox:
                if (detail == MeshDetail.Full) AddRoundedBox(mesh);
                else if (detail == MeshDetail.Speck) AddBox(mesh);
                else AddChamferedBox(mesh);
                break;
            case MeshShape.Sphere: AddSphere(mesh, cut); break;
            case MeshShape.Cylinder: AddCylinder(mesh, cut); break;
            case MeshShape.Cone: AddCone(mesh, cut); break;
            case MeshShape.Torus: AddTorus(mesh, cut); break;
            case MeshShape.Capsule: AddCapsule(mesh, cut); break;
            case MeshShape.Plane: AddPlane(mesh); break;
            default: throw new ArgumentOutOfRangeException(nameof(shape), shape, "no mesh for this shape");
        }
        mesh.OrientByNormals();
        return mesh;
    }

    /// <summary>A flat unit square on the XZ plane facing up, for blob shadows and ground decals.</summary>
    public static MeshData BuildGroundQuad()
    {
        var mesh = new MeshData();
        AddPlane(mesh);
        mesh.OrientByNormals();
        return mesh;
    }

    // ---- shapes ----

    // Each face: normal n, in-plane axes u and v with u × v = n.
    static readonly (Vector3 n, Vector3 u, Vector3 v)[] BoxFaces =
    {
        (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
    };

    static void AddBox(MeshData mesh)
    {
        foreach (var (n, u, v) in BoxFaces)
        {
            var c = n * 0.5f;
            int a = mesh.AddVertex(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 1));
            int b = mesh.AddVertex(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 1));
            int d = mesh.AddVertex(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 0));
            int e = mesh.AddVertex(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 0));
            mesh.AddQuad(a, b, d, e);
        }
    }

    /// <summary>
    /// A box whose edges and corners are rounded: each face is a 3×3 grid whose outer rows are
    /// pushed onto a rounding around an inner box; neighbouring faces meet with matching normals,
    /// so the light rolls over the bevel as if it were round.
    /// </summary>
    static void AddRoundedBox(MeshData mesh)
    {
        const float r = RoundedBoxRadius;
        const float inner = 0.5f - r;
        // The outer rows sit on the face's edge, so each edge is one 90° bevel with smooth normals.
        float[] grid = { -0.5f, -inner, inner, 0.5f };
        int n1 = grid.Length;
        foreach (var (n, u, v) in BoxFaces)
        {
            int start = mesh.VertexCount;
            for (int j = 0; j < n1; j++)
            for (int i = 0; i < n1; i++)
            {
                var onFace = n * 0.5f + u * grid[i] + v * grid[j];
                var core = Vector3.Clamp(onFace, new Vector3(-inner), new Vector3(inner));
                var normal = Vector3.Normalize(onFace - core);
                mesh.AddVertex(core + normal * r, normal, new Vector2(i / (n1 - 1f), 1f - j / (n1 - 1f)));
            }
            for (int j = 0; j < n1 - 1; j++)
            for (int i = 0; i < n1 - 1; i++)
            {
                int a = start + j * n1 + i;
                mesh.AddQuad(a, a + 1, a + n1 + 1, a + n1);
            }
        }
    }

    /// <summary>
    /// The rounded box's cheap cut: each face a flat quad, each edge one bevel quad and each corner
    /// one triangle between them (44 triangles against 108). Normals are the faces' own, shared
    /// across the bevels, so the light still rolls round the edges.
    /// </summary>
    static void AddChamferedBox(MeshData mesh)
    {
        const float r = RoundedBoxRadius;
        const float inner = 0.5f - r;
        int start = mesh.VertexCount;
        // Vertex (corner, axis): the corner of the inner box pushed out along one of its three faces.
        int Vertex(int corner, int axis) => start + corner * 3 + axis;
        for (int corner = 0; corner < 8; corner++)
        {
            var signs = new Vector3((corner & 1) != 0 ? 1 : -1, (corner & 2) != 0 ? 1 : -1, (corner & 4) != 0 ? 1 : -1);
            for (int axis = 0; axis < 3; axis++)
            {
                var normal = Vector3.Zero;
                normal[axis] = signs[axis];
                var position = signs * inner + normal * r;
                // Texture laid over each face along its other two axes.
                var uv = new Vector2(position[(axis + 1) % 3] + 0.5f, position[(axis + 2) % 3] + 0.5f);
                mesh.AddVertex(position, normal, uv);
            }
        }
        for (int axis = 0; axis < 3; axis++)
        {
            int a = 1 << axis, b = 1 << ((axis + 1) % 3), c = 1 << ((axis + 2) % 3);
            foreach (int side in new[] { 0, a })
                mesh.AddQuad(Vertex(side, axis), Vertex(side | b, axis), Vertex(side | b | c, axis), Vertex(side | c, axis));
            // The four edges running along this axis: between the faces of the other two axes.
            int bAxis = (axis + 1) % 3, cAxis = (axis + 2) % 3;
            foreach (int bSide in new[] { 0, b })
                foreach (int cSide in new[] { 0, c })
                {
                    int near = bSide | cSide, far = near | a;
                    mesh.AddQuad(Vertex(near, bAxis), Vertex(far, bAxis), Vertex(far, cAxis), Vertex(near, cAxis));
                }
        }
        for (int corner = 0; corner < 8; corner++) mesh.AddTriangle(Vertex(corner, 0), Vertex(corner, 1), Vertex(corner, 2));
    }

    static void AddSphere(MeshData mesh, Cut cut)
    {
        var profile = new List<(float r, float y, Vector2 n)>();
        for (int i = 0; i <= cut.SphereStacks; i++)
        {
            float a = MathF.PI * i / cut.SphereStacks;
            profile.Add((0.5f * MathF.Sin(a), 0.5f * MathF.Cos(a), new Vector2(MathF.Sin(a), MathF.Cos(a))));
        }
        Lathe(mesh, profile, cut.Round);
    }

    static void AddCylinder(MeshData mesh, Cut cut)
    {
        Lathe(mesh, new List<(float, float, Vector2)> { (0.5f, 0.5f, Vector2.UnitX), (0.5f, -0.5f, Vector2.UnitX) }, cut.Round);
        AddDisc(mesh, 0.5f, 0.5f, up: true, cut.Round);
        AddDisc(mesh, -0.5f, 0.5f, up: false, cut.Round);
    }

    static void AddCone(MeshData mesh, Cut cut)
    {
        // Side normals lean up by the slope: radius 0.5 over height 1.
        var slope = Vector2.Normalize(new Vector2(1f, 0.5f));
        Lathe(mesh, new List<(float, float, Vector2)> { (0f, 0.5f, slope), (0.5f, -0.5f, slope) }, cut.Round);
        AddDisc(mesh, -0.5f, 0.5f, up: false, cut.Round);
    }

    static void AddTorus(MeshData mesh, Cut cut)
    {
        const float tube = TorusTubeRadius;
        const float ring = 0.5f - tube;
        var profile = new List<(float, float, Vector2)>();
        for (int i = 0; i <= cut.TorusTube; i++)
        {
            float a = 2 * MathF.PI * i / cut.TorusTube;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            profile.Add((ring + tube * n.X, tube * n.Y, n));
        }
        Lathe(mesh, profile, cut.Round);
    }

    static void AddCapsule(MeshData mesh, Cut cut)
    {
        const float h = CapsuleCapHeight;
        var profile = new List<(float, float, Vector2)>();
        // Top cap, pole to equator: an ellipse of half-width 0.5 and height h; its normal is (x/a², y/b²).
        for (int i = 0; i <= CapSteps; i++)
        {
            float a = MathF.PI / 2 * i / CapSteps;
            float x = 0.5f * MathF.Sin(a), y = h * MathF.Cos(a);
            profile.Add((x, 0.5f - h + y, Vector2.Normalize(new Vector2(x / 0.25f, y / (h * h)))));
        }
        for (int i = 0; i <= CapSteps; i++)
        {
            float a = MathF.PI / 2 + MathF.PI / 2 * i / CapSteps;
            float x = 0.5f * MathF.Sin(a), y = h * MathF.Cos(a);
            profile.Add((x, -0.5f + h + y, Vector2.Normalize(new Vector2(x / 0.25f, y / (h * h)))));
        }
        Lathe(mesh, profile, cut.Round);
    }

    static void AddPlane(MeshData mesh)
    {
        int a = mesh.AddVertex(new Vector3(-0.5f, 0, -0.5f), Vector3.UnitY, new Vector2(0, 1));
        int b = mesh.AddVertex(new Vector3(0.5f, 0, -0.5f), Vector3.UnitY, new Vector2(1, 1));
        int c = mesh.AddVertex(new Vector3(0.5f, 0, 0.5f), Vector3.UnitY, new Vector2(1, 0));
        int d = mesh.AddVertex(new Vector3(-0.5f, 0, 0.5f), Vector3.UnitY, new Vector2(0, 0));
        mesh.AddQuad(a, b, c, d);
    }

    // ---- helpers ----

    /// <summary>Sweeps a profile (radius, height, 2D normal) around the Y axis.</summary>
    static void Lathe(MeshData mesh, List<(float r, float y, Vector2 n)> profile, int slices)
    {
        int start = mesh.VertexCount;
        for (int i = 0; i < profile.Count; i++)
        {
            var (r, y, n) = profile[i];
            for (int j = 0; j <= slices; j++)
            {
                float a = 2 * MathF.PI * j / slices;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                var normal = Vector3.Normalize(new Vector3(n.X * c, n.Y, n.X * s));
                mesh.AddVertex(new Vector3(r * c, y, r * s), normal, new Vector2(j / (float)slices, i / (profile.Count - 1f)));
            }
        }
        int row = slices + 1;
        for (int i = 0; i < profile.Count - 1; i++)
        for (int j = 0; j < slices; j++)
        {
            int a = start + i * row + j;
            bool topPole = profile[i].r < 1e-6f, bottomPole = profile[i + 1].r < 1e-6f;
            if (!topPole) mesh.AddTriangle(a, a + 1, a + row + 1);
            if (!bottomPole) mesh.AddTriangle(a, a + row + 1, a + row);
        }
    }

    static void AddDisc(MeshData mesh, float y, float radius, bool up, int segments)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = mesh.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = mesh.VertexCount;
        for (int j = 0; j <= segments; j++)
        {
            float a = 2 * MathF.PI * j / segments;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            mesh.AddVertex(new Vector3(radius * c, y, radius * s), n, new Vector2(0.5f + 0.5f * c, 0.5f + 0.5f * s));
        }
        for (int j = 0; j < segments; j++) mesh.AddTriangle(centre, first + j, first + j + 1);
    }
}
