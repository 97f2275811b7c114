using System.Globalization;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Ads;

/// <summary>
/// How the simulated ad network behaves: its application key, how long ads take to "load", whether
/// they fill at all, and how long the cards run. Read from "ads.json" in the content folder; the
/// key never appears in logs or in <see cref="ToString"/>.
/// </summary>
public sealed record AdSettings
{
    public const string FileName = "ads.json";

    public static readonly AdSettings Defaults = new();

    /// <summary>The network's application key (a deployment value; empty for local test ads).</summary>
    public string AppKey { get; init; } = string.Empty;

    /// <summary>Real seconds from initialisation (and from each shown interstitial) until the next one is ready.</summary>
    public float InterstitialLoadSeconds { get; init; } = 3f;

    /// <summary>Real seconds from initialisation (and from each shown video) until the next rewarded video is ready.</summary>
    public float RewardedLoadSeconds { get; init; } = 5f;

    /// <summary>False: nothing ever loads (as with <c>--no-ads</c>).</summary>
    public bool Fill { get; init; } = true;

    /// <summary>Real seconds an interstitial card stays before it can be closed.</summary>
    public float InterstitialCloseAfterSeconds { get; init; } = 5f;

    /// <summary>Length of a rewarded video in real seconds; it pays only when it ran to the end.</summary>
    public float RewardedVideoSeconds { get; init; } = 15f;

    /// <summary>The consent status the consent manager settles on when nothing is stored yet.</summary>
    public string FirstRunConsent { get; init; } = nameof(ConsentStatus.Obtained);

    /// <summary>The key with all but its last four characters hidden, for logs and test screens.</summary>
    public string MaskedKey => AppKey.Length == 0 ? "(none)" : AppKey.Length <= 8 ? "****" : "****" + AppKey[^4..];

    public ConsentStatus FirstRunConsentStatus =>
        Enum.TryParse<ConsentStatus>(FirstRunConsent, ignoreCase: false, out var s) && Enum.IsDefined(s) ? s : ConsentStatus.Unknown;

    /// <summary>The settings of a runtime: set with <see cref="Use"/>, else read from the shipped content on first use.</summary>
    public static AdSettings Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetOrCreateService(static _ => Load(ContentFolder.Default));
    }

    public static void Use(GameRuntime runtime, AdSettings settings)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.SetService(settings ?? throw new ArgumentNullException(nameof(settings)));
    }

    /// <summary>Reads the settings file of a folder; missing or invalid settings give <see cref="Defaults"/> with one log line.</summary>
    public static AdSettings Load(ContentFolder folder) => SettingsFile.Load(folder, FileName, Defaults, static s => s.Problem(), "ad settings");

    /// <summary>What makes the values unusable, or null.</summary>
    public string? Problem()
    {
        if (AppKey is null) return "appKey is null";
        if (!InRange(InterstitialLoadSeconds, 0f, 3600f)) return "interstitialLoadSeconds must be 0-3600";
        if (!InRange(RewardedLoadSeconds, 0f, 3600f)) return "rewardedLoadSeconds must be 0-3600";
        if (!InRange(InterstitialCloseAfterSeconds, 0f, 120f)) return "interstitialCloseAfterSeconds must be 0-120";
        if (!InRange(RewardedVideoSeconds, 0.1f, 120f)) return "rewardedVideoSeconds must be 0.1-120";
        if (FirstRunConsentStatus == ConsentStatus.Unknown && FirstRunConsent != nameof(ConsentStatus.Unknown))
            return "firstRunConsent must be Unknown, Required, NotRequired or Obtained";
        return null;
    }

    private static bool InRange(float v, float min, float max) => float.IsFinite(v) && v >= min && v <= max;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"ad settings: key {MaskedKey}, fill {Fill}, interstitial after {InterstitialLoadSeconds} s, rewarded after {RewardedLoadSeconds} s");
}
