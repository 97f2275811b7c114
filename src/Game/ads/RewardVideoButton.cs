using System.Globalization;
using Tarnwick.Platform.Ads;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Ad;

/// <summary>
/// A button that plays a rewarded video and pays <see cref="RewardAction"/> when it was watched to
/// the end. Every enabled reward button hears the end of a video; only the one whose click started
/// it pays. Clickable while a video is ready (always in a development build).
/// </summary>
public sealed class RewardVideoButton : Behaviour
{
    public const string CaptionKey = "getReward";

    /// <summary>What this button pays; set by its owner.</summary>
    public Action? RewardAction;

    public Button? button;

    /// <summary>This button started the video now playing.</summary>
    public bool activated;

    /// <summary>The reward buttons there were when this one was enabled.</summary>
    public RewardVideoButton[] rewardButtons = [];

    private IAdNetwork? subscribed;

    private static IAdNetwork? Network => AdController.Instance?.ad;

    public override void OnEnable()
    {
        button = GetComponent<Button>();
        if (button is not null)
        {
            button.OnClick.Remove(ShowIncentivized);
            button.OnClick.Add(ShowIncentivized);
        }
        Subscribe();
        rewardButtons = FindObjectsOfType<RewardVideoButton>().ToArray();
        foreach (var b in rewardButtons) b.activated = false;
    }

    public override void OnDisable()
    {
        if (subscribed is not null) subscribed.UserWatchedRewardedVideo -= GiveReward;
        subscribed = null;
    }

    public override void Update()
    {
        // The network may come after the button (the controller takes it when it wakes).
        if (subscribed is null) Subscribe();
        if (button is not null) button.Interactable = Application.IsDevelopmentBuild || (Network?.IncentivizedLoaded ?? false);
    }

    /// <summary>The click: arms this button alone and asks for a video.</summary>
    public void ShowIncentivized()
    {
        foreach (var b in rewardButtons)
        {
            if (IsAlive(b)) b.activated = false;
        }
        activated = true;
        AdController.Instance?.ShowIncentivized();
    }

    /// <summary>A video was watched to the end: pays if this button started it, and disarms it either way.</summary>
    public void GiveReward()
    {
        var pay = activated;
        activated = false;
        if (pay) RewardAction?.Invoke();
    }

    public void SetReward(Action action) => RewardAction = action;

    /// <summary>Sets the reward and shows <paramref name="rewardAmount"/> in the caption, in the current language.</summary>
    public void SetReward(Action action, int rewardAmount)
    {
        RewardAction = action;
        if (GetComponentInChildren<Text>(includeInactive: true) is not { } caption) return;
        var amount = rewardAmount.ToString(CultureInfo.InvariantCulture);
        var localized = caption.GetComponent<LocalizedText>() ?? caption.GameObject.AddComponent<LocalizedText>();
        localized.Format = text => text.Replace("???", amount, StringComparison.Ordinal);
        localized.Key = CaptionKey;
    }

    private void Subscribe()
    {
        if (Network is not { } network) return;
        network.UserWatchedRewardedVideo += GiveReward;
        subscribed = network;
    }

    /// <summary>A reward button on a new button under <paramref name="parent"/>, with the caption for <paramref name="rewardAmount"/>.</summary>
    public static RewardVideoButton Create(RectTransform parent, Action reward, int rewardAmount, string name = "Reward button")
    {
        var b = UIFactory.Button(parent, string.Empty, primary: true, name: name);
        var rewardButton = b.GameObject.AddComponent<RewardVideoButton>();
        rewardButton.SetReward(reward, rewardAmount);
        return rewardButton;
    }
}
