namespace Sugarworks.Desktop.Ui;

/// <summary>
/// The game's icon, a swirled lollipop on a mint disc, painted at any size as RGBA bytes. Shapes
/// are sampled on a grid inside each pixel, so the edges stay smooth from 16 pixels to 256. The
/// build makes the Windows icon and the Linux menu icons from it; the window sets it as its own.
/// Plain code with no window library, so the build can run it before the game exists.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes the icon files carry, smallest first.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    const int Samples = 4; // per pixel, along each axis
    static readonly byte[] Mint = [105, 219, 170];
    static readonly byte[] Stick = [255, 248, 236];
    static readonly byte[] Pink = [255, 92, 138];
    static readonly byte[] Cream = [255, 255, 255];
    static readonly byte[] Rim = [214, 62, 108];

    // In units of the icon's side, y down.
    const double DiscRadius = 0.49;
    const double CandyX = 0.5, CandyY = 0.41, CandyRadius = 0.30, RimWidth = 0.025;
    const double StickLeft = 0.465, StickRight = 0.535, StickTop = 0.55, StickBottom = 0.92;
    const int Arms = 3;
    const double Twist = 5.5; // radians the stripes turn from the centre to the rim

    /// <summary>The icon at <paramref name="size"/> pixels square: rows top to bottom, 4 bytes a pixel, alpha not premultiplied.</summary>
    public static byte[] Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var rgba = new byte[size * size * 4];
        Span<double> sum = stackalloc double[4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            sum.Clear();
            for (int sy = 0; sy < Samples; sy++)
            for (int sx = 0; sx < Samples; sx++)
            {
                double u = (x + (sx + 0.5) / Samples) / size, v = (y + (sy + 0.5) / Samples) / size;
                if (ColourAt(u, v) is not byte[] c) continue;
                for (int k = 0; k < 3; k++) sum[k] += c[k];
                sum[3] += 1;
            }
            int i = (y * size + x) * 4;
            if (sum[3] == 0) continue;
            for (int k = 0; k < 3; k++) rgba[i + k] = (byte)Math.Round(sum[k] / sum[3]);
            rgba[i + 3] = (byte)Math.Round(255 * sum[3] / (Samples * Samples));
        }
        return rgba;
    }

    /// <summary>The colour at a point of the unit square, or null where the icon is clear.</summary>
    static byte[]? ColourAt(double u, double v)
    {
        double cx = u - CandyX, cy = v - CandyY;
        double candy = Math.Sqrt(cx * cx + cy * cy);
        if (candy <= CandyRadius)
        {
            if (candy > CandyRadius - RimWidth) return Rim;
            double turn = Math.Atan2(cy, cx) * Arms + candy / CandyRadius * Twist * Arms / 2;
            return Math.Sin(turn) > 0 ? Pink : Cream;
        }
        if (u >= StickLeft && u <= StickRight && v >= StickTop && v <= StickBottom) return Stick;
        double dx = u - 0.5, dy = v - 0.5;
        return dx * dx + dy * dy <= DiscRadius * DiscRadius ? Mint : null;
    }
}
