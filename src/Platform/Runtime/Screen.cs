namespace Tarnwick.Platform.Runtime;

/// <summary>Size of the window the game is drawn in, in pixels; the host keeps it up to date (1920×1080 headless).</summary>
public static class Screen
{
    private static int width = 1920;
    private static int height = 1080;

    public static int Width => width;

    public static int Height => height;

    /// <summary>True while the window has no area (minimised); drawing and UI layout skip such frames.</summary>
    public static bool IsEmpty => width <= 0 || height <= 0;

    public static event Action<int, int>? Resized;

    public static void SetSize(int w, int h)
    {
        w = Math.Max(0, w);
        h = Math.Max(0, h);
        if (w == width && h == height) return;
        width = w;
        height = h;
        Resized?.Invoke(w, h);
    }
}
