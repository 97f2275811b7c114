/*
 * Builds and drives one reusable advertisement card. Build creates the whole widget tree once and
 * leaves it hidden; Open fills it for a creative and shows it; Refresh, called repeatedly with the
 * elapsed time, updates the countdown, the progress bar and the close button; Hide puts it away
 * for the next Open. Open resets the remembered seconds and close state that Refresh uses to avoid
 * rewriting unchanged captions, so a Refresh should follow each Open to fill in the captions that
 * depend on time. The card keeps no clock and only displays the times it is given.
 */
using System.Globalization;
using System.Numerics;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Platform.Ads;

/// <summary>
/// The full-screen card the simulated network draws for an advertisement: a poster, a close button
/// that waits (interstitial) or closes early without a reward (rewarded), and for a rewarded video
/// a progress bar with the seconds left.
/// </summary>
internal sealed class AdCard
{
    public const string CanvasName = "advertisement";

    /// <summary>
    /// The canvas object; switching it on or off shows or hides the whole card.
    /// </summary>
    private readonly GameObject root;
    private readonly Text badge;
    private readonly Image poster;
    private readonly Text title;
    private readonly Text tagline;
    private readonly Image stripe;
    private readonly Text closeCaption;
    /// <summary>
    /// Parent of the countdown, hint and bar, so one switch hides all three for an interstitial.
    /// </summary>
    private readonly GameObject progress;
    private readonly Image progressFill;
    private readonly Text countdown;
    private readonly Text hint;
    /// <summary>
    /// The seconds and close state last written to the captions; -1 means nothing has been written
    /// since Open.
    /// </summary>
    private int shownSeconds = -1;
    private bool shownCloseable;

    private AdCard(GameObject root, Text badge, Image poster, Text title, Text tagline, Image stripe, Button close, Text closeCaption,
        GameObject progress, Image progressFill, Text countdown, Text hint)
    {
        this.root = root;
        this.badge = badge;
        this.poster = poster;
        this.title = title;
        this.tagline = tagline;
        this.stripe = stripe;
        Close = close;
        this.closeCaption = closeCaption;
        this.progress = progress;
        this.progressFill = progressFill;
        this.countdown = countdown;
        this.hint = hint;
    }

    public Button Close { get; }

    /// <summary>
    /// Reads the card's own switch, so it says nothing about whether a parent object is inactive.
    /// </summary>
    public bool IsOpen => root.ActiveSelf;

    /// <summary>
    /// Set by Open and kept after Hide, so it still tells which kind of card was last shown.
    /// </summary>
    public bool Rewarded { get; private set; }

