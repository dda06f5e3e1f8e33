/*
 * Checks how CharacterAnimator_ moves a figure's limbs by the values in its AnimationParameters.
 * The tests set named floats and bools, tick the scene so that the animator takes them up, then
 * read the limbs' local rotations and positions. Limbs are child objects known by name, so they
 * are created before the animator looks for them. One test does this with pooled copies of a
 * template, whose limbs are looked up before any copy is made.
 */
using System.Numerics;
using Sugarworks.Platform;
using Sugarworks.Presentation;

namespace Sugarworks.Tests.Presentation;

public class CharacterAnimatorTests
{
    /// <summary>
    /// A bare model with the limbs the animator works on, and a stack that is handed over as a
    /// field.
    /// </summary>
    sealed class Figure
    {
        public readonly Scene Scene = TestScenes.New();
        public readonly AnimationParameters Parameters;
        public readonly Transform Torso, LegLeft, LegRight, ArmLeft, ArmRight, Stack;

        public Figure()
        {
            var model = Scene.CreateObject("model");
            Parameters = model.AddBehaviour<AnimationParameters>();
            // The torso starts at height 1, so its rise while running shows as a y above 1; the
            // limbs below start at the model's origin.
            Torso = Scene.CreateObject("Torso", new Vector3(0, 1, 0), model.Transform).Transform;
            LegLeft = Scene.CreateObject(CharacterAnimator_.LegLeftName, model.Transform).Transform;
            LegRight = Scene.CreateObject(CharacterAnimator_.LegRightName, model.Transform).Transform;
            ArmLeft = Scene.CreateObject(CharacterAnimator_.ArmLeftName, model.Transform).Transform;
            ArmRight = Scene.CreateObject(CharacterAnimator_.ArmRightName, model.Transform).Transform;
            Stack = Scene.CreateObject("stack", model.Transform).Transform;
            var animator = model.AddBehaviour<CharacterAnimator_>();
            animator.stack = Stack;
        }

        public void Run(float seconds)
        {
            // Advances in whole ticks of 1/60 second: Run(1 / 60f) makes exactly one, and a
            // remainder in a longer time still costs a full tick.
            for (float t = 0; t < seconds; t += 1 / 60f) Scene.Tick(1 / 60f);
        }

        // Where a limb hanging straight down points after its rotation.
        public static Vector3 Hang(Transform limb) => Vector3.Transform(-Vector3.UnitY, limb.LocalRotation);
    }

    /// <summary>Parameters are told apart by their text, not by which string object names them, and a figure may have many.</summary>
    [Fact]
    public void ParametersAreFoundByName_WhateverStringCarriesIt_AndKeptApartByKind()
    {
        var p = new Figure().Parameters;
        var names = Enumerable.Range(0, 11).Select(i => "p" + i).ToArray();
        for (int i = 0; i < names.Length; i++)
        {
            p.SetFloat(names[i], i + 0.5f);
            p.SetBool(names[i], i % 2 == 0);
        }
        // A new string object with the text of names[3]: the value must replace the 3.5 stored
        // there, not land beside it.
        p.SetFloat(new string("p3".ToCharArray()), 30f);
        for (int i = 0; i < names.Length; i++)
        {
            string sameText = new(names[i].ToCharArray());
            Assert.Equal(i == 3 ? 30f : i + 0.5f, p.GetFloat(sameText));
            Assert.Equal(i % 2 == 0, p.GetBool(sameText));
        }
        // A name that was not set reads as 0 or false instead of failing.
        Assert.Equal((0f, false), (p.GetFloat("never set"), p.GetBool("never set")));
        p.SetBool("only a bool", true);
        Assert.Equal(0f, p.GetFloat("only a bool"));
    }

