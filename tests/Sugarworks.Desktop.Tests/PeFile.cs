using System.Reflection.PortableExecutable;
using System.Text;

namespace Sugarworks.Desktop.Tests;

/// <summary>What a Windows executable says of itself: its subsystem and its resources (icons, version details), read from the file.</summary>
public sealed class PeFile
{
    const int IconGroupType = 14, VersionType = 16;

    readonly Dictionary<int, List<byte[]>> resources = new();

    public PeFile(string path)
    {
        var bytes = File.ReadAllBytes(path);
        using var pe = new PEReader(new MemoryStream(bytes));
        var header = pe.PEHeaders.PEHeader ?? throw new InvalidDataException($"{path} has no optional header");
        Subsystem = header.Subsystem;
        var table = header.ResourceTableDirectory;
        if (table.Size == 0 || !pe.PEHeaders.TryGetDirectoryOffset(table, out int root)) return;
        // Types, then names, then languages: the first language of each name is enough here.
        var types = new ResourceDirectory(bytes, root, 0);
        foreach (var (type, typeOffset) in types.Entries())
        {
            var list = resources[type] = new List<byte[]>();
            foreach (var (_, nameOffset) in new ResourceDirectory(bytes, root, typeOffset).Entries())
            {
                var (_, leafOffset) = new ResourceDirectory(bytes, root, nameOffset).Entries().First();
                int dataRva = BitConverter.ToInt32(bytes, root + leafOffset), size = BitConverter.ToInt32(bytes, root + leafOffset + 4);
                int at = root + dataRva - table.RelativeVirtualAddress;
                list.Add(bytes[at..(at + size)]);
            }
        }
    }

    public Subsystem Subsystem { get; }

    /// <summary>The pixel sizes of each icon group (0 in the file means 256).</summary>
    public IReadOnlyList<int[]> IconGroups => resources.GetValueOrDefault(IconGroupType, []).Select(group =>
        Enumerable.Range(0, BitConverter.ToUInt16(group, 4)).Select(i => group[6 + i * 14] is 0 ? 256 : (int)group[6 + i * 14]).ToArray()).ToList();

    /// <summary>A string of the version resource ("ProductName", "CompanyName", …), or null.</summary>
    public string? VersionString(string key)
    {
        var version = resources.GetValueOrDefault(VersionType)?.FirstOrDefault();
        if (version == null) return null;
        string text = Encoding.Unicode.GetString(version);
        int at = text.IndexOf(key + "\0", StringComparison.Ordinal);
        if (at < 0) return null;
        at += key.Length;
        while (at < text.Length && text[at] == '\0') at++;
        int end = text.IndexOf('\0', at);
        return text[at..end];
    }

    readonly struct ResourceDirectory(byte[] bytes, int root, int offset)
    {
        /// <summary>(numeric id, offset of what it points at from the root); named entries come first and count as −1.</summary>
        public List<(int Id, int Offset)> Entries()
        {
            int named = BitConverter.ToUInt16(bytes, root + offset + 12), numbered = BitConverter.ToUInt16(bytes, root + offset + 14);
            var list = new List<(int Id, int Offset)>();
            for (int i = 0; i < named + numbered; i++)
            {
                int entry = root + offset + 16 + i * 8;
                int id = i < named ? -1 : BitConverter.ToInt32(bytes, entry);
                int target = BitConverter.ToInt32(bytes, entry + 4) & 0x7FFFFFFF;
                list.Add((id, target));
            }
            return list;
        }
    }
}
