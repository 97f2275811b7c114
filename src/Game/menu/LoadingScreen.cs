using System.Globalization;
using System.Numerics;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Menu;

/// <summary>
/// The full-screen loading screen: the game's name, a bar that follows the scene loads and the
/// road build in progress, and a tip that changes every few seconds (on real time, so it goes on
/// while the game is paused).
/// </summary>
public sealed class LoadingScreen : Behaviour
{
    public const int TipCount = 6;
    public const float TipSeconds = 5f;

    public Text? title;
    public Image? bar;
    public Text? tip;

    private PathInstantiator? builder;
    // A build that was already finished when the screen came up is not this showing's work.
    private int finishedBuild = -1;
    private float shown;
    private float tipClock;
    private int tipIndex = -1;

    /// <summary>The share of the work done that the bar shows (0–1); it never goes back while the screen is up.</summary>
    public float Progress => shown;

    /// <summary>Localization key of tip <paramref name="index"/> (0-based).</summary>
    public static string TipKey(int index) => "loadingTip" + (index % TipCount + 1).ToString(CultureInfo.InvariantCulture);

    public string CurrentTipKey => TipKey(Math.Max(0, tipIndex));

    public override void OnEnable()
    {
        shown = 0f;
        tipClock = 0f;
        FindBuilder();
        finishedBuild = builder is not null && builder.PiecesCreated == builder.PiecesRequested ? builder.BuildsStarted : -1;
        // Each showing starts at the next tip.
        tipIndex = (tipIndex + 1) % TipCount;
        if (title is not null) title.Content = TextLocalizer.Current.GetText("gameTitle");
        ShowTip();
        Refresh();
    }

    public override void Update()
    {
        tipClock += Time.UnscaledDeltaTime;
        if (tipClock >= TipSeconds)
        {
            tipClock -= TipSeconds;
            tipIndex = (tipIndex + 1) % TipCount;
            ShowTip();
        }
        Refresh();
    }

    private void FindBuilder()
    {
        if (builder is null || builder.IsDestroying || builder.IsDestroyed) builder = GameRuntime.Current.Scenes.FindObjectOfType<PathInstantiator>(includeInactive: false);
    }

    private void ShowTip()
    {
        if (tip is null) return;
        tip.Content = TextLocalizer.Current.GetText(CurrentTipKey);
        tip.Font = TextLocalizer.Current.GetFont();
    }

    private void Refresh()
    {
        float total = 0f, done = 0f;
        if (SceneLoader.Instance is { } loader)
        {
            var loads = loader.Loads;
            for (var i = 0; i < loads.Count; i++)
            {
                total += 1f;
                done += loads[i].IsDone ? 1f : loads[i].Progress;
            }
        }
        FindBuilder();
        if (builder is not null && builder.BuildsStarted != finishedBuild)
        {
            total += builder.PiecesRequested;
            done += builder.PiecesCreated;
        }
        if (total > 0f) shown = Math.Max(shown, done / total);
        if (bar is not null) bar.FillAmount = shown;
    }

    /// <summary>Builds the screen on a canvas of its own above everything, hidden until shown.</summary>
    public static LoadingScreen Build(Transform parent)
    {
        var canvas = Canvas.Create("loading screen", sortOrder: 1000);
        canvas.Transform.SetParent(parent);
        var root = canvas.RectTransform;
        var theme = UITheme.Current;
        var backdrop = UIFactory.Inset(root, "backdrop", new Color(0.06f, 0.08f, 0.11f, 1f), 0f);
        backdrop.RectTransform.Stretch();

        var screen = canvas.GameObject.AddComponent<LoadingScreen>();
        screen.title = UIFactory.Label(root, string.Empty, theme.HeadlineSize * 1.4f, TextAnchor.MiddleCenter, "title");
        screen.title.Color = theme.Accent;
        screen.title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 140f), new Vector2(1600f, 160f));

        var track = UIFactory.Inset(root, "bar", cornerRadius: 18f);
        track.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(1100f, 36f));
        var fill = UIFactory.Inset(track.RectTransform, "fill", theme.Accent, 14f);
        fill.RectTransform.Stretch(4, 4, 4, 4);
        fill.RaycastTarget = false;
        screen.bar = fill;

        screen.tip = UIFactory.Label(root, string.Empty, theme.BodySize, TextAnchor.MiddleCenter, "tip");
        screen.tip.Color = theme.TextDim;
        screen.tip.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(1600f, 120f));

        canvas.GameObject.SetActive(false);
        return screen;
    }
}