    [Fact]
    public void RunningSwingsTheLegsOppositeEachOther_StandingBringsThemHome()
    {
        var f = new Figure();
        f.Parameters.SetBool("running", true);
        f.Parameters.SetFloat("speed", 6f);
        float widest = 0f;
        for (int i = 0; i < 60; i++)
        {
            f.Run(1 / 60f);
            float l = Figure.Hang(f.LegLeft).Z, r = Figure.Hang(f.LegRight).Z;
            // In the middle of the swing both z values are close to 0 and their signs say little,
            // so the sides are compared once the left leg is more than 0.05 out.
            if (MathF.Abs(l) > 0.05f) Assert.True(l * r < 0f, "legs swing to opposite sides");
            widest = MathF.Max(widest, MathF.Abs(l));
        }
        // Without this, legs that hardly moved would pass the check in the loop. Hang gives a
        // vector of length 1, so 0.4 is a clear swing forward or back.
        Assert.True(widest > 0.4f);
        // The upper body rises with the steps; the legs stay on their hips.
        Assert.True(f.Torso.LocalPosition.Y > 1f);
        Assert.Equal(Vector3.Zero, f.LegLeft.LocalPosition);

        f.Parameters.SetBool("running", false);
        f.Run(0.5f);
        // A y of -1 is a limb hanging straight down, so the swing has to fade out within half a
        // second.
        Assert.Equal(-1f, Figure.Hang(f.LegLeft).Y, 3);
        Assert.Equal(-1f, Figure.Hang(f.ArmRight).Y, 3);
        Assert.Equal(1f, f.Torso.LocalPosition.Y, 1);
    }

    /// <summary>
    /// Figures copied from one template move by their own parameters, and a figure made ahead of
    /// play starts without making room for its limbs: the template found them when it was built.
    /// </summary>
    [Fact]
    public void CopiesOfAFigureMoveOnTheirOwn_AndStartWithoutAllocating()
    {
        var scene = TestScenes.New();
        var template = new SceneObject("figure");
        var parameters = template.AddBehaviour<AnimationParameters>();
        foreach (var name in new[] { "Torso", "Head", CharacterAnimator_.LegLeftName, CharacterAnimator_.LegRightName, CharacterAnimator_.ArmLeftName, CharacterAnimator_.ArmRightName })
            template.CreateChild(name, new Vector3(0, 1, 0));
        var animator = template.AddBehaviour<CharacterAnimator_>();
        // Parameters and limbs are set on the template before the pool copies it, so that a copy
        // has no search to do when it starts.
        animator.parameters = parameters;
        animator.FindLimbs();
        scene.Begin();
        scene.Pool.Prepare(template, 5);
        // One spawn and one tick ahead of the measuring, so that first-time work is not counted as
        // part of a start.
        scene.Pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        scene.Tick(1 / 60f);

        var figures = new List<SceneObject>();
        var stretches = Allocations.Stretches(Allocations.Tries, () => Allocations.Of(() =>
        {
            figures.Add(scene.Pool.Spawn(template, Vector3.Zero, Quaternion.Identity));
            scene.Tick(1 / 60f);
        }));
        // The smallest stretch decides: a stray allocation in one try does not fail the test, but
        // a start that allocates each time does.
        Assert.True(stretches.Min() == 0, $"bytes in each start: {string.Join(", ", stretches)}");

        var walking = scene.Pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        // Set on this copy alone. After 20 ticks its blend is past 0.9 while the earlier copies
        // must still be at 0, which shared parameters would not allow.
        walking.GetBehaviour<AnimationParameters>()!.SetBool("running", true);
        for (int i = 0; i < 20; i++) scene.Tick(1 / 60f);
        Assert.True(walking.GetBehaviour<CharacterAnimator_>()!.RunBlend > 0.9f);
        Assert.All(figures, f => Assert.Equal(0f, f.GetBehaviour<CharacterAnimator_>()!.RunBlend));
    }

    [Fact]
    public void CarryingHoldsBothArmsForwardAndSwaysTheStackOnlyThen()
    {
        var f = new Figure();
        f.Parameters.SetBool("carrying", true);
        f.Run(0.5f);
        // A hanging arm has a z near 0; more than 0.9 means that it points almost straight
        // forward, along +z.
        Assert.True(Figure.Hang(f.ArmLeft).Z > 0.9f);
        Assert.True(Figure.Hang(f.ArmRight).Z > 0.9f);

        f.Parameters.SetBool("running", true);
        f.Parameters.SetFloat("speed", 6f);
        float maxSway = 0f;
        for (int i = 0; i < 60; i++)
        {
            f.Run(1 / 60f);
            maxSway = MathF.Max(maxSway, Rotations.Angle(f.Stack.LocalRotation, Quaternion.Identity));
        }
        // The lower bound proves that the stack sways at all, the upper one that it does not tip
        // far.
        Assert.InRange(maxSway, 2f, 10f);

        f.Parameters.SetBool("carrying", false);
        f.Run(0.5f);
        // running is still true here, so it is the end of carrying that brings the stack upright
        // again.
        Assert.Equal(0f, Rotations.Angle(f.Stack.LocalRotation, Quaternion.Identity), 2);
    }
}
