using Tarnwick.Platform.Ads;
using Tarnwick.Utils;

namespace Tarnwick.Ad;

/// <summary>The game's one way to advertising: holds the network and shows what it has ready.</summary>
public sealed class AdController : Singleton<AdController>
{
    /// <summary>The network; the scene's ad network unless set before it starts.</summary>
    public IAdNetwork? ad;

    public override void Awake()
    {
        base.Awake();
        // Taken at once so reward buttons enabled before the first frame can subscribe.
        if (!IsDuplicate) ad ??= SimulatedAdNetwork.Instance;
    }

    public override void Start()
    {
        if (IsDuplicate) return;
        ad ??= SimulatedAdNetwork.Instance;
        ad?.Init();
    }

    /// <summary>Shows an interstitial if one is ready; otherwise nothing.</summary>
    public void ShowInterstitial()
    {
        if (ad is { InterstitialLoaded: true }) ad.ShowInterstitial();
    }

    /// <summary>Shows a rewarded video if one is ready; otherwise nothing.</summary>
    public void ShowIncentivized()
    {
        if (ad is { IncentivizedLoaded: true }) ad.ShowIncentivized();
    }
}
