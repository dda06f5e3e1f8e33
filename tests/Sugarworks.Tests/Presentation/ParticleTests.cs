/*
 * Checks that particle effects end by themselves after their duration. An effect from the scene's
 * pool is deactivated and becomes free again, while a one-off copy is destroyed. Run steps the
 * scene in ticks of 0.05 seconds, and the tests look shortly before and shortly after the expected
 * end.
 */
using System.Numerics;
using Sugarworks.Content;
using Sugarworks.Platform;
using Sugarworks.Presentation;

namespace Sugarworks.Tests.Presentation;

public class ParticleTests
{
    static void Run(Scene scene, float seconds)
    {
        // The small margin absorbs rounding: 28 steps of 0.05 may add up to slightly less than
        // 1.4, which would otherwise cause a 29th tick.
        for (float t = 0; t < seconds - 1e-4f; t += 0.05f) scene.Tick(0.05f);
    }

    [Fact]
    public void PooledEffectReturnsAfterItsDurationOnEveryHandOut()
    {
        var scene = TestScenes.New();
        scene.Begin();
        var template = new SceneObject("effect");
        template.AddBehaviour<ParticleSystem>().Duration = 1.5f;
        template.AddBehaviour<AutoDespawnParticle_>();

        var first = scene.Pool.Spawn(template, new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.True(first.GetBehaviour<ParticleSystem>()!.IsPlaying);
        Run(scene, 1.4f);
        Assert.True(first.ActiveSelf);
        // This brings the total to 1.55 s, just past the duration of 1.5 s.
        Run(scene, 0.15f);
        Assert.False(first.ActiveSelf);
        Assert.Equal(1, scene.Pool.FreeCountOf(template));

        // Handed out again: a fresh 1.5-s countdown from this hand-out.
        Run(scene, 2f);
        var again = scene.Pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        // The 2 s spent in the pool are longer than the duration, so a countdown that had kept
        // running there would end this second showing early.
        Assert.Same(first, again);
        Run(scene, 1.4f);
        Assert.True(again.ActiveSelf);
        Run(scene, 0.15f);
        Assert.False(again.ActiveSelf);
    }

    [Fact]
    public void OneOffEffectPlaysAtThePointAndIsRemovedAfterItsDuration()
    {
        var scene = TestScenes.New();
        var manager = scene.CreateObject("controller").AddBehaviour<ParticleManager_>();
        manager.confetti = EffectTemplates.Confetti();
        scene.Begin();

        var copy = manager.InstantiateParticleAtPoint(manager.confetti, new Vector3(4, 2, -1));
        Assert.NotSame(manager.confetti, copy);
        Assert.Equal(new Vector3(4, 2, -1), copy.Transform.Position);
        Assert.Equal(Quaternion.Identity, copy.Transform.Rotation);
        Assert.True(copy.IsPlaying);

        // The two runs look 0.1 s before and 0.1 s after the end.
        Run(scene, EffectTemplates.ConfettiSeconds - 0.1f);
        Assert.False(copy.SceneObject.IsDestroyed);
        Run(scene, 0.2f);
        Assert.True(copy.SceneObject.IsDestroyed);
    }

    [Fact]
    public void MoneySparkleTemplateReturnsItselfToThePool()
    {
        var scene = TestScenes.New();
        scene.Begin();
        var template = EffectTemplates.MoneySparkle();
        var sparkle = scene.Pool.Spawn(template, Vector3.One, Quaternion.Identity);
        Run(scene, EffectTemplates.MoneySparkleSeconds + 0.1f);
        Assert.False(sparkle.ActiveSelf);
        Assert.Equal(1, scene.Pool.FreeCountOf(template));
    }
}
