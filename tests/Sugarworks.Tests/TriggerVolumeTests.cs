/*
 * Runs trigger volumes in a headless scene and compares their start, stay and stop reports with
 * counts worked out by hand. Body builds an object with a volume and a TouchLog, Slider gives it a
 * steady movement taken from the scene clock, and Tick drives both movement and physics. The
 * expected counts rest on the sizes set in Body, on Step and on the speeds, so changing one of
 * these means working them out again.
 */
using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Tests;

public class TriggerVolumeTests
{
    /// <summary>
    /// One tick of this length runs one physics step, in which a speed of 5 covers 0.1.
    /// </summary>
    const float Step = 0.02f;

    /// <summary>Writes every trigger report of its object as "kind:other@step".</summary>
    sealed class TouchLog : Behaviour
    {
        public List<string> Entries = new();
        public Action<string, SceneObject>? OnReport;
        protected override void OnTriggerStart(SceneObject other) => Add("start", other);
        protected override void OnTriggerStay(SceneObject other) => Add("stay", other);
        protected override void OnTriggerStop(SceneObject other) => Add("stop", other);

        /// <summary>
        /// The entry, such as stay:post, is added before the callback runs, so a handler that
        /// counts entries already finds the report it is being told about.
        /// </summary>
        void Add(string kind, SceneObject other)
        {
            Entries.Add($"{kind}:{other.Name}");
            OnReport?.Invoke(kind, other);
        }

        public int Count(string kind) => Entries.Count(e => e.StartsWith(kind + ":"));
    }

    /// <summary>Slides its object at a fixed velocity from a fixed start, placed from the clock so it does not drift.</summary>
    sealed class Slide : Behaviour
    {
        public Vector3 From;
        public Vector3 Velocity;
        protected override void OnFrame() => Transform.Position = From + Velocity * (float)Scene.Clock.Time;
    }

    /// <summary>Sweeps its object to and fro along a row, weaving a little.</summary>
    sealed class Sweep : Behaviour
    {
        protected override void OnFrame()
        {
            float t = (float)Scene.Clock.Time;
            // x runs from -1 to 31, past both ends of a row of posts at 0 to 28.5. Once there and
            // back takes 2π / 0.7, about 9 seconds or 450 steps.
            Transform.Position = new Vector3(15f + 16f * MathF.Sin(t * 0.7f), 0f, 0.3f * MathF.Sin(t * 2.3f));
        }
    }

    /// <summary>
    /// The box has sides of 1 and the sphere a radius of 0.5, so either reaches 0.5 along its axes;
    /// the reaches in the tests rest on this. A shape other than Box becomes a sphere.
    /// </summary>
    static (SceneObject obj, TriggerVolume volume, TouchLog log) Body(Scene scene, string name, VolumeShape shape, Vector3 position, float yaw = 0f, bool moving = false)
    {
        var obj = scene.CreateObject(name, position);
        obj.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        var v = obj.AddBehaviour<TriggerVolume>();
        if (shape == VolumeShape.Box) v.SetBox(Vector3.Zero, Vector3.One);
        else v.SetSphere(Vector3.Zero, 0.5f);
        v.IsMoving = moving;
        return (obj, v, obj.AddBehaviour<TouchLog>());
    }

    /// <summary>
    /// Pass the position the body was created at: a frame overwrites it with the place worked out
    /// from From and the clock.
    /// </summary>
    static Slide Slider(SceneObject obj, Vector3 from, Vector3 velocity)
    {
        var s = obj.AddBehaviour<Slide>();
        s.From = from;
        s.Velocity = velocity;
        return s;
    }

