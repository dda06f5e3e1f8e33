/*
 * Tests how a scene makes copies of a template and uses destroyed ones again. A template with
 * ReuseCopies set has a pool: Destroy followed by a Tick parks a copy there, PrepareCopies fills
 * it ahead of need, and Instantiate takes from it before making anything new. The main check turns
 * a whole copy into text with Describe and compares a reused copy with a newly made one. Other
 * tests cover copies that must not return to the pool, state that belongs to a single copy, and
 * the bytes allocated along the way.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Sugarworks.Platform;

namespace Sugarworks.Tests;

public class CopyReuseTests
{
    /// <summary>
    /// One tick of a sixtieth of a second, so 60 ticks make a second of game time.
    /// </summary>
    const float Frame = 1f / 60f;

    /// <summary>
    /// Holds one field of each sort the copier has to treat differently: references into the copy,
    /// a reference out of it, arrays and lists of both references and numbers, and plain values.
    /// The counters record how often each handler ran, and as they are fields too, they appear in
    /// Describe.
    /// </summary>
    sealed class Good : Behaviour
    {
        public MeshRenderer body = null!;
        public Transform lid = null!;
        public SceneObject self = null!;
        public Behaviour? outside;
        public SceneObject[] parts = Array.Empty<SceneObject>();
        public List<Transform> slots = new();
        public List<int> weights = new();
        public int[] counts = Array.Empty<int>();
        public Vector3 offset;
        public string label = "";
        public int creations, enables, starts;
        protected override void OnCreate() => creations++;
        protected override void OnEnable() => enables++;
        protected override void OnStart() => starts++;
    }

    /// <summary>
    /// Has no state of its own. It gives templates something outside to point at, and serves as the
    /// extra behaviour that changes a copy's shape.
    /// </summary>
    sealed class Marker : Behaviour { }

    static SceneObject BuildTemplate(Behaviour outside)
    {
        var template = new SceneObject("Box") { Tag = "Good", Layer = 3, ReuseCopies = true };
        var body = template.CreateChild("Body", new Vector3(0, 0.5f, 0));
        var lid = template.CreateChild("Lid", new Vector3(0, 1f, 0));
        lid.CreateChild("Knob");
        // An inactive child with a child of its own, so a copy must keep the inactive state and
        // the deeper level as well.
        lid.SetActive(false);
        var good = template.AddBehaviour<Good>();
        good.body = body.AddBehaviour<MeshRenderer>();
        good.body.Materials = new[] { new Material("red", Color.White), new Material("blue", Color.White) };
        good.lid = lid.Transform;
        good.self = template;
        good.outside = outside;
        good.parts = new[] { body, lid };
        // One entry lies inside the template and one outside. A copy must point the first at its
        // own body and leave the second on the shared object.
        good.slots = new List<Transform> { body.Transform, outside.Transform };
        good.weights = new List<int> { 4, 5 };
        good.counts = new[] { 1, 2, 3 };
        good.offset = new Vector3(1, 2, 3);
        good.label = "strawberry";
        return template;
    }

    /// <summary>Everything a copy is made of, with references told as paths inside the copy or names outside it.</summary>
    static string Describe(SceneObject root)
    {
        var text = new StringBuilder();
        Describe(root, root, text, "");
        return text.ToString();
    }

    /// <summary>
    /// Writes an object, its behaviours with their fields, and then its children, indented one step
    /// deeper. Two copies give the same text only when their shape, order and values agree.
    /// </summary>
    static void Describe(SceneObject o, SceneObject root, StringBuilder text, string indent)
    {
        var t = o.Transform;
        text.Append(CultureInfo.InvariantCulture, $"{indent}{o.Name} tag={o.Tag} layer={o.Layer} active={o.ActiveSelf} destroyed={o.IsDestroyed} pose={t.LocalPosition}{t.LocalRotation}{t.LocalScale}\n");
        foreach (var b in o.Behaviours)
        {
            text.Append(CultureInfo.InvariantCulture, $"{indent}  [{b.GetType().Name} enabled={b.Enabled}]");
            // Reflection does not return the private fields of a base class, so the loop climbs
            // from the concrete type and takes only what each level declares. It stops below
            // Behaviour, whose own bookkeeping is not compared apart from Enabled.
            for (var type = b.GetType(); type != typeof(Behaviour); type = type.BaseType!)
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    text.Append(CultureInfo.InvariantCulture, $" {f.Name}={Value(f.GetValue(b), root)}");
            text.Append('\n');
        }
        foreach (var c in t.Children) Describe(c.SceneObject, root, text, indent + "  ");
    }

    /// <summary>
    /// References are told by place or name and not by identity, since two equal copies are made of
    /// different objects. A string is itself a sequence of characters, so it is kept out of the
    /// sequence case and printed whole.
    /// </summary>
    static string Value(object? v, SceneObject root) => v switch
    {
        null => "null",
        SceneObject o => Where(o.Transform, root),
        Transform t => "t:" + Where(t, root),
        Behaviour b => $"b:{b.GetType().Name}@{Where(b.Transform, root)}",
        Material m => "m:" + m.Name,
        System.Collections.IEnumerable items and not string => "[" + string.Join(",", items.Cast<object?>().Select(e => Value(e, root))) + "]",
        _ => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "",
    };

    /// <summary>
    /// Climbs the parents until it meets the root. The knob of a copy gives "copy/Lid/Knob" and the
    /// shelf gives "outside:Shelf". A reference wrongly left on the template's body would read
    /// "outside:Body" and so break the comparison.
    /// </summary>
    static string Where(Transform t, SceneObject root)
    {
        var path = new List<string>();
        for (var x = t; x != null; x = x.Parent)
        {
            if (x == root.Transform) return "copy/" + string.Join("/", Enumerable.Reverse(path));
            path.Add(x.SceneObject.Name);
        }
        return "outside:" + t.SceneObject.Name;
    }

    /// <summary>
    /// The shelf lives in the scene, while the template is built on its own and is only ever copied
    /// into it.
    /// </summary>
    static (Scene scene, SceneObject template, Marker shelf) NewScene()
    {
        var scene = TestScenes.New();
        var shelf = scene.CreateObject("Shelf").AddBehaviour<Marker>();
        var template = BuildTemplate(shelf);
        scene.Begin();
        return (scene, template, shelf);
    }

    /// <summary>Changes everything a copy's life could change: fields, collections, poses, names, flags, activity.</summary>
    static void Wear(SceneObject copy, Marker shelf)
    {
        var good = copy.GetBehaviour<Good>()!;
        // Written into the existing array and not replaced, so an array shared with the template
        // would damage the template too.
        good.counts[1] = 99;
        good.parts[0] = shelf.SceneObject;
        good.slots.Add(copy.Transform);
        good.weights.Clear();
        good.weights.Add(7);
        good.offset = Vector3.Zero;
        good.label = "gold";
        good.outside = null;
        good.body.Materials = new[] { new Material("gold", Color.White), new Material("gold", Color.White) };
        good.body.Enabled = false;
        copy.Name = "renamed";
        copy.Tag = "Money";
        copy.Layer = 7;
        copy.Transform.LocalScale = new Vector3(0.1f);
        good.lid.SceneObject.SetActive(true);
        good.lid.LocalPosition = new Vector3(5, 5, 5);
        good.body.SceneObject.SetActive(false);
    }

    [Fact]
    public void ADestroyedCopyComesBackAsExactlyWhatANewCopyWouldBe_AndLivesAgain()
    {
        var (scene, template, shelf) = NewScene();
        // Reuse is switched off for this one copy, so the expected text comes from an object that
        // was made anew.
        template.ReuseCopies = false;
        var fresh = scene.Instantiate(template);
        // Taken before any tick, when the start handler has not run yet. The reused copy is
        // described at the same point in its life, or the start counts would differ.
        string expected = Describe(fresh);
        template.ReuseCopies = true;

        var first = scene.Instantiate(template);
        scene.Tick(Frame);
        Assert.Equal(1, first.GetBehaviour<Good>()!.starts);
        Wear(first, shelf);
        scene.Destroy(first);
        // Destruction is carried out by the tick, and that is also when the copy reaches the pool.
        scene.Tick(Frame);
        Assert.True(first.IsDestroyed);
        Assert.Equal(1, scene.ReusableCopyCount(template));

        var again = scene.Instantiate(template);
        Assert.Same(first, again);
        Assert.Equal(0, scene.ReusableCopyCount(template));
        // The creation and enable handlers ran on the fields as the template has them: once each.
        Assert.Equal(expected, Describe(again));
        scene.Tick(Frame);
        var good = again.GetBehaviour<Good>()!;
        // The counters went back to the template's zeros before the handlers ran again. Left over
        // from the first life, they would read two.
        Assert.Equal((1, 1, 1), (good.creations, good.enables, good.starts));
        Assert.Same(scene, again.Scene);
        // Its collections are its own, not the template's.
        var original = template.GetBehaviour<Good>()!;
        Assert.NotSame(original.counts, good.counts);
        Assert.NotSame(original.weights, good.weights);
        Assert.NotSame(original.body.Materials, good.body.Materials);
        // Wear wrote 99 into the first life's array, and the template must still hold its own
        // numbers.
        Assert.Equal(new[] { 1, 2, 3 }, original.counts);
    }

    [Fact]
    public void ACopyOfALiveCopyReusesAndCopiesThatCopysOwnState()
    {
        var (scene, template, shelf) = NewScene();
        var live = scene.Instantiate(template);
        // This label now differs from the template's "strawberry", which shows later which of the
        // two the reused copy was filled from.
        live.GetBehaviour<Good>()!.label = "orange";
        var first = scene.Instantiate(live);
        scene.Destroy(first);
        scene.Tick(Frame);
        // A copy of a copy joins the pool of the first template...
        Assert.Equal(1, scene.ReusableCopyCount(template));

        // The flag on the first template also governs copies of its copies. With it off, a new
        // object is made for the expected text and the parked one stays in the pool.
        template.ReuseCopies = false;
        string expected = Describe(scene.Instantiate(live));
        template.ReuseCopies = true;
        var again = scene.Instantiate(live);
        // ...and coming back from it, it copies the live copy it was made from, not the template.
        Assert.Same(first, again);
        Assert.Equal(expected, Describe(again));
        Assert.Equal("orange", again.GetBehaviour<Good>()!.label);
        Assert.Same(shelf, again.GetBehaviour<Good>()!.outside);
    }

    /// <summary>
    /// Three changes of shape, one copy with a destruction still pending, and one made while reuse
    /// was off.
    /// </summary>
    public static TheoryData<string> Unfit => new() { "added child", "removed child", "added behaviour", "delayed destroy", "no reuse" };

    [Theory]
    [MemberData(nameof(Unfit))]
    public void ACopyThatNoLongerFitsOrIsStillDueSomewhereIsNeverReused(string change)
    {
        var (scene, template, shelf) = NewScene();
        var foreign = scene.CreateObject("Sparkle");
        var first = scene.Instantiate(template);
        scene.Tick(Frame);
        switch (change)
        {
            case "added child": foreign.Transform.SetParent(first.Transform); break;
            case "removed child": first.Transform.Find("Body")!.SetParent(null); break;
            case "added behaviour": first.AddBehaviour<Marker>(); break;
            // The copy is destroyed at once below, yet this order for five seconds later still
            // refers to it. Were the object used again, the late order would hit its new life.
            case "delayed destroy": scene.Destroy(first, 5f); break;
            // Replaces the copy under test with one made while the flag was off, which therefore
            // never belongs to the pool.
            case "no reuse": template.ReuseCopies = false; first = scene.Instantiate(template); break;
        }
        scene.Destroy(first);
        scene.Tick(Frame);

        var next = scene.Instantiate(template);
        Assert.NotSame(first, next);
        Assert.True(first.IsDestroyed);
        template.ReuseCopies = false;
        // Refusing the old copy is not enough: the one given out instead must match a copy made
        // with reuse off.
        Assert.Equal(Describe(scene.Instantiate(template)), Describe(next));
        // The foreign object was a child of the copy when that was destroyed, so it goes with it.
        if (change == "added child") Assert.True(foreign.IsDestroyed);
        if (change == "delayed destroy")
        {
            // The late destruction finds the old copy, which stays destroyed, and leaves the new one be.
            for (int i = 0; i < 6 * 60; i++) scene.Tick(Frame);
            // Six seconds have been ticked, which is past the five of the delayed destruction.
            Assert.False(next.IsDestroyed);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CopiesInsideADestroyedObjectAreReusedToo(bool holderReused)
    {
        var (scene, template, _) = NewScene();
        // The holder's template has no children, so the coins placed in a pile are not part of its
        // own shape.
        var pileTemplate = new SceneObject("MoneyPile") { ReuseCopies = true };
        var pile = holderReused ? scene.Instantiate(pileTemplate) : scene.CreateObject("MoneyPile");
        var coins = new List<SceneObject>();
        for (int i = 0; i < 3; i++) coins.Add(scene.Instantiate(template, pile.Transform));
        scene.Destroy(pile);
        scene.Tick(Frame);
        Assert.Equal(3, scene.ReusableCopyCount(template));
        var again = scene.Instantiate(template);
        // Any of the three will do; the order in which the pool hands them out is not fixed here.
        Assert.Contains(again, coins);
        // No parent was asked for, so the coin must no longer hang on the pile it was destroyed
        // with.
        Assert.Null(again.Transform.Parent);
        Assert.Equal(0, pile.Transform.ChildCount);
        // A holder that is a reused copy itself has its own shape again, and comes back empty.
        Assert.Equal(holderReused ? 1 : 0, scene.ReusableCopyCount(pileTemplate));
        if (holderReused) Assert.Same(pile, scene.Instantiate(pileTemplate));
    }

    /// <summary>
    /// Copies made ahead of need wait like destroyed ones, are taken before any new copy is made,
    /// and come to life exactly as new copies do.
    /// </summary>
    [Fact]
    public void PreparedCopiesAreTakenBeforeAnyIsMade_AndComeToLifeAsNewOnes()
    {
        var (scene, template, _) = NewScene();
        // The count is a target for the pool and the result is the number made. The first call
        // makes 3, the second finds 3 waiting and makes 0, and the third wants 6 but may make only
        // 1, which leaves 4.
        Assert.Equal((3, 0, 1), (scene.PrepareCopies(template, 3), scene.PrepareCopies(template, 3), scene.PrepareCopies(template, 6, most: 1)));
        Assert.Equal(4, scene.ReusableCopyCount(template));
        // A template that does not ask for reuse has no pool to fill, so nothing is made.
        Assert.Equal(0, scene.PrepareCopies(new SceneObject("Unpooled"), 5));

        // A second scene with the same build and an empty pool provides a copy that cannot have
        // been prepared.
        var (freshScene, freshTemplate, _) = NewScene();
        string asNew = Describe(freshScene.Instantiate(freshTemplate, new Vector3(1, 0, 2), Quaternion.Identity));
        var first = scene.Instantiate(template, new Vector3(1, 0, 2), Quaternion.Identity);
        Assert.Equal(asNew, Describe(first));
        // Preparing must not run the handlers, or must leave no trace of it: the copy starts its
        // life with one creation and one enable.
        Assert.Equal((1, 1), (first.GetBehaviour<Good>()!.creations, first.GetBehaviour<Good>()!.enables));

        var taken = new List<SceneObject>();
        for (int i = 0; i < 3; i++) taken.Add(scene.Instantiate(template));
        Assert.Equal(0, scene.ReusableCopyCount(template));
        // The first copy and these three are four different objects, so the pool gave none of them
        // out twice.
        Assert.Equal(4, taken.Append(first).Distinct().Count());
        scene.Tick(Frame);
        Assert.All(taken, c => Assert.Equal(1, c.GetBehaviour<Good>()!.starts));
    }

    // Met by no other test, so nothing was set up for its kind before this one.
    sealed class Sparkle : Behaviour
    {
        public float size = 2f;
        public List<int> bursts = new() { 1, 2 };
    }

    /// <summary>The first copy taken from the prepared ones, of a kind never copied before, allocates nothing.</summary>
    [Fact]
    public void TheFirstPreparedCopyTakenAllocatesNothing()
    {
        // A scene and a kind of their own each time: every measured copy is the first of its kind.
        Allocations.AssertSomeStretchQuiet(() =>
        {
            var scene = TestScenes.New();
            var template = new SceneObject("Sparkle") { ReuseCopies = true };
            template.AddBehaviour<Sparkle>();
            // The child's size differs from the field's initial 2, so a copy that only ran the
            // initialisers would be found out below.
            template.CreateChild("Glow").AddBehaviour<Sparkle>().size = 3f;
            var holder = scene.CreateObject("Holder");
            // Room for the child is made beforehand, because a child list that grew during the
            // measurement would count against the copy.
            holder.Transform.ReserveChildren(4);
            Assert.Equal(2, scene.PrepareCopies(template, 2));
            // Parenting done once, so only the copy is measured.
            scene.CreateObject("Placed").Transform.SetParent(holder.Transform);

            SceneObject copy = null!;
            // The delegate is created before Allocations.Of takes its first reading, so only the
            // work of Instantiate is counted.
            long bytes = Allocations.Of(() => copy = scene.Instantiate(template, holder.Transform));
            Assert.Equal((2f, 3f), (copy.GetBehaviour<Sparkle>()!.size, copy.Transform.GetChild(0).SceneObject.GetBehaviour<Sparkle>()!.size));
            Assert.NotSame(template.GetBehaviour<Sparkle>()!.bursts, copy.GetBehaviour<Sparkle>()!.bursts);
            Assert.Equal(new[] { 1, 2 }, copy.GetBehaviour<Sparkle>()!.bursts);
            // The checks above allocate too, but they come after the second reading and do not
            // affect this number.
            return bytes;
        }, "the first prepared copy");
    }

    public enum Watch { Resting, Watching }

    /// <summary>A behaviour with what belongs to it alone: a machine made with it, a routine pool, and parameters beside it.</summary>
    sealed class Guard : Behaviour
    {
        public readonly StateMachine<Watch> machine;
        public readonly RoutinePool<Beat, Guard> beats = new();
        public int watched;

        /// <summary>
        /// The machine is tied to this very object, both as its owner and through the handler.
        /// Copying the field from the template would make the template's Watching_Enter run
        /// whenever a copy changed state.
        /// </summary>
        public Guard() => machine = new StateMachine<Watch>(this).On(Watch.Watching, Watching_Enter);

        void Watching_Enter() => watched++;

        public sealed class Beat : RoutineSteps<Guard>
        {
            /// <summary>
            /// Stage 0 waits a second and goes on to stage 1, where the condition fails and the
            /// result is false.
            /// </summary>
            protected override bool Run(int stage) => stage == 0 && WaitThen(Wait.Seconds(1f), 1);
        }
    }

    /// <summary>
    /// A machine, routine pools and animation parameters are the copy's own, fresh or prepared: the
    /// copy's handlers run on the copy and one figure's parameters move no other. A copy kept and
    /// taken again keeps them, its machine back in no state.
    /// </summary>
    [Fact]
    public void ACopyHasItsOwnMachinePoolsAndParameters_AndKeepsThemWhenReused()
    {
        var scene = TestScenes.New();
        var template = new SceneObject("Guard") { ReuseCopies = true };
        var original = template.AddBehaviour<Guard>();
        template.AddBehaviour<AnimationParameters>().SetFloat("speed", 2f);
        // Only one copy is prepared, so the first Instantiate below takes it from the pool and the
        // second has to make a new one.
        scene.PrepareCopies(template, 1);
        scene.Begin();

        var prepared = scene.Instantiate(template).GetBehaviour<Guard>()!;
        var fresh = scene.Instantiate(template).GetBehaviour<Guard>()!;
        foreach (var guard in new[] { prepared, fresh })
        {
            Assert.NotSame(original.machine, guard.machine);
            Assert.NotSame(original.beats, guard.beats);
            Assert.False(guard.machine.HasState);
            guard.StartRoutine(guard.beats.Take(guard));
            // The copy's own pool is empty after the take, while the template's still shows one
            // resting below; so the step came from the copy's pool.
            Assert.Equal(0, guard.beats.Resting);
        }
        Assert.Equal(1, original.beats.Resting);

        prepared.machine.ChangeState(Watch.Watching);
        // The handler counted on the prepared copy alone: neither the template nor the other copy
        // saw the change of state.
        Assert.Equal((0, 1, 0), (original.watched, prepared.watched, fresh.watched));
        var moved = prepared.GetBehaviour<AnimationParameters>()!;
        moved.SetBool("walking", true);
        moved.SetFloat("speed", 5f);
        // Both must still give the template's values, false and 2, after the prepared copy was set
        // to true and 5.
        foreach (var other in new[] { template, fresh.SceneObject })
        {
            var still = other.GetBehaviour<AnimationParameters>()!;
            Assert.Equal((false, 2f), (still.GetBool("walking"), still.GetFloat("speed")));
        }

        // Kept from before the destruction, to prove by identity that the copy comes back with the
        // same machine and pool and not with new ones.
        var machine = prepared.machine;
        var beats = prepared.beats;
        scene.Destroy(prepared.SceneObject);
        scene.Tick(Frame);
        var again = scene.Instantiate(template).GetBehaviour<Guard>()!;
        Assert.Same(prepared, again);
        Assert.Same(machine, again.machine);
        Assert.Same(beats, again.beats);
        // The routine was still waiting when the copy was destroyed, and its step is back at rest
        // in the pool.
        Assert.Equal(1, again.beats.Resting);
        Assert.False(again.machine.HasState);
        Assert.Equal((false, 2f), (again.GetBehaviour<AnimationParameters>()!.GetBool("walking"), again.GetBehaviour<AnimationParameters>()!.GetFloat("speed")));
        again.machine.ChangeState(Watch.Watching);
        // The count went back to 0 on reuse and rose to 1 by this change; 2 would mean that the
        // first life's count had been kept.
        Assert.Equal((0, 1), (original.watched, again.watched));
    }

    /// <summary>
    /// A pile of copies made ahead, taken away all in one frame (a pile of coins flown off), is
    /// parked without the scene growing anything; each round's pile is twice the last.
    /// </summary>
    [Fact]
    public void APileOfPreparedCopiesRemovedAtOnceIsParkedWithoutAllocating()
    {
        var scene = TestScenes.New();
        scene.Begin();
        scene.Tick(Frame);
        int round = 0;
        // No unmeasured round comes first. The piles hold 16, 32, 64, 128 and 256 coins, so room
        // left over from one round would not be enough for the next, and a quiet round means that
        // the space was there beforehand.
        var stretches = Allocations.Stretches(Allocations.Tries, () =>
        {
            // The shift uses the round before it is raised, so the first pile has 16 coins
            // although its names end in 1.
            int coins = 16 << round++;
            var coin = new SceneObject("Coin" + round) { ReuseCopies = true };
            coin.AddBehaviour<Marker>();
            var pile = scene.CreateObject("Pile" + round);
            pile.Transform.ReserveChildren(coins);
            scene.PrepareCopies(coin, coins);
            for (int i = 0; i < coins; i++) scene.Instantiate(coin, pile.Transform);
            // Lets the new copies start before the measurement, so that only their removal is
            // counted.
            scene.Tick(Frame);
            long bytes = Allocations.Of(() =>
            {
                scene.Destroy(pile);
                scene.Tick(Frame);
            });
            // Each coin must have been parked; a removal that simply dropped them would be quiet
            // as well.
            Assert.Equal(coins, scene.ReusableCopyCount(coin));
            return bytes;
        });
        Assert.True(stretches.Min() == 0, $"bytes in each round: {string.Join(", ", stretches)}");
    }

    sealed class Walker : Behaviour
    {
        /// <summary>
        /// Empty but with room for 16, so a copy that took over only the contents would lose the
        /// room.
        /// </summary>
        public List<Vector3> corners = new(16);
    }

    /// <summary>A copy's list has the room of its template's, fresh or prepared, so it fills as far without growing.</summary>
    [Fact]
    public void ACopysListHasTheRoomOfItsTemplates()
    {
        var scene = TestScenes.New();
        var template = new SceneObject("Walker") { ReuseCopies = true };
        template.AddBehaviour<Walker>();
        foreach (bool prepared in new[] { false, true })
            Allocations.AssertSomeStretchQuiet(() =>
            {
                // Each stretch uses up one copy, so another is prepared every time.
                if (prepared) scene.PrepareCopies(template, 1);
                var copy = prepared ? scene.Instantiate(template) : ObjectCopier.Copy(template);
                var corners = copy.GetBehaviour<Walker>()!.corners;
                Assert.NotSame(template.GetBehaviour<Walker>()!.corners, corners);
                // Sixteen entries fill the room exactly. A list without it would have to grow on
                // the way, and that allocates.
                return Allocations.Of(() => { for (int i = 0; i < 16; i++) corners.Add(new Vector3(i, 0, 0)); });
            }, prepared ? "a prepared copy's list" : "a fresh copy's list");
    }

    [Fact]
    public void MakingAndDestroyingCopiesOverAndOverAllocatesNothingOnceWarm()
    {
        var (scene, template, _) = NewScene();
        var tray = scene.CreateObject("Tray");
        // Adds one copy per frame and destroys the oldest once the tray holds more than five, so
        // the same few objects go round. The added weight makes each copy's list differ from the
        // template's, which the reuse has to undo.
        void Churn(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                var copy = scene.Instantiate(template, new Vector3(i % 7, 0, 0), Quaternion.Identity, tray.Transform);
                copy.GetBehaviour<Good>()!.weights.Add(i);
                if (tray.Transform.ChildCount > 5) scene.Destroy(tray.Transform.GetChild(0).SceneObject);
                scene.Tick(Frame);
            }
        }
        // Two seconds of frames fill the pool and let the scene's lists reach their working size
        // before anything is measured.
        Churn(120);
        // The quietest of several stretches: a copy that allocates shows in every one.
        var stretches = Allocations.Stretches(Allocations.Tries, () => Allocations.Of(() => Churn(200)));
        Assert.True(stretches.Min() == 0, $"bytes in each stretch of 200 copies: {string.Join(", ", stretches)}");
        // The copies really were removed as fast as they were made: hundreds of frames later the
        // tray holds only five or six.
        Assert.InRange(tray.Transform.ChildCount, 5, 6);
    }
}
