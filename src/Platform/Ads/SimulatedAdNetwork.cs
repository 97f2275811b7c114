using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.Storage;

namespace Tarnwick.Platform.Ads;

/// <summary>
/// A local ad network: nothing leaves the machine. After <see cref="Init"/> an interstitial and a
/// rewarded video "load" after the delays of <see cref="AdSettings"/> (real time) and are shown as
/// full-screen cards drawn by the game, with the game's time stopped underneath. A rewarded video
/// that runs to its end is reported from a worker thread, the way a vendor's kit calls back, and
/// reaches the game on the main thread at the next frame. The consent manager keeps its status in
/// the preferences. One per runtime: a second one removes its own object.
/// </summary>
public sealed class SimulatedAdNetwork : Behaviour, IAdNetwork
{
    public const string ConsentPreferenceKey = "adConsentStatus";

    private AdSettings? settings;
    private MainThreadDispatcher? dispatcher;
    private bool duplicate;
    private bool interstitialReady;
    private bool rewardedReady;
    private float interstitialWait = -1f;
    private float rewardedWait = -1f;
    private AdCard? card;
    private float elapsed;
    private int nextCreative;

    /// <summary>The network of the current runtime, or null when there is none.</summary>
    public static SimulatedAdNetwork? Instance =>
        GameRuntime.HasCurrent && GameRuntime.Current.GetSingleton(typeof(SimulatedAdNetwork)) is SimulatedAdNetwork { IsDestroyed: false } n ? n : null;

    /// <summary>A new network object (kept across scene loads) with the given settings, or the runtime's.</summary>
    public static SimulatedAdNetwork Create(AdSettings? settings = null)
    {
        var network = new GameObject("ad network").AddComponent<SimulatedAdNetwork>();
        if (settings is not null) network.Settings = settings;
        return network;
    }