    // The mover starts at x = -5.05 and moves 0.1 per step; touching lasts while |x| <= the reach.
    [Theory]
    [InlineData(VolumeShape.Sphere, VolumeShape.Box, 0f, 20)]      // reach 1.0
    [InlineData(VolumeShape.Sphere, VolumeShape.Sphere, 0f, 20)]   // reach 1.0
    [InlineData(VolumeShape.Box, VolumeShape.Box, 45f, 24)]        // reach 0.5 + 0.707
    [InlineData(VolumeShape.Sphere, VolumeShape.Box, 45f, 24)]     // reach 0.5 + 0.707
    [InlineData(VolumeShape.Box, VolumeShape.Sphere, 0f, 20)]
    public void MoverCrossingAStillVolumeHearsStartThenOneStayPerStepThenStop(VolumeShape moverShape, VolumeShape stillShape, float stillYaw, int expectedStays)
    {
        var scene = TestScenes.New();
        var still = Body(scene, "post", stillShape, Vector3.Zero, stillYaw);
        var mover = Body(scene, "walker", moverShape, new Vector3(-5.05f, 0, 0), moving: true);
        Slider(mover.obj, new Vector3(-5.05f, 0, 0), new Vector3(5f, 0, 0));

        // Ends near x = 10, far beyond the reach. With reach 1 the walker is inside from -0.95 to
        // 0.95, 20 positions; with 1.207 from -1.15 to 1.15, 24. The extra 0.05 in the start keeps
        // positions off the exact edge, where rounding would decide.
        for (int i = 0; i < 150; i++) scene.Tick(Step);

        var expectedWalker = new List<string> { "start:post" };
        expectedWalker.AddRange(Enumerable.Repeat("stay:post", expectedStays));
        expectedWalker.Add("stop:post");
        Assert.Equal(expectedWalker, mover.log.Entries);
        Assert.Equal(expectedWalker.Select(e => e.Replace("post", "walker")), still.log.Entries);
        Assert.Equal(0, scene.Physics.TouchingPairCount);
    }

