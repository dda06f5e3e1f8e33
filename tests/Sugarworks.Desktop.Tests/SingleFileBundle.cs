using System.Text.Json;

namespace Sugarworks.Desktop.Tests;

/// <summary>
/// The packages a single-file executable carries, read from the dependency list bundled inside it:
/// the bundle's header is found through the marker the host keeps just after the header's offset.
/// </summary>
public static class SingleFileBundle
{
    static readonly byte[] Marker =
    [
        0x8b, 0x12, 0x02, 0xb9, 0x6a, 0x61, 0x20, 0x38, 0x72, 0x7b, 0x93, 0x02, 0x14, 0xd7, 0xa0, 0x32,
        0x13, 0xf5, 0xb9, 0xe6, 0xef, 0xae, 0x33, 0x18, 0xee, 0x3b, 0x2d, 0xce, 0x24, 0xb3, 0x6a, 0xae,
    ];

    /// <summary>Every library of the bundled dependency list with its type: "package/version" → "package", "project" or "runtimepack".</summary>
    public static Dictionary<string, string> Libraries(string executable)
    {
        var bytes = File.ReadAllBytes(executable);
        int marker = bytes.AsSpan().IndexOf(Marker);
        if (marker < 8) throw new InvalidDataException($"{executable} is not a single-file bundle");
        long header = BitConverter.ToInt64(bytes, marker - 8);
        using var reader = new BinaryReader(new MemoryStream(bytes) { Position = header });
        uint major = reader.ReadUInt32();
        reader.ReadUInt32(); // minor
        reader.ReadInt32(); // files
        reader.ReadString(); // bundle id
        if (major < 2) throw new InvalidDataException($"bundle format {major} keeps no dependency list in its header");
        long depsAt = reader.ReadInt64(), depsSize = reader.ReadInt64();
        using var deps = JsonDocument.Parse(bytes.AsMemory((int)depsAt, (int)depsSize));
        return deps.RootElement.GetProperty("libraries").EnumerateObject()
            .ToDictionary(l => l.Name, l => l.Value.GetProperty("type").GetString()!);
    }
}
