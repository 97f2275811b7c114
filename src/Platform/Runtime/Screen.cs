namespace Tarnwick.Platform.Runtime;

/// <summary>
/// Size of the window the game is drawn in, in pixels; the host keeps it up to date (1920×1080
/// headless). Each runtime has its own (starting from the process's).
/// </summary>
public static class Screen
{
    private static readonly RuntimeLocal<Size> Local = new(static start => new Size { Width = start?.Width ?? 1920, Height = start?.Height ?? 1080, FullScreen = start?.FullScreen ?? false });

    private sealed class Size
    {
        public int Width;
        public int Height;
        public bool FullScreen;
        public ResolutionRequest? Request;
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

    /// <summary>The window covers the monitor (the host reports it).</summary>
    public static bool FullScreen => Local.Value.FullScreen;

    /// <summary>Asks the host for a window size and full-screen state; it takes the request at the start of its next frame.</summary>
    public static void SetResolution(int width, int height, bool fullScreen) =>
        Local.Value.Request = new ResolutionRequest(Math.Max(320, width), Math.Max(200, height), fullScreen);

    /// <summary>A request waits for the host's next frame.</summary>
    public static bool ResolutionRequested => Local.Value.Request is not null;

    /// <summary>The request made since the host last looked, which it takes (null when there is none).</summary>
    public static ResolutionRequest? TakeResolutionRequest()
    {
        var size = Local.Value;
        var request = size.Request;
        size.Request = null;
        return request;
    }

    /// <summary>The host tells whether the window covers the monitor.</summary>
    public static void ReportFullScreen(bool fullScreen) => Local.Value.FullScreen = fullScreen;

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
