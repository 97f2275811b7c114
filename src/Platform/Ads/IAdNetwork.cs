namespace Tarnwick.Platform.Ads;

/// <summary>What the game asks of an advertising network: readiness, showing, and the rewarded-video notification.</summary>
public interface IAdNetwork
{
    /// <summary>A rewarded video is ready.</summary>
    bool IncentivizedLoaded { get; }

    /// <summary>An interstitial is ready.</summary>
    bool InterstitialLoaded { get; }

    /// <summary>A rewarded video was watched to its end; raised on the main thread.</summary>
    event Action UserWatchedRewardedVideo;

    /// <summary>Initialises the network; later calls do nothing.</summary>
    void Init();

    void ShowInterstitial();

    /// <summary>Shows a rewarded video.</summary>
    void ShowIncentivized();
}
