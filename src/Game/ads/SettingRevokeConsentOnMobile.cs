/*
 * Builds a settings column and keeps it in step with the ad network's consent state and the
 * interface language. Create makes the widgets and hands them to the component; Start then wires
 * the click and subscribes Refresh to both sources. Every change ends in Refresh, which reads the
 * current state afresh instead of keeping a copy. OnDestroy undoes the subscriptions.
 */
using System.Numerics;
using Tarnwick.Platform.Ads;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Ad;

/// <summary>
/// The settings entry for advertising consent: the status by name, and a revoke button while consent
/// is given. After a revoke it asks for a restart, which is when the new consent applies.
/// </summary>
public sealed class SettingRevokeConsentOnMobile : Behaviour
{
    public const string StatusKey = "Settings_ConsentStatus";

    /// <summary>The text key of a status's name ("consentObtained"): the player reads it in the interface's language.</summary>
    public static string StatusNameKey(ConsentStatus status) => "consent" + status;

    public Button? revokeConsent;
    public Text? status;
    public GameObject? statusRestartApp;
    public GameObject? sizedBoxGameobject;
    public bool init;

    /// <summary>
    /// Kept from Start so that OnDestroy unsubscribes from the very objects it subscribed to, even
    /// if Instance or Current has changed by then.
    /// </summary>
    private SimulatedAdNetwork? network;
    private TextLocalizer? localizer;

    public override void Start()
    {
        revokeConsent?.OnClick.Add(Revoke);
        statusRestartApp?.SetActive(false);
        Refresh();
        network = SimulatedAdNetwork.Instance;
        if (network is not null) network.ConsentChanged += Refresh;
        init = true;
        localizer = TextLocalizer.Current;
        localizer.LanguageChanged.Add(Refresh);
    }

    public override void OnEnable()
    {
        // False until Start has run, so an enable before that does nothing and Start does the
        // first Refresh.
        if (init) Refresh();
    }

    public override void OnDestroy()
    {
        if (network is not null) network.ConsentChanged -= Refresh;
        localizer?.LanguageChanged.Remove(Refresh);
    }

    private void Revoke()
    {
        SimulatedAdNetwork.Instance?.RevokeConsent();
        statusRestartApp?.SetActive(true);
        Refresh();
    }

    public void Refresh()
    {
        if (IsDestroyed) return;
        var texts = TextLocalizer.Current;
        var current = SimulatedAdNetwork.Instance;
        // Without a network the status reads as Unknown, which also hides the button and the
        // spacer below.
        var s = current?.GetConsentStatus() ?? ConsentStatus.Unknown;
        if (status is not null)
        {
            // Joined from two texts, so it is rebuilt here on a language change; the font is
            // fetched again with it.
            status.Content = texts.GetText(StatusKey) + " " + texts.GetText(StatusNameKey(s));
            status.Font = texts.GetFont();
        }
        var revocable = current is not null && s == ConsentStatus.Obtained;
        revokeConsent?.GameObject.SetActive(revocable);
        // The spacer goes with the button, so no gap stays behind in the column.
        sizedBoxGameobject?.SetActive(revocable);
    }

    /// <summary>The entry as a column under <paramref name="parent"/>: status, restart request, spacer, revoke button.</summary>
    public static SettingRevokeConsentOnMobile Create(RectTransform parent)
    {
        var theme = UITheme.Current;
        var column = UIFactory.Column(parent, theme.Spacing * 0.5f, "Advertising consent");
        column.ChildControlsWidth = true;
        column.FitContent = true;
        var rt = column.RectTransform;
        var status = UIFactory.Label(rt, string.Empty, theme.BodySize, name: "Status");
        // Width 0 because the column controls its children's widths; only the height matters here.
        status.RectTransform.SizeDelta = new Vector2(0f, 48f);
        var restart = UIFactory.Label(rt, string.Empty, theme.SmallSize, name: "Restart request");
        restart.RectTransform.SizeDelta = new Vector2(0f, 40f);
        restart.Color = theme.Accent;
        LocalizedText.Attach(restart, "Settings_ConsentRestart");
        var spacer = RectTransform.Create("Spacer", rt);
        spacer.SizeDelta = new Vector2(0f, theme.Spacing);
        var revoke = UIFactory.Button(rt, string.Empty, name: "Revoke consent");
        LocalizedText.Attach(UIFactory.CaptionOf(revoke)!, "Settings_RevokeConsent");
        // The fields below must be set before Start runs: it skips null ones silently, leaving the
        // button without its click handler and the restart request showing.
        var entry = column.GameObject.AddComponent<SettingRevokeConsentOnMobile>();
        entry.revokeConsent = revoke;
        entry.status = status;
        entry.statusRestartApp = restart.GameObject;
        entry.sizedBoxGameobject = spacer.GameObject;
        return entry;
    }
}
