using System.Globalization;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.Storage;
using Tarnwick.Platform.UI;

namespace Tarnwick.Settings;

/// <summary>
/// The window: full screen on or off and the window size, kept in the preferences ("fullscreen",
/// "windowWidth", "windowHeight") and asked of the window host at once. F11 changes full screen
/// too; that is stored as well, so the next start opens the way the player left it. The size shown
/// is the window's own (a start with another size than the stored one shows that), and in full
/// screen the size the window goes back to.
/// </summary>
public sealed class DisplaySettings : Behaviour
{
    public const string FULLSCREEN_KEY = "fullscreen";
    public const string WIDTH_KEY = "windowWidth";
    public const string HEIGHT_KEY = "windowHeight";

    public static readonly IReadOnlyList<(int Width, int Height)> WindowSizes = [(1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];

    public Button? fullscreenButton;
    public Text? fullscreenText;
    public Button? sizeRightButton;
    public Button? sizeLeftButton;
    public Text? sizeText;

    private bool seenFullScreen;
    private (int Width, int Height) windowSize;

    public static bool StoredFullScreen
    {
        get => StoredSetting.Int(FULLSCREEN_KEY, 0, static v => v is 0 or 1 ? v : 1) == 1;
        set
        {
            Preferences.SetInt(FULLSCREEN_KEY, value ? 1 : 0);
            StoredSetting.Persist();
        }
    }

    /// <summary>The stored window size; a size outside what a window can be is brought to the nearest offered one.</summary>
    public static (int Width, int Height) StoredWindowSize
    {
        get
        {
            var (w, h) = WindowSizes[0];
            var width = StoredSetting.Int(WIDTH_KEY, w, static v => v is >= 320 and <= 16384 ? v : Nearest(v).Width);
            var height = StoredSetting.Int(HEIGHT_KEY, h, static v => v is >= 200 and <= 16384 ? v : Nearest(v).Height);
            return (width, height);
        }
        set
        {
            Preferences.SetInt(WIDTH_KEY, value.Width);
            Preferences.SetInt(HEIGHT_KEY, value.Height);
            StoredSetting.Persist();
        }
    }

    private static (int Width, int Height) Nearest(int v) => v < 320 ? WindowSizes[0] : WindowSizes[^1];

    /// <summary>The window's size while windowed; in full screen, the size it goes back to.</summary>
    public (int Width, int Height) WindowSize => windowSize;

    public override void Start()
    {
        seenFullScreen = Screen.FullScreen;
        windowSize = Windowed ? (Screen.Width, Screen.Height) : StoredWindowSize;
        fullscreenButton?.OnClick.Add(ToggleFullScreen);
        sizeRightButton?.OnClick.Add(() => StepSize(1));
        sizeLeftButton?.OnClick.Add(() => StepSize(-1));
        TextLocalizer.Current.LanguageChanged.Add(Show);
        Show();
    }

    public override void OnDestroy() => TextLocalizer.Current.LanguageChanged.Remove(Show);

    private static bool Windowed => !Screen.FullScreen && !Screen.IsEmpty;

    public override void LateUpdate()
    {
        // Once the host has taken a request, the window's size is what it gave (a monitor smaller
        // than the choice gives less), or what the player dragged it to.
        if (Windowed && !Screen.ResolutionRequested && (Screen.Width, Screen.Height) != windowSize)
        {
            windowSize = (Screen.Width, Screen.Height);
            Show();
        }
        // F11 goes straight to the window host; keep what it did.
        if (Screen.FullScreen == seenFullScreen) return;
        seenFullScreen = Screen.FullScreen;
        StoredFullScreen = seenFullScreen;
        Show();
    }

    public void ToggleFullScreen()
    {
        var full = !StoredFullScreen;
        StoredFullScreen = full;
        Screen.SetResolution(windowSize.Width, windowSize.Height, full);
        Show();
    }

    /// <summary>Chooses the offered size after (or before) the window's, round at the ends, and stores it.</summary>
    public void StepSize(int step)
    {
        var index = Next(windowSize, step);
        windowSize = WindowSizes[index];
        StoredWindowSize = windowSize;
        Screen.SetResolution(windowSize.Width, windowSize.Height, StoredFullScreen);
        Show();
    }

    /// <summary>The offered size one step from <paramref name="size"/>; from a size not offered, the nearest larger (or smaller) one.</summary>
    public static int Next((int Width, int Height) size, int step)
    {
        var count = WindowSizes.Count;
        var area = (long)size.Width * size.Height;
        for (var i = 0; i < count; i++)
        {
            if (WindowSizes[i] == size) return (i + step % count + count) % count;
        }
        if (step > 0)
        {
            for (var i = 0; i < count; i++)
            {
                if ((long)WindowSizes[i].Width * WindowSizes[i].Height > area) return i;
            }
            return 0;
        }
        for (var i = count - 1; i >= 0; i--)
        {
            if ((long)WindowSizes[i].Width * WindowSizes[i].Height < area) return i;
        }
        return count - 1;
    }

    private void Show()
    {
        var texts = TextLocalizer.Current;
        if (fullscreenText is not null)
        {
            fullscreenText.Font = texts.GetFont();
            fullscreenText.Content = texts.GetText(StoredFullScreen ? "settingOn" : "settingOff");
        }
        if (sizeText is not null)
        {
            var (w, h) = windowSize;
            sizeText.Content = string.Create(CultureInfo.InvariantCulture, $"{w} × {h}");
        }
    }
}
