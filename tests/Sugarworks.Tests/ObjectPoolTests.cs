using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Tests;

public class ObjectPoolTests
{
    const float Frame = 1f / 60f;

    sealed class EnableCounter : Behaviour
    {
        public int Enables, Disables;
        protected override void OnEnable() => Enables++;
        protected override void OnDisable() => Disables++;
    }

    // Like a pooled effect: each hand-out schedules its own return.
    sealed class ReturnsItself : Behaviour
    {
        public float After = 1f;
        protected override void OnEnable() => Scene.Pool.Despawn(SceneObject, After);
    }

    static SceneObject Template(string name)
    {
        var t = new SceneObject(name);
        t.AddBehaviour<EnableCounter>();
        t.CreateChild("spark", new Vector3(0, 1, 0));
        t.Transform.LocalScale = new Vector3(2, 2, 2);
        return t;
    }

    static void Run(Scene scene, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) scene.Tick(Frame);
    }

    /// <summary>
    /// Copies prepared ahead of need stay out of the scene until the pool would make a new one,
    /// then join it as that new one would, refilled from the template as it is at that moment.
    /// </summary>
    [Fact]
    public void PreparedCopiesJoinTheSceneOnlyWhenHandedOut_AsTheTemplateIsThen()
    {
        var scene = TestScenes.New();
        scene.Begin();
        var template = Template("Customer");
        Assert.Equal((2, 0, 1), (scene.Pool.Prepare(template, 2), scene.Pool.Prepare(template, 2), scene.Pool.Prepare(template, 5, most: 1)));
        Assert.Equal(3, scene.Pool.PreparedCountOf(template));
        Assert.Null(scene.Find("Customer"));

        template.Transform.LocalScale = new Vector3(3, 3, 3);
        var first = scene.Pool.Spawn(template, new Vector3(1, 0, 0), Quaternion.Identity);
        Assert.Equal(2, scene.Pool.PreparedCountOf(template));
        Assert.Same(scene, first.Scene);
        Assert.True(first.ActiveInHierarchy);
        Assert.Equal(new Vector3(3, 3, 3), first.Transform.LocalScale);
        Assert.Equal(new Vector3(1, 0, 0), first.Transform.Position);
        Assert.Equal(1, first.GetBehaviour<EnableCounter>()!.Enables);
        Assert.Equal(1, first.Transform.ChildCount);

        // Handed back, it is parked as any copy; the next hand-out takes it before a prepared one.
        scene.Pool.Despawn(first);
        Assert.Same(first, scene.Pool.Spawn(template, Vector3.Zero, Quaternion.Identity));
        Assert.Equal(2, scene.Pool.PreparedCountOf(template));
        var others = new[] { scene.Pool.Spawn(template, Vector3.Zero, Quaternion.Identity), scene.Pool.Spawn(template, Vector3.Zero, Quaternion.Identity), scene.Pool.Spawn(template, Vector3.Zero, Quaternion.Identity) };
        Assert.Equal(0, scene.Pool.PreparedCountOf(template));
        Assert.Equal(4, others.Append(first).Distinct().Count());
        Assert.All(others, o => Assert.Equal(1, o.GetBehaviour<EnableCounter>()!.Enables));
    }

    /// <summary>Copies made ahead are handed out, returned after a delay and parked without the pool making anything for them.</summary>
    [Fact]
    public void PreparedCopiesComeAndGoWithoutAllocating()
    {
        var scene = TestScenes.New();
        var holder = scene.CreateObject("holder");
        holder.Transform.ReserveChildren(4);
        scene.Begin();
        SceneObject Trail(string name)
        {
            var trail = Template(name);
            trail.AddBehaviour<ReturnsItself>().After = 0.5f;
            scene.Pool.Prepare(trail, 4);
            return trail;
        }
        void ComeAndGo(SceneObject trail)
        {
            for (int i = 0; i < 4; i++) scene.Pool.Spawn(trail, holder.Transform);
            Run(scene, 1f);
        }
        // A first round of another kind, so what the scene itself sets up at its first copies is not measured.
        ComeAndGo(Trail("warm"));

        // A kind of its own for each stretch; the quietest of several, so a runtime one-off under load does not count.
        var kinds = new List<SceneObject>();
        var stretches = Allocations.Stretches(Allocations.Tries, () =>
        {
            var template = Trail("trail" + kinds.Count);
            kinds.Add(template);
            return Allocations.Of(() => ComeAndGo(template));
        });
        Assert.All(kinds, t => Assert.Equal(4, scene.Pool.FreeCountOf(t)));
        Assert.Equal(0, holder.Transform.ChildCount);
        Assert.True(stretches.Min() == 0, $"bytes in each stretch: {string.Join(", ", stretches)}");
    }

    sealed class Sway : Behaviour
    {
        public float angle;
        protected override void OnFrame() => angle += DeltaTime;
        protected override void OnLateFrame() => angle -= DeltaTime;
    }

    /// <summary>
    /// Walkers made ahead join the scene at its root, with their handlers and agents, without the
    /// scene's lists growing: each round brings in twice as many as the last, so a list without
    /// the room would grow in every round.
    /// </summary>
    [Fact]
    public void PreparedWalkersJoinTheSceneWithoutGrowingItsLists()
    {
        var scene = TestScenes.New();
        scene.Begin();
        scene.Tick(Frame);
        var kinds = new List<SceneObject>();
        var stretches = Allocations.Stretches(Allocations.Tries, () =>
        {
            var walker = new SceneObject("walker" + kinds.Count);
            walker.AddBehaviour<NavAgent>();
            walker.CreateChild("model").AddBehaviour<Sway>();
            int count = 8 << kinds.Count;
            kinds.Add(walker);
            scene.Pool.Prepare(walker, count);
            var spawned = new List<SceneObject>(count);
            long bytes = Allocations.Of(() =>
            {
                for (int i = 0; i < count; i++) spawned.Add(scene.Pool.Spawn(walker, new Vector3(i, 0, 0), Quaternion.Identity));
                Run(scene, 0.1f);
            });
            Assert.Equal(count, scene.Physics.Navigation.AgentCount);
            foreach (var w in spawned) scene.Pool.Despawn(w);
            return bytes;
        });
        Assert.True(stretches.Min() == 0, $"bytes in each round: {string.Join(", ", stretches)}");
    }

    [Fact]
    public void DespawnedCopyIsParkedAndHandedOutAgainWithItsEnableHandlersRun()
    {
        var scene = TestScenes.New();
        var holder = scene.CreateObject("holder", new Vector3(0, 0, 5));
        scene.Begin();
        var template = Template("effect");

        var first = scene.Pool.Spawn(template, holder.Transform);
        var counter = first.GetBehaviour<EnableCounter>()!;
        Assert.True(first.ActiveInHierarchy);
        Assert.Same(holder.Transform, first.Transform.Parent);
        Assert.Equal(1, counter.Enables);

        scene.Pool.Despawn(first);
        Assert.False(first.ActiveSelf);
        Assert.Equal(1, counter.Disables);
        Assert.NotSame(holder.Transform, first.Transform.Parent);
        Assert.Equal(0, holder.Transform.ChildCount);
        Assert.Equal(1, scene.Pool.FreeCountOf(template));

        var again = scene.Pool.Spawn(template, new Vector3(7, 0, 0), Quaternion.Identity);
        Assert.Same(first, again);
        Assert.True(again.ActiveInHierarchy);
        Assert.Null(again.Transform.Parent);
        Assert.Equal(new Vector3(7, 0, 0), again.Transform.Position);
        Assert.Equal(2, counter.Enables);
        Assert.Equal(0, scene.Pool.FreeCountOf(template));

        scene.Pool.Despawn(again);
        scene.Pool.Despawn(again); // twice is harmless
        Assert.Equal(1, scene.Pool.FreeCountOf(template));
        Assert.Same(first, scene.Pool.Spawn(template, holder.Transform));
        Assert.Equal(3, counter.Enables);
    }

    [Fact]
    public void ReusedCopySitsExactlyWhereAFreshCopyWould()
    {
        var scene = TestScenes.New();
        var parent = scene.CreateObject("parent", new Vector3(1, 2, 3));
        parent.Transform.LocalRotation = Rotations.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(4, 4, 4);
        scene.Begin();
        var template = Template("puff");
        var position = new Vector3(-3, 1, 8);
        var rotation = Rotations.Euler(10, 20, 30);

        var fresh = scene.Instantiate(template, position, rotation, parent.Transform);
        var pooled = scene.Pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        pooled.Transform.LocalScale = new Vector3(9, 9, 9); // changed during use
        scene.Tweens.MoveLocal(pooled.Transform, new Vector3(50, 0, 0), 1f);
        Run(scene, 0.1f);
        scene.Pool.Despawn(pooled);
        var reused = scene.Pool.Spawn(template, position, rotation, parent.Transform);
        Run(scene, 0.5f); // the tween from the earlier use must not move it now

        Assert.Same(pooled, reused);
        Assert.Same(parent.Transform, reused.Transform.Parent);
        Assert.True(Vector3.Distance(fresh.Transform.LocalPosition, reused.Transform.LocalPosition) < 1e-4f);
        Assert.True(Vector3.Distance(fresh.Transform.LocalScale, reused.Transform.LocalScale) < 1e-4f);
        Assert.True(Rotations.Angle(fresh.Transform.LocalRotation, reused.Transform.LocalRotation) < 0.01f);
    }

    [Fact]
    public void DelayedReturnHappensInGameTimeAndAnOldOneCannotCatchALaterHandOut()
    {
        var scene = TestScenes.New();
        scene.Begin();
        var template = new SceneObject("trail");
        template.AddBehaviour<ReturnsItself>();

        var obj = scene.Pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        Run(scene, 0.9f);
        Assert.True(obj.ActiveSelf);
        Run(scene, 0.1f);
        Assert.False(obj.ActiveSelf);
        Assert.Equal(1, scene.Pool.FreeCountOf(template));

        // Handed out again at 1 s: its own return is due at 2 s. Returned early at 1.5 s and handed
        // out once more, the return scheduled for 2 s belongs to an old hand-out and must not fire.
        Assert.Same(obj, scene.Pool.Spawn(template, Vector3.Zero, Quaternion.Identity));
        Run(scene, 0.5f);
        scene.Pool.Despawn(obj);
        Assert.Same(obj, scene.Pool.Spawn(template, Vector3.Zero, Quaternion.Identity));
        Run(scene, 0.75f);
        Assert.True(obj.ActiveSelf);
        Run(scene, 0.25f);
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void TwoTemplatesKeepTheirCopiesApart()
    {
        var scene = TestScenes.New();
        scene.Begin();
        var coins = Template("coins");
        var smoke = Template("smoke");

        var coin = scene.Pool.Spawn(coins, Vector3.Zero, Quaternion.Identity);
        scene.Pool.Despawn(coin);
        var puff = scene.Pool.Spawn(smoke, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(coin, puff);
        Assert.Equal("smoke", puff.Name);
        Assert.Equal(1, scene.Pool.FreeCountOf(coins));

        scene.Pool.Despawn(puff);
        Assert.Same(coin, scene.Pool.Spawn(coins, Vector3.Zero, Quaternion.Identity));
        Assert.Same(puff, scene.Pool.Spawn(smoke, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void DespawningAnObjectThePoolDidNotHandOutDestroysIt()
    {
        var scene = TestScenes.New();
        var now = scene.CreateObject("now");
        var later = scene.CreateObject("later");
        scene.Begin();

        scene.Pool.Despawn(now);
        scene.Pool.Despawn(later, 0.5f);
        scene.Tick(Frame);
        Assert.True(now.IsDestroyed);
        Assert.False(later.IsDestroyed);
        Run(scene, 0.5f);
        Assert.True(later.IsDestroyed);
        Assert.Equal(0, scene.Pool.FreeCount);
    }

    [Fact]
    public void ParkedCopiesDestroyedWithTheirHolderAreNotHandedOut()
    {
        var scene = TestScenes.New();
        var product = scene.CreateObject("product");
        scene.Begin();
        var template = Template("trail");

        // A copy under an object that goes away before its return is due goes with it.
        var trail = scene.Pool.Spawn(template, product.Transform);
        scene.Pool.Despawn(trail, 1f);
        scene.Destroy(product);
        Run(scene, 1.5f);
        Assert.True(trail.IsDestroyed);

        var next = scene.Pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(trail, next);
        Assert.False(next.IsDestroyed);
    }
}
