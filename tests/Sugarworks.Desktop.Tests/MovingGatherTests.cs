/*
 * Feeds the same made-up street of objects to MovingGather with and without its worker thread and
 * compares the merged meshes. Begin hands over one frame's moving things and scenery, and Merged
 * then takes the shares in order and flattens them into a list that can be compared. The tests
 * share one surface grouping, one shadow quad and one cache of shapes, so a difference between two
 * gathers comes from the merging and not from the input.
 */
using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Desktop.Tests;

/// <summary>The moving things merged on a worker thread: the same meshes as merged on the drawing thread, and its faults reach the drawing thread.</summary>
public class MovingGatherTests
{
    static readonly SurfaceGroups Surfaces = new(m => m.Texture == null);
    static readonly MeshData ShadowQuad = MeshFactory.BuildGroundQuad();
    static readonly Dictionary<(MeshShape, MeshDetail), MeshData> Shapes = new();
    /// <summary>
    /// Called from the worker as well as from the drawing thread, so looking up and adding happen
    /// under one lock. Each shape and cut is built once and the same MeshData is handed out
    /// afterwards, so whoever merges must only read it.
    /// </summary>
    static readonly Func<MeshShape, MeshDetail, MeshData> ShapeData = (shape, detail) =>
    {
        lock (Shapes)
        {
            if (!Shapes.TryGetValue((shape, detail), out var data)) Shapes[(shape, detail)] = data = MeshFactory.Build(shape, detail);
            return data;
        }
    };

    static readonly Model Candy = new Model("Candy").Add(MeshShape.Sphere, Vector3.Zero, new Vector3(0.4f)).Add(MeshShape.Cylinder, new Vector3(0, -0.4f, 0), new Vector3(0.05f, 0.5f, 0.05f), 1);
    static readonly Model Crate = Model.Single(MeshShape.RoundedBox, new Vector3(1, 0.6f, 1));
    static readonly Material Red = new("Red", new Color(1, 0, 0, 1));
    static readonly Material Glass = new("Glass", new Color(0.6f, 0.8f, 1, 0.4f));
    static readonly Material Wood = new("Wood", Color.White) { Texture = TextureNames.Planks };

