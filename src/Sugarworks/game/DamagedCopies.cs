using System.Globalization;
using Sugarworks.Platform;

namespace Sugarworks.Game;

/// <summary>
/// Keeps every stored text the game could not read, once, out of the settings that every save
/// writes: the store puts it in its damaged folder. Only where the store cannot (a memory store,
/// a folder that refuses files) is it kept under a key of its own named for the time it was found
/// ("saveObject.damaged.20250101-120000.000"), the newest <see cref="Kept"/> of them, listed under
/// "KEY.damaged.keys"; such copies, older games' too, move to the folder at the next start.
/// A later damage never overwrites an earlier copy.
/// </summary>
public static class DamagedCopies
{
    public const int Kept = 5;
    const string Infix = ".damaged.";
    const string ListSuffix = ".damaged.keys";
    const string StampFormat = "yyyyMMdd-HHmmss.fff";

    /// <summary>The key where the oldest games kept their one damaged record.</summary>
    const string OldestKey = "saveObject.damaged";

    /// <summary>Keeps <paramref name="text"/> aside once; returns where it went, for the notice.</summary>
    public static string Keep(ISettingsStore settings, string key, string text, string reason, DateTime utcNow) =>
        settings.KeepDamaged(key, text, reason) is string kept ? kept : $"\"{KeepInStore(settings, key, text, utcNow)}\" in the settings";

    /// <summary>Moves the copies kept inside the settings (by an older game, or when the folder refused) to the store's folder.</summary>
    public static void MoveOut(ISettingsStore settings, string key)
    {
        var keys = KeysOf(settings, key);
        if (key + ".damaged" == OldestKey && settings.HasKey(OldestKey)) keys.Insert(0, OldestKey);
        foreach (string k in keys)
        {
            if (settings.KeepDamaged(key, settings.GetString(k), "kept inside the settings file by an older game") == null) return;
            settings.DeleteKey(k);
        }
        if (settings.HasKey(key + ListSuffix)) settings.DeleteKey(key + ListSuffix);
    }

    /// <summary>Stores <paramref name="text"/> under a fresh time-stamped key and drops the oldest copies beyond five; returns the key.</summary>
    public static string KeepInStore(ISettingsStore settings, string key, string text, DateTime utcNow)
    {
        string stamped = key + Infix + utcNow.ToString(StampFormat, CultureInfo.InvariantCulture);
        string unique = stamped;
        for (int n = 1; settings.HasKey(unique); n++) unique = stamped + "-" + n.ToString(CultureInfo.InvariantCulture);
        settings.SetString(unique, text);

        var keys = KeysOf(settings, key);
        keys.Add(unique);
        while (keys.Count > Kept)
        {
            settings.DeleteKey(keys[0]);
            keys.RemoveAt(0);
        }
        settings.SetString(key + ListSuffix, string.Join('\n', keys));
        return unique;
    }

    /// <summary>The keys of the kept copies of <paramref name="key"/>, oldest first.</summary>
    public static List<string> KeysOf(ISettingsStore settings, string key)
    {
        var keys = new List<string>();
        foreach (string k in settings.GetString(key + ListSuffix).Split('\n', StringSplitOptions.RemoveEmptyEntries))
            // A damaged list names only keys of this kind that are there.
            if (k.StartsWith(key + Infix, StringComparison.Ordinal) && settings.HasKey(k) && !keys.Contains(k)) keys.Add(k);
        return keys;
    }
}
