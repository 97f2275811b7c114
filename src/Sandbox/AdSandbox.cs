using System.Numerics;
using Tarnwick.Ad;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Sandbox;

/// <summary>
/// The advertising test ground (<c>--sandbox ads</c>), over the backend scene: buttons (and keys 1-4)
/// for a break with an interstitial, a rewarded video, the rate prompt and a consent revoke, with
/// what the network has ready and what the rewards paid so far.
/// </summary>
public static class AdSandbox
{
    public static void Build(GameRuntime runtime)
    {
        var templates = runtime.Templates;
        templates.Instantiate(AdsRegistration.NetworkAddress);
        var breakScreen = templates.Instantiate(AdBreakScreen.TemplateAddress).GetComponent<AdBreakScreen>()!;

        var theme = UITheme.Current;
        var canvas = Canvas.Create("Ad test ground", sortOrder: 10);
        var panel = UIFactory.Panel(canvas.RectTransform, "Panel");
        panel.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(640f, 1000f));
        var column = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = Padding.All(theme.Padding);
        column.Spacing = theme.Spacing;
        column.ChildControlsWidth = true;

        var title = UIFactory.Label(panel.RectTransform, "Advertising", theme.TitleSize, name: "Title");
        title.RectTransform.SizeDelta = new Vector2(0f, 64f);
        var status = UIFactory.Label(panel.RectTransform, string.Empty, theme.SmallSize, name: "Status");
        status.RectTransform.SizeDelta = new Vector2(0f, 110f);
        status.Color = theme.TextDim;

        var controls = canvas.GameObject.AddComponent<AdSandboxControls>();
        controls.status = status;
        controls.breakScreen = breakScreen;
        controls.promptParent = canvas.RectTransform;
        controls.interstitial = UIFactory.Button(panel.RectTransform, "1  Break and interstitial", controls.ShowBreak);
        controls.reward = RewardVideoButton.Create(panel.RectTransform, controls.Pay, AdSandboxControls.RewardAmount).button;
        controls.prompt = UIFactory.Button(panel.RectTransform, "3  Rate prompt", controls.ShowPrompt);
        var consent = SettingRevokeConsentOnMobile.Create(panel.RectTransform);
        consent.GetComponent<RectTransform>()!.SizeDelta = new Vector2(0f, 220f);
        controls.revoke = consent.revokeConsent;
    }
}