    /// <summary>
    /// The camera stands at z = -16 and looks along +Z, tilted down by 0.7 radians.
    /// </summary>
    static readonly ViewProjection View = new(new Vector3(0, 12, -16), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.7f), 45, 16f / 9, 0.1f, 200);

    /// <summary>A street of candies and crates, a few behind the camera, every third casting a shadow.</summary>
    static List<RenderItem> Street(int count, float shift)
    {
        var items = new List<RenderItem>();
        for (int i = 0; i < count; i++)
        {
            bool candy = i % 2 == 0;
            var r = new SceneObject("thing" + i).AddBehaviour<MeshRenderer>().Configure(candy ? Candy : Crate, candy ? new[] { Red, Glass } : new[] { Wood });
            r.BlobShadow = i % 3 == 0;
            // Ten things to a row, rows 2 apart, with every seventh moved 60 back. Thing 14 lands
            // at x = (4 - 5) * 1.5 = -1.5 and z = 2 - 60 = -58, well behind the camera, so it has
            // to be culled.
            var at = new Vector3((i % 10 - 5) * 1.5f + shift, 0.5f, i / 10 * 2f - (i % 7 == 0 ? 60 : 0));
            items.Add(new RenderItem(r, Matrix4x4.CreateRotationY(i * 0.3f) * Matrix4x4.CreateTranslation(at)));
        }
        return items;
    }

    /// <summary>Every share's surfaces, in share order: material, triangles and the positions written.</summary>
    static List<(string, int, Vector3[])> Merged(MovingGather gather, out int culled)
    {
        var all = new List<(string, int, Vector3[])>();
        culled = 0;
        for (int s = 0; s < MovingGather.Shares; s++)
        {
            // Take is also where a fault from the merging comes out, so a caller must go through
            // Merged to see it.
            var share = gather.Take(s);
            culled += share.Culled;
            foreach (var g in share.Groups.Append(share.Shadows))
                for (int m = 0; m < g.UsedMeshes; m++)
                {
                    var mesh = g.MeshAt(m);
                    // The share number is part of the name, so a thing that moves to another share
                    // shows as a difference. The positions are copied, so the list keeps this
                    // frame's values whatever happens to the meshes later.
                    all.Add(($"{s}:{g.Material.Name}", mesh.TriangleCount, mesh.WrittenPositions.ToArray()));
                }
        }
        return all;
    }

    [Fact]
    public void The_worker_merges_what_the_drawing_thread_would_frame_after_frame()
    {
        using var threaded = new MovingGather(Surfaces, ShapeData, ShadowQuad, useWorker: true);
        using var inline = new MovingGather(Surfaces, ShapeData, ShadowQuad, useWorker: false);
        Assert.True(threaded.Threaded);
        var scenery = Street(12, 30);
        // Both gathers live through all three frames. With the street shifted each time, positions
        // left over from the frame before would show up in the comparison.
        foreach (float shift in new[] { 0f, 0.7f, -3f })
        {
            var moving = Street(80, shift);
            var centres = new PixelCentres(View.ViewProj, 1280, 720);
            threaded.Begin(moving, scenery, View.Frustum, View.Position, 900, centres);
            inline.Begin(moving, scenery, View.Frustum, View.Position, 900, centres);
            var a = Merged(threaded, out int culledA);
            var b = Merged(inline, out int culledB);
            Assert.Equal(culledB, culledA);
            Assert.True(culledA > 0, "the things behind the camera are left out");
            // Names and triangle counts come first: once these sequences are equal the lists have
            // the same length, and the loop below can index both.
            Assert.Equal(b.Select(x => (x.Item1, x.Item2)), a.Select(x => (x.Item1, x.Item2)));
            for (int i = 0; i < a.Count; i++) Assert.Equal(b[i].Item3, a[i].Item3);
            // Guards against two equal but empty results: the textured crates and the see-through
            // surfaces must really have been merged.
            Assert.Contains(a, x => x.Item1.EndsWith(":Wood") && x.Item2 > 0);
            Assert.Contains(a, x => x.Item1.EndsWith(":PlainSeeThrough") && x.Item2 > 0);
        }
    }

    [Fact]
    public void Every_thing_lands_in_exactly_one_share()
    {
        using var gather = new MovingGather(Surfaces, ShapeData, ShadowQuad, useWorker: true);
        var moving = Street(50, 0);
        var scenery = Street(9, 2);
        gather.Begin(moving, scenery, View.Frustum, View.Position, 900);
        // Only the sum of triangles is compared. A thing left out by every share lowers it, and a
        // thing taken by two raises it.
        int shared = Merged(gather, out _).Sum(x => x.Item2);

        // The yardstick is a single slice that gets everything by itself on this thread. Scenery
        // adds only its shadows here, since its own meshes are not part of the moving ones.
        var one = new GatherSlice(Surfaces, ShapeData, ShadowQuad);
        foreach (var item in moving) one.Add(item, View.Frustum, View.Position, 900);
        foreach (var (r, world) in scenery)
            if (r.BlobShadow) one.AddShadow(r.Model!.LocalBounds.Transformed(world), View.Frustum, View.Position);
        int whole = one.Groups.Append(one.Shadows).Sum(g => Enumerable.Range(0, g.UsedMeshes).Sum(m => g.MeshAt(m).TriangleCount));
        Assert.Equal(whole, shared);
        one.Dispose();
    }

    [Fact]
    public void A_fault_while_merging_reaches_the_drawing_thread_and_the_next_frame_merges_again()
    {
        using var gather = new MovingGather(Surfaces, ShapeData, ShadowQuad, useWorker: true);
        var broken = Street(30, 0);
        // A renderer that was never configured has no model, so merging it throws a
        // NullReferenceException.
        broken[25] = new RenderItem(new SceneObject("no model").AddBehaviour<MeshRenderer>(), Matrix4x4.Identity);
        // Begin stands outside the Assert.Throws: it must return normally, and the fault comes out
        // when the shares are taken.
        gather.Begin(broken, new List<RenderItem>(), View.Frustum, View.Position, 900);
        Assert.Throws<NullReferenceException>(() => Merged(gather, out _));

        // The same gather is used again, so neither its worker nor its state may be stuck after
        // the fault.
        gather.Begin(Street(30, 0), new List<RenderItem>(), View.Frustum, View.Position, 900);
        Assert.True(Merged(gather, out _).Sum(x => x.Item2) > 0);
    }
}