    /// <summary>Builds the card, hidden, on its own canvas above every other under <paramref name="parent"/>.</summary>
    public static AdCard Build(Transform parent, Action onClose)
    {
        // Theme colours and sizes are taken once, here. Open reapplies only the font and the
        // creative's colours, so a later theme change does not reach an existing card.
        var theme = UITheme.Current;
        var canvas = Canvas.Create(CanvasName, sortOrder: 10_000);
        canvas.Transform.SetParent(parent, worldPositionStays: false);
        var rt = canvas.RectTransform;

        var backdrop = RectTransform.Create("Backdrop", rt).Stretch().GameObject.AddComponent<Image>();
        backdrop.Color = Color.FromHex("#07090CFF");

        var badgePanel = UIFactory.Panel(rt, "Badge", theme.PanelInset);
        badgePanel.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -36f), new Vector2(300f, 64f));
        // Labels start empty because their texts depend on the language and the creative, which
        // are known only in Open and Refresh.
        var badge = UIFactory.Label(badgePanel.RectTransform, string.Empty, theme.SmallSize, TextAnchor.MiddleCenter);
        badge.RectTransform.Stretch(12, 0, 12, 0);
        badge.Color = theme.TextDim;

        var close = UIFactory.Button(rt, string.Empty, onClose, name: "Close");
        close.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-40f, -36f), new Vector2(340f, 76f));
        // The caption label is kept because Refresh rewrites it as the wait runs down.
        var closeCaption = UIFactory.CaptionOf(close)!;
        closeCaption.FontSize = theme.SmallSize + 4f;
        var back = canvas.GameObject.AddComponent<BackHandler>();
        back.Target = close;

        var poster = UIFactory.Panel(rt, "Poster");
        poster.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(1320f, 640f));
        poster.CornerRadius = 28f;
        // Title, stripe and tagline are children of the poster, placed at heights 110, 10 and -110
        // from its centre, so they move with it.
        var title = UIFactory.Label(poster.RectTransform, string.Empty, theme.HeadlineSize + 24f, TextAnchor.MiddleCenter, "Title");
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 110f), new Vector2(1200f, 160f));
        var stripe = UIFactory.Panel(poster.RectTransform, "Stripe");
        stripe.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(520f, 14f));
        stripe.CornerRadius = 7f;
        var tagline = UIFactory.Label(poster.RectTransform, string.Empty, theme.TitleSize, TextAnchor.MiddleCenter, "Tagline");
        tagline.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -110f), new Vector2(1160f, 180f));

        var progress = RectTransform.Create("Progress", rt);
        progress.Place(new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(1320f, 170f));
        var countdown = UIFactory.Label(progress, string.Empty, theme.BodySize, TextAnchor.MiddleLeft, "Countdown");
        countdown.RectTransform.Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(660f, 56f));
        var hint = UIFactory.Label(progress, string.Empty, theme.SmallSize, TextAnchor.MiddleRight, "Hint");
        hint.RectTransform.Place(new Vector2(1f, 1f), Vector2.Zero, new Vector2(660f, 56f));
        hint.Color = theme.TextDim;
        var track = UIFactory.Panel(progress, "Track", theme.PanelInset);
        track.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(1320f, 22f));
        track.CornerRadius = 11f;
        var fill = UIFactory.Panel(track.RectTransform, "Fill", theme.Accent);
        // Covers the whole track; Refresh shows progress through FillAmount and leaves the
        // rectangle's size alone.
        fill.RectTransform.Stretch();
        fill.CornerRadius = 11f;

        // Hidden only once the tree is complete, so nothing appears before the first Open.
        canvas.GameObject.SetActive(false);
        return new AdCard(canvas.GameObject, badge, poster, title, tagline, stripe, close, closeCaption, progress.GameObject, fill, countdown, hint);
    }

    /// <summary>
    /// Prepares the card for a new run, overwriting what the previous advertisement left, and then
    /// shows it.
    /// </summary>
    public void Open(bool rewarded, AdCreative creative)
    {
        Rewarded = rewarded;
        // Refresh never computes a negative number of seconds, so -1 forces its first call to
        // write the captions.
        shownSeconds = -1;
        // Lets Refresh see the change to closeable again in this run and move the focus at that
        // moment.
        shownCloseable = false;
        var localizer = TextLocalizer.Current;
        var font = localizer.GetFont();
        // The font is set on every opening, so a card built under another localizer font still
        // gets the current one.
        foreach (var label in new[] { badge, title, tagline, closeCaption, countdown, hint }) label.Font = font;
        badge.Content = localizer.GetText(rewarded ? "adCardRewarded" : "adCardAdvertisement");
        title.Content = localizer.GetText(creative.TitleKey);
        tagline.Content = localizer.GetText(creative.TextKey);
        poster.Color = creative.Background;
        title.Color = creative.Accent;
        stripe.Color = creative.Accent;
        // An interstitial may keep an old countdown text, but its parent is switched off here and
        // it is not seen.
        progress.SetActive(rewarded);
        hint.Content = rewarded ? localizer.GetText("adCardNoRewardIfClosed") : string.Empty;
        root.SetActive(true);
        // Without an existing UI system the card still opens, just without focus.
        if (UISystem.Existing is { } ui) ui.Focus(Close);
    }

    /// <summary>Brings the card up to date after <paramref name="elapsed"/> real seconds of a run of <paramref name="length"/> seconds.</summary>
    public void Refresh(float elapsed, float length, bool closeable)
    {
        // Rounds up, so a 5 s run starts at 5 and still shows 1 during its last second. The small
        // subtraction absorbs float error: 3.00002 s left gives 3, not 4. Past the end the value
        // stays at 0.
        var left = Math.Max(0, (int)MathF.Ceiling(length - elapsed - 1e-4f));
        // Has to be set before the focus request below, which would otherwise meet a button that
        // is still disabled.
        Close.Interactable = closeable;
        // A button that cannot be pressed refuses the focus: it gets it once the card can be closed, so Enter closes it.
        if (closeable && !shownCloseable && UISystem.Existing is { } ui) ui.Focus(Close);
        // Stands before the early return so the bar moves on every call, not once a second. A
        // length of 0 counts as finished, which avoids a division by zero.
        if (Rewarded) progressFill.FillAmount = length > 0f ? elapsed / length : 1f;
        // Both values are compared because the button can become closeable while the displayed
        // second stays the same.
        if (left == shownSeconds && closeable == shownCloseable) return;
        shownSeconds = left;
        shownCloseable = closeable;
        var localizer = TextLocalizer.Current;
        var seconds = left.ToString(CultureInfo.InvariantCulture);
        // The localized text marks the place of the number with "???"; with 4 seconds left, that
        // mark becomes "4".
        closeCaption.Content = closeable ? localizer.GetText("adCardClose") : localizer.GetText("adCardCloseIn").Replace("???", seconds, StringComparison.Ordinal);
        if (Rewarded) countdown.Content = localizer.GetText("adCardRewardIn").Replace("???", seconds, StringComparison.Ordinal);
    }

    /// <summary>
    /// Only switches the card off; texts and colours stay until the next Open replaces them.
    /// </summary>
    public void Hide() => root.SetActive(false);

    /// <summary>What the card shows now (tests and the sandbox read it).</summary>
    public string CloseCaption => closeCaption.Content;

    public string Countdown => countdown.Content;

    public string Title => title.Content;
}
