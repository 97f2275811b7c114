namespace Tarnwick.Platform.Runtime;

/// <summary>
/// Size of the window the game is drawn in, in pixels; the host keeps it up to date (1920×1080
/// headless). Each runtime has its own (starting from the process's).
/// </summary>
public static class Screen
{
    private static readonly RuntimeLocal<Size> Local = new(static start => new Size { Width = start?.Width ?? 1920, Height = start?.Height ?? 1080 });

    private sealed class Size
    {
        public int Width;
        public int Height;
    }

    public static int Width => Local.Value.Width;

    public static int Height => Local.Value.Height;

    /// <summary>True while the window has no area (minimised); drawing and UI layout skip such frames.</summary>
    public static bool IsEmpty
    {
        get
        {
            var size = Local.Value;
            return size.Width <= 0 || size.Height <= 0;
        }
    }

    /// <summary>Raised with the new width and height after a change.</summary>
    public static ClassEvent<(int Width, int Height)> Resized { get; } = new();

    public static void SetSize(int w, int h)
    {
        w = Math.Max(0, w);
        h = Math.Max(0, h);
        var size = Local.Value;
        if (w == size.Width && h == size.Height) return;
        size.Width = w;
        size.Height = h;
        Resized.Raise((w, h));
    }
}
