/*
 * Number keys press the same buttons the mouse does, so key and click share one path through
 * ShowBreak, Pay and ShowPrompt. The scene builder fills in the public fields after adding the
 * component, and a field left null turns its key into a no-op. Update then polls the ad network
 * and rewrites the status line.
 */
using System.Globalization;
using Tarnwick.Ad;
using Tarnwick.Platform.Ads;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Sandbox;

/// <summary>The keys and the status line of the advertising test ground.</summary>
public sealed class AdSandboxControls : Behaviour
{
    public const int RewardAmount = 300;

    public Text? status;
    public AdBreakScreen? breakScreen;
    public RectTransform? promptParent;
    public Button? interstitial;
    public Button? reward;
    public Button? prompt;
    public Button? revoke;

    private int paid;
    private string shown = string.Empty;

    public void ShowBreak() => breakScreen?.Show(() => AdController.Instance?.ShowInterstitial());

    public void Pay() => paid += RewardAmount;

    public void ShowPrompt()
    {
        // An open rate panel blocks a second one, so repeated presses don't stack copies.
        if (promptParent is not null && FindObjectOfType<RateAppPanel>() is null)
            Instantiate(RateAppPanel.TemplateAddress, promptParent.Transform);
    }

    public override void Update()
    {
        if (Input.GetKeyDown(Key.Digit1)) interstitial?.Press();
        if (Input.GetKeyDown(Key.Digit2)) reward?.Press();
        if (Input.GetKeyDown(Key.Digit3)) prompt?.Press();
        if (Input.GetKeyDown(Key.Digit4)) revoke?.Press();
        if (status is null) return;
        var network = SimulatedAdNetwork.Instance;
        // The consent status is the settings entry's own line below the buttons, in the interface's language.
        var text = string.Create(CultureInfo.InvariantCulture,
            $"interstitial: {Ready(network?.InterstitialLoaded)}   rewarded: {Ready(network?.IncentivizedLoaded)}\nrewards paid: {paid}");
        // The label is touched only when a loaded flag or the paid sum changes the text.
        if (text == shown) return;
        shown = text;
        status.Content = text;
    }

    /// <summary>
    /// Null comes from the ?. on a missing network instance, which keeps "no network" apart from
    /// "loading".
    /// </summary>
    private static string Ready(bool? loaded) => loaded switch { true => "ready", false => "loading", null => "no network" };
}
