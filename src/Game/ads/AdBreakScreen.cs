using System.Collections;
using System.Numerics;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Ad;

/// <summary>
/// The short break before an interstitial: the game stands still while "...", ".." and "." count
/// down on real time, then the game's own time scale applies again and the ad is asked for.
/// </summary>
public sealed class AdBreakScreen : Behaviour
{
    public const string TemplateAddress = "ui/ad-break";
    public const float StepSeconds = 0.9f;

    public GameObject? window;
    public Text? showAdWarningText;
    public Text? countdownText;

    private Coroutine? running;

    /// <summary>A break is counting down.</summary>
    public bool IsRunning => running is not null;

    public override void Start()
    {
        // A break asked for before the first frame keeps its window.
        if (running is null) window?.SetActive(false);
        if (showAdWarningText is not null && showAdWarningText.GetComponent<LocalizedText>() is null) LocalizedText.Attach(showAdWarningText, "showAdWarningText");
        if (countdownText is not null) countdownText.Font = TextLocalizer.Current.GetFont();
    }

    /// <summary>Shows the break and runs <paramref name="showAd"/> at its end. A second call during a break is ignored.</summary>
    public void Show(Action showAd)
    {
        // A second countdown would remember the first one's stopped clock and leave the game paused.
        if (running is not null) return;
        window?.SetActive(true);
        if (countdownText is not null) countdownText.Font = TextLocalizer.Current.GetFont();
        running = StartCoroutine(Break(showAd));
    }

    private IEnumerator Break(Action showAd)
    {
        var wait = new WaitForSecondsRealtime(StepSeconds);
        // A hold, not a saved scale: a list closed or a menu opened during the break still counts after it.
        Time.HoldStill();
        foreach (var dots in new[] { "...", "..", "." })
        {
            if (countdownText is not null) countdownText.Content = dots;
            yield return wait;
        }
        window?.SetActive(false);
        Time.ReleaseHold();
        running = null;
        showAd?.Invoke();
    }

    public override void OnDisable()
    {
        // A break cut short by its screen going away still gives the clock back.
        if (running is null) return;
        running = null;
        window?.SetActive(false);
        Time.ReleaseHold();
    }

    /// <summary>Makes the break screen on <paramref name="root"/>: its own canvas above the game's screens.</summary>
    public static AdBreakScreen Build(GameObject root)
    {
        var theme = UITheme.Current;
        var rt = root.GetComponent<RectTransform>() ?? root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = 5000;
        var window = RectTransform.Create("Window", rt).Stretch();
        var dialog = UIFactory.Dialog(window, "Break", new Vector2(1000f, 360f));
        dialog.Shade.Color = theme.Backdrop with { A = 0.9f };
        var panel = dialog.Panel;
        var warning = UIFactory.Label(panel.RectTransform, string.Empty, theme.TitleSize, TextAnchor.MiddleCenter, "Warning");
        warning.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(920f, 140f));
        var countdown = UIFactory.Label(panel.RectTransform, string.Empty, theme.HeadlineSize * 1.5f, TextAnchor.MiddleCenter, "Countdown");
        countdown.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(600f, 150f));
        countdown.Color = theme.Accent;
        var screen = root.AddComponent<AdBreakScreen>();
        screen.window = window.GameObject;
        screen.showAdWarningText = warning;
        screen.countdownText = countdown;
        return screen;
    }
}
