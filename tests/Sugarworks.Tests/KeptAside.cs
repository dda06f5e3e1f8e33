using Sugarworks.Platform;

namespace Sugarworks.Tests;

/// <summary>What a store kept aside as damaged, by key: the memory store's list, or the files of a data folder's damaged folder.</summary>
static class KeptAside
{
    public static List<string> Texts(MemorySettingsStore store, string key) =>
        store.Damaged.Where(d => d.Key == key).Select(d => d.Text).ToList();

    /// <summary>The copies in the damaged folder of <paramref name="dataFolder"/>, oldest first.</summary>
    public static List<string> Texts(string dataFolder, string key) =>
        new DamagedFolder(dataFolder).CopiesOf(key).Select(File.ReadAllText).ToList();
}
