/*
 * Runs the game's declared sprites and effects past the front end's painter and the particle
 * settings. The lists come from GameSprites.All and from reflection, so an entry added there is
 * checked without editing the tests.
 */
using System.Reflection;
using Sugarworks.Content;
using Sugarworks.Platform;

namespace Sugarworks.Desktop.Tests;

/// <summary>The pictures and effects the game declares are ones the front end can draw.</summary>
public class GameArtTests
{
    [Fact]
    public void Every_picture_the_game_declares_has_a_drawing_and_an_unknown_one_falls_back()
    {
        Assert.All(GameSprites.All, s => Assert.True(SpritePainter.CanDraw(s), $"no drawing for {s}"));
        Assert.True(SpritePainter.CanDraw(SpriteShape.Ring));
        Assert.False(SpritePainter.CanDraw(new SpriteShape("Undeclared")));
    }

    [Fact]
    public void Every_effect_kind_of_the_game_pops_a_drawable_sprite_and_spreads_some_particles()
    {
        // Confetti is appended by hand because it is declared on ParticleEffect, outside the class
        // scanned here.
        var effects = typeof(EffectTemplates).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType == typeof(ParticleEffect))
            .Select(f => (ParticleEffect)f.GetValue(null)!)
            .Append(ParticleEffect.Confetti)
            .ToList();
        // Makes sure the sprite branch of the loop below has at least one effect to check.
        Assert.Contains(effects, e => e.Motion == ParticleMotion.SpritePop);
        foreach (var e in effects)
        {
            if (e.Motion == ParticleMotion.SpritePop) Assert.True(SpritePainter.CanDraw(e.Sprite), $"{e} pops {e.Sprite}, which has no drawing");
            else Assert.True(e.Count > 0 && e.Radius > 0, $"{e} draws nothing");
        }
    }
}
