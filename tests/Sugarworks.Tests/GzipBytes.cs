using System.IO.Compression;

namespace Sugarworks.Tests;

/// <summary>Replay files are gzip: the tests pack and unpack them to build damaged ones.</summary>
public static class GzipBytes
{
    public static byte[] Pack(byte[] bytes)
    {
        using var output = new MemoryStream();
        using (var gz = new GZipStream(output, CompressionLevel.Fastest)) gz.Write(bytes);
        return output.ToArray();
    }

    public static byte[] Unpack(byte[] bytes)
    {
        using var input = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        input.CopyTo(raw);
        return raw.ToArray();
    }
}
