/*
 * Decodes a picture once into a managed byte array, so that tests can measure regions of it after
 * the native image is gone. The constructor fills the array and the size, and nothing changes them
 * afterwards. Average, CountWhere and DistinctColours get their pixels from one private iterator,
 * which clips the requested rectangle and reads through Pixel.
 */
using Raylib_cs;

namespace Tarnwick.Desktop.Tests.Hosting;

/// <summary>A PNG read into memory (raylib decodes it without a window) with region statistics.</summary>
internal sealed unsafe class ScreenshotImage
{
    /// <summary>
    /// Four bytes per pixel in R, G, B, A order, row after row with no padding.
    /// </summary>
    private readonly byte[] rgba;

    public ScreenshotImage(string path)
    {
        var image = Raylib.LoadImage(path);
        if (image.Data == null) throw new InvalidDataException($"Could not read {path}.");
        try
        {
            // Must precede the copy, whose length assumes four bytes per pixel.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Width = image.Width;
            Height = image.Height;
            // ToArray makes a managed copy, which stays valid once the finally block frees the
            // native pixels.
            rgba = new ReadOnlySpan<byte>(image.Data, Width * Height * 4).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public int Width { get; }

    public int Height { get; }

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        // At width 640, pixel (2, 1) starts at byte (640 + 2) * 4 = 2568. Keep x below Width, or
        // the index runs on into the next row.
        var i = (y * Width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    /// <summary>Average colour of a rectangle (clipped to the image).</summary>
    public (double R, double G, double B) Average(int x, int y, int w, int h)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        foreach (var (pr, pg, pb) in Pixels(x, y, w, h))
        {
            r += pr; g += pg; b += pb; n++;
        }
        // A rectangle wholly outside the image yields no pixels and averages to black instead of
        // NaN.
        return n == 0 ? (0, 0, 0) : (r / n, g / n, b / n);
    }

    public int CountWhere(int x, int y, int w, int h, Func<byte, byte, byte, bool> predicate) =>
        Pixels(x, y, w, h).Count(p => predicate(p.R, p.G, p.B));

    public int DistinctColours() => Pixels(0, 0, Width, Height).Select(p => (p.R << 16) | (p.G << 8) | p.B).Distinct().Count();

    private IEnumerable<(byte R, byte G, byte B)> Pixels(int x, int y, int w, int h)
    {
        // Both corners are clamped, so x = -5 with w = 10 covers columns 0 to 4.
        var x0 = Math.Clamp(x, 0, Width);
        var y0 = Math.Clamp(y, 0, Height);
        var x1 = Math.Clamp(x + w, 0, Width);
        var y1 = Math.Clamp(y + h, 0, Height);
        for (var py = y0; py < y1; py++)
            for (var px = x0; px < x1; px++)
                yield return Pixel(px, py);
    }

    public static double Luminance(byte r, byte g, byte b) => 0.2126 * r + 0.7152 * g + 0.0722 * b;
}
