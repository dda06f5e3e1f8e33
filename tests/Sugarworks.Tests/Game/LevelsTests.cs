/*
 * Checks how Levels_ picks, places and counts levels, using small made-up level lists instead of
 * the farm. Fixture stores the level counter, builds the templates and starts the scene; the tests
 * then call LevelIndex, LoadLevel or EndLevel on the result.
 */
using System.Numerics;
using Sugarworks.Game;
using Sugarworks.Platform;

namespace Sugarworks.Tests.Game;

public class LevelsTests
{
    static (Scene scene, Levels_ levels) Fixture(int count, bool repeat, int minRepeat, int? stored)
    {
        var scene = TestScenes.New();
        // With null the key stays absent, which is not the same as storing 0. It has to be written
        // before Begin.
        if (stored is { } s) scene.Services.Settings.SetInt(Levels_.CurrentLevelKey, s);
        var levels = scene.CreateObject("Levels").AddBehaviour<Levels_>();
        levels.levels = Enumerable.Range(0, count).Select(i =>
        {
            var t = new SceneObject("Level" + i);
            // Template and holder both sit away from the origin, so a copy that kept its offset
            // would show.
            t.Transform.LocalPosition = new Vector3(i, 0, 0);
            return t.AddBehaviour<Level_>();
        }).ToArray();
        levels.repeatLevels = repeat;
        levels.minLevelRepeat = minRepeat;
        levels.levelHolder = scene.CreateObject("Holder", new Vector3(5, 0, 5)).Transform;
        scene.Begin();
        return (scene, levels);
    }

    /// <summary>
    /// Past the end, the expected index is the stored count modulo the list length, raised to
    /// minRepeat if lower. With 5 levels and minRepeat 2, 8 gives 3, while 6 gives 1 and so becomes
    /// 2. Without repeating, the last level stays.
    /// </summary>
    [Theory]
    // levels, repeat, minRepeat, stored (null: none), requested, expected index
    [InlineData(3, true, 0, null, 0, 0)]
    [InlineData(4, true, 0, 1, 3, 3)]
    [InlineData(5, true, 0, 7, 0, 2)]
    [InlineData(5, false, 0, 9, 0, 4)]
    [InlineData(5, true, 2, 4, 0, 4)]
    [InlineData(5, true, 2, 5, 0, 2)]
    [InlineData(5, true, 2, 6, 0, 2)]
    [InlineData(5, true, 2, 7, 0, 2)]
    [InlineData(5, true, 2, 8, 0, 3)]
    [InlineData(5, true, 2, 9, 0, 4)]
    [InlineData(5, true, 2, 10, 0, 2)]
    [InlineData(2, true, 0, -4, 0, 0)]
    public void LevelIndex_FollowsTheStoredCountAndTheRepeatRule(int count, bool repeat, int minRepeat, int? stored, int requested, int expected)
    {
        var (_, levels) = Fixture(count, repeat, minRepeat, stored);
        Assert.Equal(expected, levels.LevelIndex(requested));
    }

    [Fact]
    public void LoadLevel_PlacesACopyAtTheOriginUnderTheHolder()
    {
        var (_, levels) = Fixture(3, true, 0, 2);
        var loaded = levels.LoadLevel(0);
        Assert.Equal("Level2", loaded.SceneObject.Name);
        Assert.NotSame(levels.levels[2], loaded);
        Assert.Same(levels.levelHolder, loaded.Transform.Parent);
        // Keeping the template's local position would put Level2 at (7, 0, 5).
        Assert.Equal(Vector3.Zero, loaded.Transform.Position);
    }

    [Fact]
    public void EndLevel_CountsFinishedLevels()
    {
        var (scene, levels) = Fixture(3, true, 0, null);
        levels.EndLevel(true, 0);
        levels.EndLevel(true, 0);
        Assert.Equal(2, scene.Services.Settings.GetInt(Levels_.CurrentLevelKey));
    }
}
