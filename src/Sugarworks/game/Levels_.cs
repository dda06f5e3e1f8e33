using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Game;

/// <summary>The level templates and the stored count of finished levels, which picks the level to load.</summary>
public sealed class Levels_ : Behaviour
{
    public const string CurrentLevelKey = "currentLevel";

    public Level_[] levels = Array.Empty<Level_>();
    public Transform levelHolder = null!;
    public bool repeatLevels = true;
    public int minLevelRepeat;

    /// <summary>
    /// The list index that <paramref name="level"/> loads (0 means the stored level): past the end
    /// the list repeats from <see cref="minLevelRepeat"/>, or stays on the last level.
    /// </summary>
    public int LevelIndex(int level)
    {
        if (level == 0) level = Scene.Services.Settings.GetInt(CurrentLevelKey, 0);
        return IndexFor(level, levels.Length, repeatLevels, minLevelRepeat);
    }

    /// <summary>The list index of level number <paramref name="level"/> in a list of <paramref name="count"/> levels, by the repeat rule.</summary>
    public static int IndexFor(int level, int count, bool repeat, int minRepeat)
    {
        if (level < 0) level = 0;
        if (level >= count)
            level = repeat ? Math.Min(Math.Max(level % count, minRepeat), count - 1) : count - 1;
        return level;
    }

    /// <summary>Places a copy of the chosen level at the origin under <see cref="levelHolder"/>.</summary>
    public Level_ LoadLevel(int level)
    {
        var template = levels[LevelIndex(level)];
        return Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity, levelHolder);
    }

    public void EndLevel(bool levelComplete, int score)
    {
        var settings = Scene.Services.Settings;
        settings.SetInt(CurrentLevelKey, settings.GetInt(CurrentLevelKey, 0) + 1);
    }
}
