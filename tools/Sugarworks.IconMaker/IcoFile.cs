using System.Buffers.Binary;

namespace Sugarworks.IconMaker;

/// <summary>
/// Encodes a Windows icon holding one image per size: 256 pixels as PNG (as the system expects
/// at that size), the smaller ones as 32-bit bitmaps with their transparency mask, which every
/// part of Windows reads.
/// </summary>
public static class IcoFile
{
    public static byte[] Encode(IReadOnlyList<(int Size, byte[] Rgba)> images)
    {
        var bodies = images.Select(i => i.Size >= 256 ? PngFile.Encode(i.Rgba, i.Size, i.Size) : Bitmap(i.Rgba, i.Size)).ToList();
        using var ico = new MemoryStream();
        var head = new byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(2), 1); // an icon
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(4), (ushort)images.Count);
        ico.Write(head);
        int offset = 6 + 16 * images.Count;
        for (int n = 0; n < images.Count; n++)
        {
            var entry = new byte[16];
            entry[0] = (byte)(images[n].Size >= 256 ? 0 : images[n].Size); // 0 means 256
            entry[1] = entry[0];
            BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(4), 1); // planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(6), 32); // bits a pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry.AsSpan(8), bodies[n].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry.AsSpan(12), offset);
            ico.Write(entry);
            offset += bodies[n].Length;
        }
        foreach (var body in bodies) ico.Write(body);
        return ico.ToArray();
    }

    /// <summary>A bottom-up BGRA bitmap of twice the height (the colour rows, then the 1-bit mask), with no file header.</summary>
    static byte[] Bitmap(byte[] rgba, int size)
    {
        int maskStride = (size + 31) / 32 * 4;
        var bmp = new byte[40 + size * size * 4 + maskStride * size];
        BinaryPrimitives.WriteInt32LittleEndian(bmp, 40);
        BinaryPrimitives.WriteInt32LittleEndian(bmp.AsSpan(4), size);
        BinaryPrimitives.WriteInt32LittleEndian(bmp.AsSpan(8), size * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(bmp.AsSpan(12), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(bmp.AsSpan(14), 32);
        BinaryPrimitives.WriteInt32LittleEndian(bmp.AsSpan(20), size * size * 4 + maskStride * size);
        int pixels = 40, mask = 40 + size * size * 4;
        for (int row = 0; row < size; row++)
        {
            int y = size - 1 - row;
            for (int x = 0; x < size; x++)
            {
                int from = (y * size + x) * 4, to = pixels + (row * size + x) * 4;
                bmp[to] = rgba[from + 2];
                bmp[to + 1] = rgba[from + 1];
                bmp[to + 2] = rgba[from];
                bmp[to + 3] = rgba[from + 3];
                if (rgba[from + 3] == 0) bmp[mask + row * maskStride + x / 8] |= (byte)(0x80 >> (x % 8));
            }
        }
        return bmp;
    }
}
