/*
 * Checks pieces of the desktop front end by calling them directly, with no window open: glyph rims
 * and atlases, gamepad input, start-up messages, thread counts, the icon, scene collection, draw
 * batches, mipmaps and the code warm-up. The theories feed one static function a table of inputs
 * with the answer expected for each. The collector tests build a small scene from Fixtures, call
 * Begin on it, let a SceneCollector walk it and then read what the collector gathered. The image
 * tests work on raw byte arrays, so their index arithmetic fixes the pixel layout that the
 * painters must keep.
 */
using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Desktop.Tests;

/// <summary>
/// xUnit makes a new instance for each test case and the class has no fields, so a case cannot lean
/// on what another one left behind.
/// </summary>
public class FrontEndPiecesTests
{
    /// <summary>
    /// One lit pixel in the middle of a blank atlas makes the rim's shape readable as plain
    /// distance from that pixel. An alpha of 200 rather than 255 shows that the rim takes the
    /// glyph's own strength instead of being forced opaque.
    /// </summary>
    [Fact]
    public void A_rim_grows_each_glyph_pixel_into_a_disc_of_its_radius()
    {
        const int size = 21, radius = 4;
        var grayAlpha = new byte[size * size * 2];
        // Two bytes a pixel, gray then alpha, row by row: pixel (10, 10) has its alpha at (10 * 21
        // + 10) * 2 + 1 = 441.
        grayAlpha[(10 * size + 10) * 2 + 1] = 200;
        var rim = GlyphBake.RimAtlas(grayAlpha, size, size, radius);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float d = MathF.Sqrt((x - 10) * (x - 10) + (y - 10) * (y - 10));
            byte a = rim[(y * size + x) * 2 + 1];
            // Gray must be full over the whole atlas although the input's gray bytes are 0, so
            // only alpha carries the shape.
            Assert.Equal(255, rim[(y * size + x) * 2]);
            // Half a pixel either side of the radius is left unchecked, since a disc's edge on a
            // pixel grid may round either way. With radius 4, (13, 10) at 3 must be lit, (14, 13)
            // at 5 must be empty, and (14, 12) at 4.47 may be either.
            if (d <= radius - 0.5f) Assert.True(a == 200, $"({x},{y}) at {d:F2} should be inside the rim");
            if (d > radius + 0.5f) Assert.True(a == 0, $"({x},{y}) at {d:F2} should be outside the rim");
        }
    }

    /// <summary>
    /// The rows agree with a zone of 0.2 rescaled as (tilt - 0.2) / (1 - 0.2): 0.6 gives 0.4 / 0.8
    /// = 0.5. Without the rescale, movement would jump from nothing to 0.2 as the stick leaves the
    /// zone. The drift row has length 0.14, inside the zone.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.1f, 0f, 0f)]      // drift inside the dead zone
    [InlineData(1f, 0f, 1f, 0f)]          // full tilt stays full
    [InlineData(0.6f, 0f, 0.5f, 0f)]      // halfway between the zone's edge and full tilt
    [InlineData(0f, -1f, 0f, -1f)]
    public void The_gamepad_dead_zone_is_cut_out_and_the_rest_rescaled(float x, float y, float ex, float ey)
    {
        var v = InputReader.ApplyDeadZone(new Vector2(x, y));
        Assert.Equal(ex, v.X, 3);
        Assert.Equal(ey, v.Y, 3);
    }

    /// <summary>
    /// A null problem means a window may be tried. An X display is enough whether or not Wayland is
    /// named, Wayland alone is not, and an empty variable counts as unset.
    /// </summary>
    [Theory]
    [InlineData(HostOs.Linux, ":0", null, null)]
    [InlineData(HostOs.Linux, ":0", "wayland-0", null)]
    [InlineData(HostOs.Linux, null, "wayland-0", "no X display")]
    [InlineData(HostOs.Linux, null, null, "no display")]
    [InlineData(HostOs.Linux, "", "", "no display")]
    [InlineData(HostOs.OtherUnix, null, null, "no display")]
    // A Windows desktop is always there, and names neither variable.
    [InlineData(HostOs.Windows, null, null, null)]
    [InlineData(HostOs.Windows, "", "wayland-0", null)]
    public void A_window_needs_a_named_x_display_on_unix_only(HostOs os, string? display, string? wayland, string? problem)
    {
        // The variables are passed in through a lookup, so the cases never read or change the
        // environment of the machine running the tests.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        var said = WindowHost.DisplayProblem(os, name => env.GetValueOrDefault(name));
        // The expected text is only the start of the message, which leaves the advice after it
        // free to change.
        if (problem == null) Assert.Null(said);
        else Assert.StartsWith(problem, Assert.IsType<string>(said), StringComparison.Ordinal);
        // Only Linux is told about Linux tools.
        if (said != null && os != HostOs.Linux) Assert.DoesNotContain("xvfb", said, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row names one phrase the system's message must hold and one that belongs to the other
    /// system, so a single message serving both would fail.
    /// </summary>
    [Theory]
    [InlineData(HostOs.Windows, "OpenGL 3.3", "X11")]
    [InlineData(HostOs.Linux, "X11 or Wayland display", "graphics driver")]
    public void A_window_that_cannot_open_names_the_remedy_of_its_system(HostOs os, string named, string notNamed)
    {
        string message = WindowHost.NoWindowMessage(os);
        Assert.Contains(named, message, StringComparison.Ordinal);
        Assert.DoesNotContain(notNamed, message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(HostOs.Linux, "apt-get install libgl1 libglx-mesa0 libgl1-mesa-dri")]
    [InlineData(HostOs.OtherUnix, "libGL")]
    public void Missing_opengl_names_what_to_install_and_only_linux_hears_of_apt(HostOs os, string named)
    {
        string remedy = NativeProcess.GlRemedy(os);
        Assert.Contains(named, remedy, StringComparison.Ordinal);
        // An equality rather than two separate checks: Linux must mention apt-get, and the other
        // Unix must not.
        Assert.Equal(os == HostOs.Linux, remedy.Contains("apt-get", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows agree with eight threads at 1280x720 scaled by the pixel count, then capped.
    /// 1600x900 has 1.5625 times the pixels, so 12.5 becomes 13. 1920x1080 would ask for 18, which
    /// 15 cores cut to 14. Up to eight cores, each core gets a thread and none is held back.
    /// </summary>
    [Theory]
    [InlineData(1, 1280, 720, 1)]
    [InlineData(4, 1280, 720, 4)]
    [InlineData(8, 1920, 1080, 8)]     // no cores to spare
    [InlineData(15, 1280, 720, 8)]
    [InlineData(15, 1600, 900, 13)]
    [InlineData(15, 1920, 1080, 14)]   // one core left to the drawing thread
    [InlineData(64, 1600, 900, 13)]
    [InlineData(64, 2560, 1440, 16)]   // the rasteriser's own limit
    [InlineData(0, 1280, 720, 1)]      // a runtime that could not count its cores
    public void The_rasteriser_gets_a_thread_a_core_up_to_eight_and_more_for_a_window_larger_than_720p(int cores, int width, int height, int threads) =>
        Assert.Equal(threads, NativeProcess.RasterThreadsFor(cores, (long)width * height));

    /// <summary>
    /// The sizes come smallest first, without the window's own size and without those larger than
    /// the screen. An 800x600 window on a 1920x1200 screen gets 1280x720 and 1920x1080, but not
    /// 2560x1440. An empty expected string means there is nothing further to time.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1280, 720, "")]
    [InlineData(1280, 720, 2560, 1440, "1920x1080 2560x1440")]
    [InlineData(800, 600, 1920, 1200, "1280x720 1920x1080")]
    [InlineData(1920, 1080, 1920, 1080, "1280x720")]
    public void The_render_benchmark_times_the_usual_sizes_the_screen_holds_besides_the_windows_own(int width, int height, int screenWidth, int screenHeight, string others) =>
        Assert.Equal(others, string.Join(' ', RenderBenchmark.OtherSizes(width, height, screenWidth, screenHeight).Select(s => $"{s.Width}x{s.Height}")));

    /// <summary>
    /// Probes a few points by their fraction of the width and height, so the same checks fit each
    /// size without comparing whole pictures.
    /// </summary>
    [Fact]
    public void The_icon_is_a_candy_on_a_mint_disc_with_clear_corners_at_every_size()
    {
        foreach (int size in GameIcon.Sizes)
        {
            var rgba = GameIcon.Paint(size);
            Assert.Equal(size * size * 4, rgba.Length);
            (byte r, byte g, byte b, byte a) At(double u, double v)
            {
                // Four bytes a pixel, row by row, with the fraction cut down to a whole pixel: at
                // size 16, (0.1, 0.5) is column 1 of row 8, byte (8 * 16 + 1) * 4 = 516.
                int i = ((int)(v * size) * size + (int)(u * size)) * 4;
                return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
            }
            // Two opposite corners stand for the clear surround; only their alpha matters, since
            // colour does not show where alpha is 0.
            Assert.Equal(0, At(0.02, 0.02).a);
            Assert.Equal(0, At(0.98, 0.98).a);
            var disc = At(0.1, 0.5);
            Assert.True(disc.a == 255 && disc.g > disc.r && disc.g > disc.b, $"{size} px: {disc} at the disc's side is not mint");
            var candy = At(0.45, 0.35);
            Assert.True(candy.a == 255 && candy.r > 200, $"{size} px: {candy} in the candy is neither pink nor cream");
            // At 16 and 24 pixels the stick is narrower than a pixel, mixed with the disc behind it.
            var stick = At(0.5, 0.85);
            if (size >= 32) Assert.True(stick.a == 255 && stick.r > 240 && stick.g > 230, $"{size} px: {stick} is not the stick");
        }
    }

    /// <summary>
    /// Three renderers are set up and one must come out: the crate. One of the others sits on an
    /// inactive object and the other is itself disabled, two separate switches the collector has to
    /// respect.
    /// </summary>
    [Fact]
    public void The_collector_computes_world_matrices_and_skips_what_is_switched_off()
    {
        var scene = Fixtures.Scene();
        var model = Model.Single(MeshShape.Box, Vector3.One);
        var parent = scene.CreateObject("Cart", new Vector3(4, 0, 0));
        parent.Transform.LocalRotation = Rotations.Euler(0, 90, 0);
        var crate = parent.CreateChild("Crate", new Vector3(0, 1, 2));
        crate.AddBehaviour<MeshRenderer>().Configure(model, new Material("Crate", Color.White));
        var hidden = parent.CreateChild("Hidden");
        hidden.AddBehaviour<MeshRenderer>().Configure(model, new Material("Hidden", Color.White));
        hidden.SetActive(false);
        var disabled = scene.CreateObject("Disabled").AddBehaviour<MeshRenderer>();
        disabled.Configure(model, new Material("Off", Color.White));
        disabled.Enabled = false;
        scene.Begin();

        var c = new SceneCollector();
        c.Collect(scene);
        var item = Assert.Single(c.Dynamic);
        Assert.Same(crate.GetBehaviour<MeshRenderer>(), item.Renderer);
        // The matrix is checked twice: against the transform's own result, then against a position
        // worked by hand, so a mistake shared by the transform and the collector still shows. A
        // quarter turn about Y carries the crate's local z of 2 onto x, giving 4 + 2 = 6, with y 1
        // and z 0.
        var expected = crate.Transform.LocalToWorld;
        Assert.True(Vector3.Distance(expected.Translation, item.World.Translation) < 1e-4f);
        Assert.Equal(new Vector3(6, 1, 0), item.World.Translation, new Vector3Comparer(1e-4f));
    }

    /// <summary>
    /// The signature tells whether merged scenery is still valid, so it must change when a static
    /// renderer would look different and hold still otherwise. A missed change would leave stale
    /// scenery on screen; a needless one would cost a merge.
    /// </summary>
    [Fact]
    public void The_static_signature_changes_when_scenery_moves_toggles_or_changes_material_but_not_when_others_move()
    {
        var scene = Fixtures.Scene();
        var model = Model.Single(MeshShape.Box, Vector3.One);
        var fenceRoot = scene.CreateObject("Fence");
        var post = fenceRoot.CreateChild("Post");
        var fixedOne = post.AddBehaviour<MeshRenderer>();
        fixedOne.Configure(model, new Material("Wood", Color.White));
        fixedOne.IsStatic = true;
        var walker = scene.CreateObject("Walker");
        walker.AddBehaviour<MeshRenderer>().Configure(model, new Material("Shirt", Color.White));
        scene.Begin();
        var c = new SceneCollector();

        // The signature belongs to the latest Collect, so each reading walks the scene again
        // first.
        ulong Signature()
        {
            c.Collect(scene);
            return c.StaticSignature;
        }

        ulong first = Signature();
        walker.Transform.Position += Vector3.UnitX;
        Assert.Equal(first, Signature());
        fixedOne.Material!.Color = Color.Red; // same material, new colour: merged scenery bakes colours, so it merges again
        ulong recoloured = Signature();
        Assert.NotEqual(first, recoloured);
        // A second reading with nothing touched must match, otherwise the scenery would be merged
        // again on each pass.
        Assert.Equal(recoloured, Signature());
        first = recoloured;

        fenceRoot.Transform.Position += Vector3.UnitZ; // a parent moving moves the scenery
        ulong moved = Signature();
        Assert.NotEqual(first, moved);
        post.SetActive(false);
        ulong hidden = Signature();
        Assert.NotEqual(moved, hidden);
        post.SetActive(true);
        fixedOne.Materials = new[] { new Material("Stone", Color.Gray) };
        // Compared with the reading taken before the post was hidden: it is active again in the
        // same place, so only the new material can make the difference. Comparing with the hidden
        // reading would pass even if materials were ignored.
        Assert.NotEqual(moved, Signature());
    }

    /// <summary>
    /// Group has no element of its own, so Loose is topmost although it has a parent. Icon sits
    /// under Panel and is drawn through it, and Ring belongs to a world canvas, so neither may be
    /// listed as a screen root.
    /// </summary>
    [Fact]
    public void Screen_ui_roots_are_the_topmost_elements_and_canvas_elements_are_not_among_them()
    {
        var scene = Fixtures.Scene();
        var panel = scene.CreateObject("Panel");
        panel.AddBehaviour<Image>();
        panel.CreateChild("Icon").AddBehaviour<Image>();
        var group = scene.CreateObject("Group");
        var loose = group.CreateChild("Loose");
        loose.AddBehaviour<Label>();
        var spot = scene.CreateObject("Spot");
        spot.AddBehaviour<WorldCanvas>();
        spot.CreateChild("Ring").AddBehaviour<Image>();
        scene.Begin();

        var c = new SceneCollector();
        c.Collect(scene);
        Assert.Equal(new[] { "Panel", "Loose" }, c.ScreenUiRoots.Select(o => o.Name));
        Assert.Single(c.Canvases);
    }

    [Fact]
    public void Batches_that_outgrow_their_room_keep_every_instance_and_never_share_an_array()
    {
        // Two batches growing in turns trade arrays through the same pool: an array handed back by one
        // must never be the one the other still writes into.
        var a = new DrawBatch(0, new Material("A", Color.White));
        var b = new DrawBatch(1, new Material("B", Color.White));
        for (int round = 0; round < 3; round++)
        {
            // 150, 550, then 950 instances, so both batches have to outgrow their arrays again in
            // later rounds.
            int count = 150 + round * 400;
            for (int i = 0; i < count; i++)
            {
                // Each position names its owner: z tells the batch, y the round and x the index. A
                // write into the wrong array or a leftover from an earlier round therefore shows
                // up as a wrong value.
                a.Add(Matrix4x4.CreateTranslation(i, round, 0));
                b.Add(Matrix4x4.CreateTranslation(-i, round, 1));
            }
            Assert.NotSame(a.Transforms, b.Transforms);
            Assert.Equal(count, a.Count);
            for (int i = 0; i < count; i++)
            {
                Assert.Equal(new Vector3(i, round, 0), a.Transforms[i].Translation);
                Assert.Equal(new Vector3(-i, round, 1), b.Transforms[i].Translation);
            }
            // Handed to another material, a batch starts empty and keeps the room it grew to.
            var room = a.Transforms;
            a.Rebind(2, new Material("C", Color.White));
            // The two ways of emptying a batch are both used. If Reset kept old instances, the
            // next round would find the earlier round's y at the front of b.
            b.Reset();
            Assert.Equal(0, a.Count);
            Assert.Same(room, a.Transforms);
        }
    }

    [Fact]
    public void Mipmap_levels_halve_down_to_one_pixel_each_the_mean_of_the_four_below()
    {
        // A one-pixel checker of black and white greys out at the first smaller level; alpha is averaged apart.
        const int size = 8;
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            int i = (y * size + x) * 4;
            byte v = (byte)((x + y) % 2 == 0 ? 255 : 0);
            rgba[i] = rgba[i + 1] = rgba[i + 2] = v;
            rgba[i + 3] = (byte)(x < size / 2 ? 255 : 0);
        }
        var chain = TexturePainter.WithMipmaps(rgba, size, out int levels);
        // Sides of 8, 4, 2 and 1 make four levels, stored one after another from the largest: 85
        // pixels, 340 bytes.
        Assert.Equal(4, levels);
        Assert.Equal((64 + 16 + 4 + 1) * 4, chain.Length);
        Assert.Equal(rgba, chain[..rgba.Length]);
        int level1 = size * size * 4;
        for (int p = 0; p < 16; p++)
        {
            // Each block of four holds two white and two black pixels, a mean of 127.5 that must
            // round up to 128. Colour stays 128 on the transparent right half too, so it is not
            // weighted by alpha.
            Assert.Equal(128, chain[level1 + p * 4]);
            Assert.Equal(p % 4 < 2 ? 255 : 0, chain[level1 + p * 4 + 3]);
        }
        // The last level is the mean of the whole picture.
        Assert.Equal(new byte[] { 128, 128, 128, 128 }, chain[^4..]);
    }

    [Fact]
    public void Glyphs_baked_off_the_frame_thread_give_every_size_a_rim_that_covers_its_glyphs()
    {
        using var bake = new GlyphBake();
        Assert.True(bake.HasShippedFont, "the font is not inside the executable");
        int lastWidth = 0;
        for (int i = 0; i < GlyphBake.Sizes.Length; i++)
        {
            var baked = Assert.IsType<GlyphBake.Baked>(bake.Take(i));
            var atlas = baked.Atlas;
            Assert.Equal(GlyphBake.Sizes[i], baked.Size);
            // Widths must strictly grow, which relies on GlyphBake.Sizes being listed from small
            // to large.
            Assert.True(atlas.Width > lastWidth, "a larger size needs a larger atlas");
            lastWidth = atlas.Width;
            Assert.Equal(atlas.Width * atlas.Height * 2, baked.RimPixels.Length);
            var glyphs = baked.AtlasPixels;
            int inked = 0;
            // Starts at 1 and steps by 2 to visit alpha bytes only. The rim is drawn behind its
            // glyph, so at no pixel may it be fainter than the glyph.
            for (int p = 1; p < glyphs.Length; p += 2)
            {
                if (glyphs[p] > 0) inked++;
                Assert.True(baked.RimPixels[p] >= glyphs[p], $"size {baked.Size}: the rim is thinner than its glyph at byte {p}");
            }
            // Asks for more than four inked pixels a glyph on average, enough to tell a real bake
            // from a nearly blank atlas.
            Assert.True(inked > bake.Codepoints.Length * 4, $"size {baked.Size}: hardly any ink");
            AssertDash(baked, Array.IndexOf(bake.Codepoints, '—'));
            // Freed only after AssertDash, which reads the glyph's image through a raw pointer
            // into memory that the bake owns.
            GlyphBake.Free(baked, bake.Codepoints.Length);
        }
        // A size is handed out once; asking again for one already taken and freed must throw
        // rather than return dead memory.
        Assert.Throws<InvalidOperationException>(() => bake.Take(0));
    }

    /// <summary>The banner's em dash is a real dash: a wide, thin bar, not the missing-glyph box or a question mark.</summary>
    static unsafe void AssertDash(GlyphBake.Baked baked, int index)
    {
        // Array.IndexOf gives -1 for a character that was not baked, so this has to come before
        // the index is used.
        Assert.True(index >= 0, "the em dash is not among the glyphs baked");
        var image = baked.Glyphs[index].Image;
        var ink = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height);
        // Starting values no pixel can have: the first inked pixel replaces all four, and bottom
        // stays -1 when there is none.
        int top = int.MaxValue, bottom = -1, left = int.MaxValue, right = -1;
        for (int y = 0; y < image.Height; y++)
        for (int x = 0; x < image.Width; x++)
        {
            // Counts only pixels at least half covered, so the faint smoothing round the bar does
            // not make it look taller.
            if (ink[y * image.Width + x] < 128) continue;
            top = Math.Min(top, y); bottom = Math.Max(bottom, y);
            left = Math.Min(left, x); right = Math.Max(right, x);
        }
        Assert.True(bottom >= 0, $"size {baked.Size}: the em dash has no ink");
        // At size 40 the bar must be at least 24 pixels wide and at most 8 tall, which a box or a
        // question mark would not meet.
        Assert.True(right - left + 1 >= baked.Size * 0.6f, $"size {baked.Size}: the em dash is {right - left + 1} px wide");
        Assert.True(bottom - top + 1 <= baked.Size * 0.2f, $"size {baked.Size}: the em dash is {bottom - top + 1} px tall");
    }

    [Fact]
    public void The_warm_up_compiles_the_window_code_without_a_window_and_without_running_any_of_it()
    {
        // Run here, with no window: calling into the window library now would bring the test process down.
        var assembly = typeof(CodeWarmup).Assembly;
        int compiled = CodeWarmup.CompileNamespace(assembly, CodeWarmup.FrontEnd);
        // Every room of the front end, the renderer's as much as the host's.
        Assert.Contains(assembly.GetTypes(), t => t.Namespace == typeof(WorldRenderer).Namespace && CodeWarmup.InNamespace(t, CodeWarmup.FrontEnd));
        // Counts what the warm-up could compile. Open generics have no single compiled form,
        // abstract and external methods have no body, and DeclaredOnly keeps an inherited method
        // from being counted again for each subclass.
        int declared = assembly.GetTypes().Where(t => CodeWarmup.InNamespace(t, CodeWarmup.FrontEnd) && !t.ContainsGenericParameters)
            .Sum(t => t.GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.DeclaredOnly)
                .Count(m => !m.IsAbstract && !m.ContainsGenericParameters && m.GetMethodBody() != null));
        // A tenth may be missed, in whole numbers: of 1,005 methods, 904 are enough.
        Assert.True(compiled >= declared * 9 / 10, $"compiled {compiled} of {declared} methods with bodies");
        Assert.Equal(0, CodeWarmup.CompileNamespace(assembly, "No.Such.Namespace"));
        // A namespace whose name merely begins the same is not inside it.
        Assert.Equal(0, CodeWarmup.CompileNamespace(assembly, "Sugarworks.Desk"));
    }
}