    [Fact]
    public void FirstStayComesInTheStepOfTheStartAndStopInTheFirstStepApart()
    {
        var scene = TestScenes.New();
        var still = Body(scene, "post", VolumeShape.Box, Vector3.Zero);
        var mover = Body(scene, "walker", VolumeShape.Sphere, new Vector3(-5.05f, 0, 0), moving: true);
        Slider(mover.obj, new Vector3(-5.05f, 0, 0), new Vector3(5f, 0, 0));
        var steps = new List<(string kind, double time)>();
        still.log.OnReport = (kind, _) => steps.Add((kind, scene.Clock.Time));

        for (int i = 0; i < 150; i++) scene.Tick(Step);

        // Both reports carry the same clock reading, so the first stay does not wait for another
        // step.
        Assert.Equal(steps[0].time, steps[1].time);
        Assert.Equal(("stay", steps[0].time), steps[1]);
        // Positions seen at step k are those of frame k-1: x = -5.05 + 0.1 (k - 1); inside from x = -0.95 on.
        Assert.Equal(42 * Step, steps[0].time, 5);
        // Step 62 sees x = -5.05 + 0.1 * 61 = 1.05, the first position past the reach of 1.
        Assert.Equal(62 * Step, steps[^1].time, 5);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum SwitchOff { DisableVolume, DeactivateObject, DestroyObject }

    // Frames of three physics steps each, so a switch-off in a handler is seen by the steps that follow in the same frame.
    [Theory]
    [InlineData(SwitchOff.DisableVolume, true)]
    [InlineData(SwitchOff.DisableVolume, false)]
    [InlineData(SwitchOff.DeactivateObject, true)]
    [InlineData(SwitchOff.DeactivateObject, false)]
    [InlineData(SwitchOff.DestroyObject, true)]
    [InlineData(SwitchOff.DestroyObject, false)]
    public void SwitchingEitherSideOffWhileTouchingEndsThePairWithoutAStop(SwitchOff how, bool switchTheStillOne)
    {
        var scene = TestScenes.New();
        var still = Body(scene, "point", VolumeShape.Box, Vector3.Zero);
        var mover = Body(scene, "walker", VolumeShape.Sphere, new Vector3(-3.05f, 0, 0), moving: true);
        Slider(mover.obj, new Vector3(-3.05f, 0, 0), new Vector3(1f, 0, 0));
        var target = switchTheStillOne ? still : mover;
        still.log.OnReport = (kind, _) =>
        {
            // Acts on the third stay, from inside the report itself. The log already holds the
            // current report, so the count is 3 at that moment, not 2.
            if (kind != "stay" || still.log.Count("stay") != 3) return;
            switch (how)
            {
                case SwitchOff.DisableVolume: target.volume.Enabled = false; break;
                case SwitchOff.DeactivateObject: target.obj.SetActive(false); break;
                default: scene.Destroy(target.obj); break;
            }
        };

        // 100 frames of 0.06 seconds carry a walker left alone from -3.05 to about 2.9, out the
        // far side, so a pair still alive would have reported a stop by then.
        for (int i = 0; i < 100; i++) scene.Tick(3 * Step);

        // Untouched, the walker would stay about 95 steps inside; the third stay switched the pair off.
        Assert.Equal(3, still.log.Count("stay"));
        // The walker gets its third stay too, even where the switch-off came from the other side's
        // handler in that step.
        Assert.Equal(3, mover.log.Count("stay"));
        Assert.Equal(0, still.log.Count("stop") + mover.log.Count("stop"));
        Assert.Equal(1, still.log.Count("start"));
        Assert.Equal(0, scene.Physics.TouchingPairCount);
    }

    [Fact]
    public void SwitchingAVolumeOffAndOnWhileTouchingStartsThePairAgain()
    {
        var scene = TestScenes.New();
        var still = Body(scene, "point", VolumeShape.Box, Vector3.Zero);
        var mover = Body(scene, "walker", VolumeShape.Sphere, Vector3.Zero, moving: true);
        for (int i = 0; i < 3; i++) scene.Tick(Step);
        still.volume.Enabled = false;
        // This step runs with the volume off, which drops the pair silently; the next overlap then
        // counts as a new start.
        scene.Tick(Step);
        still.volume.Enabled = true;
        for (int i = 0; i < 3; i++) scene.Tick(Step);

        Assert.Equal(2, mover.log.Count("start"));
        Assert.Equal(0, mover.log.Count("stop"));
        Assert.Equal(1, scene.Physics.TouchingPairCount);
    }

    [Fact]
    public void TwoMoversTouchEachOtherOncePerStep()
    {
        var scene = TestScenes.New();
        var a = Body(scene, "a", VolumeShape.Sphere, new Vector3(-5.05f, 0, 0), moving: true);
        var b = Body(scene, "b", VolumeShape.Sphere, new Vector3(5.05f, 0, 0), moving: true);
        Slider(a.obj, new Vector3(-5.05f, 0, 0), new Vector3(5f, 0, 0));
        Slider(b.obj, new Vector3(5.05f, 0, 0), new Vector3(-5f, 0, 0));

        for (int i = 0; i < 100; i++) scene.Tick(Step);

        // Gap 10.1 - 0.2 k between centres; touching while it is within 1: k = 46 .. 55.
        var expected = new List<string> { "start:b" };
        // Steps 46 to 55 are ten. Both volumes move, so the pair could be met from either side,
        // yet each log may hold it once per step.
        expected.AddRange(Enumerable.Repeat("stay:b", 10));
        expected.Add("stop:b");
        Assert.Equal(expected, a.log.Entries);
        Assert.Equal(expected.Select(e => e.Replace(":b", ":a")), b.log.Entries);
    }

    [Fact]
    public void VolumesOfOneBodyNeverTouchEachOther()
    {
        var scene = TestScenes.New();
        var player = Body(scene, "player", VolumeShape.Sphere, Vector3.Zero, moving: true);
        // The box and the hand's sphere both overlap the player's sphere from the start, so
        // touches inside the body would show in the player's log.
        player.obj.AddBehaviour<TriggerVolume>().SetBox(Vector3.Zero, Vector3.One).IsMoving = true;
        var hand = scene.CreateObject("hand", player.obj.Transform);
        var handVolume = hand.AddBehaviour<TriggerVolume>().SetSphere(Vector3.Zero, 0.5f);
        handVolume.IsMoving = true;
        var shelf = Body(scene, "shelf", VolumeShape.Box, new Vector3(0.5f, 0, 0));

        for (int i = 0; i < 3; i++) scene.Tick(Step);

        // Both of the player's volumes touch the shelf; the hand, under the player, touches only the shelf.
        Assert.Equal(2, player.log.Count("start"));
        Assert.All(player.log.Entries, e => Assert.EndsWith(":shelf", e));
        // Cuts off the six characters of "start:", merges the player's two starts and sorts, so
        // the order of the reports does not matter.
        Assert.Equal(new[] { "hand", "player" }, shelf.log.Entries.Where(e => e.StartsWith("start")).Select(e => e[6..]).Distinct().Order());
    }

    [Fact]
    public void AStillVolumeMovedThroughItsParentIsFoundAtItsNewPlace()
    {
        var scene = TestScenes.New();
        var building = scene.CreateObject("building", new Vector3(0, 0, 0));
        var point = scene.CreateObject("point", building.Transform);
        point.Layer = 5;
        point.Transform.LocalPosition = new Vector3(0, 0, 2);
        point.AddBehaviour<TriggerVolume>().SetBox(Vector3.Zero, Vector3.One);
        var walker = Body(scene, "walker", VolumeShape.Sphere, new Vector3(20, 0, 22), moving: true);
        for (int i = 0; i < 5; i++) scene.Tick(Step);
        Assert.Empty(walker.log.Entries);
        // The point still lies at (0, 0, 2), away from the ray. The mask 1 << 5 limits the ray to
        // layer 5, the one given to the point.
        Assert.False(scene.Physics.Raycast(new Vector3(20, 0, 30), -Vector3.UnitZ, 100f, 1 << 5, out _));

        building.Transform.Position = new Vector3(20, 0, 20);
        // No tick runs between the move and this ray, so the new place must count at once. The
        // point is now at (20, 0, 22) with its near face at z = 22.5, which is 7.5 from the ray's
        // start at 30.
        Assert.True(scene.Physics.Raycast(new Vector3(20, 0, 30), -Vector3.UnitZ, 100f, 1 << 5, out var hit));
        Assert.Same(point, hit.SceneObject);
        Assert.Equal(7.5f, hit.Distance, 4);
        scene.Tick(Step);

        Assert.Equal(new[] { "start:point", "stay:point" }, walker.log.Entries);
    }

    /// <summary>Counts reports without allocating.</summary>
    sealed class TouchCounter : Behaviour
    {
        public int Starts, Stays, Stops;
        protected override void OnTriggerStart(SceneObject other) => Starts++;
        protected override void OnTriggerStay(SceneObject other) => Stays++;
        protected override void OnTriggerStop(SceneObject other) => Stops++;
    }

    [Fact]
    public void SteadyTouchingAllocatesNothing()
    {
        var scene = TestScenes.New();
        for (int i = 0; i < 60; i++)
        {
            // Twenty posts a row, 1.5 apart; i / 20 is whole-number division and gives rows at z =
            // 0, 3 and 6. The walker reaches no further than z = 0.9, so its touches come from the
            // first row.
            var post = scene.CreateObject($"post{i}", new Vector3(i * 1.5f % 30f, 0, i / 20 * 3f));
            post.AddBehaviour<TriggerVolume>().SetBox(Vector3.Zero, Vector3.One);
            post.AddBehaviour<TouchCounter>();
        }
        var walker = scene.CreateObject("walker");
        var volume = walker.AddBehaviour<TriggerVolume>().SetSphere(Vector3.Zero, 0.6f);
        volume.IsMoving = true;
        var counter = walker.AddBehaviour<TouchCounter>();
        // To and fro over the rows, so pairs keep starting and stopping.
        walker.AddBehaviour<Sweep>();
        // Some 40 seconds, more than four sweeps there and back, so that work done on first use is
        // over before anything is measured.
        for (int i = 0; i < 2000; i++) scene.Tick(Step);
        int startsBefore = counter.Starts;

        Allocations.AssertSomeStretchQuiet(() => Allocations.Of(() => { for (int i = 0; i < 300; i++) scene.Tick(Step); }), "steady touching");

        // Backs up the result above: a walker that met nothing would be quiet for the wrong
        // reason.
        Assert.True(counter.Starts - startsBefore > 5, "the walker keeps meeting posts");
        // A start has either been followed by its stop or is still open; the walker is the one
        // mover, so the scene's open pairs are its own.
        Assert.Equal(counter.Starts, counter.Stops + scene.Physics.TouchingPairCount);
    }
}