    /// <summary>The runtime's <see cref="AdSettings"/> unless set before <see cref="Init"/>.</summary>
    public AdSettings Settings
    {
        get => settings ??= AdSettings.Of(GameObject.Runtime);
        set => settings = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The application key the network was set up with.</summary>
    public string AppKey => Settings.AppKey;

    public bool Initialized { get; private set; }

    public bool IncentivizedLoaded => rewardedReady;

    public bool InterstitialLoaded => interstitialReady;

    /// <summary>A card is on screen.</summary>
    public bool IsShowing => card is { IsOpen: true };

    public bool IsShowingRewarded => IsShowing && card!.Rewarded;

    /// <summary>Close caption, countdown and title of the card on screen (empty when none).</summary>
    public (string Close, string Countdown, string Title) CardTexts => IsShowing ? (card!.CloseCaption, card.Countdown, card.Title) : (string.Empty, string.Empty, string.Empty);

    public event Action? UserWatchedRewardedVideo;

    /// <summary>The consent manager reported updated consent information.</summary>
    public event Action? ConsentChanged;

    /// <summary>Where the end-of-video report is made: the thread pool (at once in a deterministic runtime) unless a test sets another thread.</summary>
    public Action<Action> ReportOnWorker { get; set; } = static work => ThreadPool.UnsafeQueueUserWorkItem(static w => w(), work, preferLocal: false);

    public override void Awake()
    {
        var runtime = GameObject.Runtime;
        if (runtime.GetSingleton(typeof(SimulatedAdNetwork)) is SimulatedAdNetwork { IsDestroyed: false } other && !ReferenceEquals(other, this))
        {
            duplicate = true;
            Destroy(GameObject);
            return;
        }
        runtime.SetSingleton(typeof(SimulatedAdNetwork), this);
        DontDestroyOnLoad(Transform.Root.GameObject);
        dispatcher = runtime.Dispatcher;
        // A deterministic runtime cannot wait on a worker's timing: the report is made at once and
        // still reaches the game through the dispatcher, in the same frame of every run.
        if (runtime.Deterministic) ReportOnWorker = static work => work();
    }

    public void Init()
    {
        if (Initialized || duplicate) return;
        Initialized = true;
        var s = Settings;
        Log.Debug($"Simulated ad network started (key {s.MaskedKey}, {(s.Fill ? "filling" : "not filling")}).");
        if (!Preferences.HasKey(ConsentPreferenceKey)) StoreConsent(s.FirstRunConsentStatus);
        if (s.Fill)
        {
            interstitialWait = s.InterstitialLoadSeconds;
            rewardedWait = s.RewardedLoadSeconds;
            Advance(0f);
        }
        ConsentChanged?.Invoke();
    }

    public void ShowInterstitial()
    {
        if (!interstitialReady || IsShowing) return;
        interstitialReady = false;
        interstitialWait = Settings.InterstitialLoadSeconds;
        Open(rewarded: false);
    }

    public void ShowIncentivized()
    {
        if (!rewardedReady || IsShowing) return;
        rewardedReady = false;
        rewardedWait = Settings.RewardedLoadSeconds;
        Open(rewarded: true);
    }

    /// <summary>The close button: an interstitial once its wait is over; a rewarded video at any time, without its reward.</summary>
    public void CloseCard()
    {
        if (!IsShowing) return;
        if (!card!.Rewarded && elapsed < Settings.InterstitialCloseAfterSeconds) return;
        Hide();
    }

    /// <summary>The kit's report of a video watched to its end (amount and currency are not used). Safe from any thread.</summary>
    public void OnRewardedVideoFinished(double amount, string currency)
    {
        dispatcher?.Enqueue(static () =>
        {
            if (Instance is { } network) network.UserWatchedRewardedVideo?.Invoke();
        });
    }

    public ConsentStatus GetConsentStatus()
    {
        if (!Preferences.HasKey(ConsentPreferenceKey)) return ConsentStatus.Unknown;
        var stored = Preferences.GetInt(ConsentPreferenceKey, -1);
        return Enum.IsDefined(typeof(ConsentStatus), stored) ? (ConsentStatus)stored : ConsentStatus.Unknown;
    }

    /// <summary>Withdraws the consent; it takes effect when the application starts again.</summary>
    public void RevokeConsent()
    {
        StoreConsent(ConsentStatus.Required);
        Log.Info("Advertising consent revoked; it applies after a restart.");
        ConsentChanged?.Invoke();
    }

    public override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        Advance(dt);
        if (!IsShowing) return;
        elapsed += dt;
        var s = Settings;
        if (card!.Rewarded)
        {
            if (elapsed >= s.RewardedVideoSeconds)
            {
                Hide();
                ReportOnWorker(() => OnRewardedVideoFinished(1, "reward"));
                return;
            }
            card.Refresh(elapsed, s.RewardedVideoSeconds, closeable: true);
        }
        else
        {
            card.Refresh(elapsed, s.InterstitialCloseAfterSeconds, closeable: elapsed >= s.InterstitialCloseAfterSeconds);
        }
    }

    public override void OnDestroy()
    {
        if (duplicate) return;
        if (IsShowing) Time.ReleaseHold();
        if (ReferenceEquals(GameObject.Runtime.GetSingleton(typeof(SimulatedAdNetwork)), this)) GameObject.Runtime.SetSingleton(typeof(SimulatedAdNetwork), null);
    }

    private void Advance(float dt)
    {
        if (!Initialized || !Settings.Fill) return;
        if (!interstitialReady && Tick(ref interstitialWait, dt)) interstitialReady = true;
        if (!rewardedReady && Tick(ref rewardedWait, dt)) rewardedReady = true;
    }

    private static bool Tick(ref float wait, float dt)
    {
        if (wait < 0f) return false;
        wait -= dt;
        if (wait > 0f) return false;
        wait = -1f;
        return true;
    }

    private void Open(bool rewarded)
    {
        card ??= AdCard.Build(Transform, CloseCard);
        Time.HoldStill();
        elapsed = 0f;
        var creative = AdCreative.All[nextCreative++ % AdCreative.All.Length];
        card.Open(rewarded, creative);
        var s = Settings;
        card.Refresh(0f, rewarded ? s.RewardedVideoSeconds : s.InterstitialCloseAfterSeconds, closeable: rewarded || s.InterstitialCloseAfterSeconds <= 0f);
    }

    private void Hide()
    {
        card!.Hide();
        Time.ReleaseHold();
    }

    private static void StoreConsent(ConsentStatus status)
    {
        Preferences.SetInt(ConsentPreferenceKey, (int)status);
        Preferences.Save();
    }
}
