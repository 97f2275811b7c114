/*
 * Drives a SimulatedAdNetwork through an AdRig: ads load after Init, a card is shown and closed, a
 * reward is reported, and consent is stored. Rig time moves just when a test runs or steps frames,
 * so waits are chosen to fall shortly before or after a load or countdown ends. xUnit builds the
 * class anew for each test case, which gives each a fresh rig. The tests also watch
 * Time.TimeScale, since a card stops the game while it shows and must leave the right scale
 * behind.
 */
using Tarnwick.Platform.Ads;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.Storage;

namespace Tarnwick.Platform.Tests.Ads;

public class SimulatedAdNetworkTests : IDisposable
{
    private readonly AdRig rig = new();

    private SimulatedAdNetwork Network => rig.Network!;

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Ads_load_after_their_delays_on_real_time_even_while_the_game_is_paused()
    {
        rig.Run(2f);
        Assert.False(Network.InterstitialLoaded, "nothing loads before the network is initialised");
        Network.Init();
        // With scaled time stopped, a load can finish just by counting real time. The checks at
        // 0.4 s, 0.6 s and 1.1 s after Init put the interstitial between the first two and the
        // rewarded video between the last two.
        Time.TimeScale = 0f;
        rig.Run(0.4f);
        Assert.False(Network.InterstitialLoaded);
        rig.Run(0.2f);
        Assert.True(Network.InterstitialLoaded);
        Assert.False(Network.IncentivizedLoaded);
        rig.Run(0.5f);
        Assert.True(Network.IncentivizedLoaded);
    }

    [Fact]
    public void Without_fill_nothing_ever_loads_and_showing_does_nothing()
    {
        // A second rig is needed because the shared one is built before the test can change its
        // settings.
        using var empty = new AdRig(AdRig.Quick with { Fill = false });
        empty.Network!.Init();
        empty.Run(30f);
        Assert.False(empty.Network.InterstitialLoaded);
        Assert.False(empty.Network.IncentivizedLoaded);
        empty.Network.ShowIncentivized();
        Assert.False(empty.Network.IsShowing);
    }

    /// <summary>
    /// The first case resumes a paused game under the card, the second pauses a running one.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    public void A_pause_or_resume_the_game_sets_under_a_card_is_what_holds_once_it_closes(float before, float meanwhile)
    {
        // The list under the card was closed (resume) or a menu opened (pause) while it showed: the
        // card must not bring back the scale it found, or the game stays stopped with nothing on screen.
        Network.Init();
        rig.Run(1.1f);
        Time.TimeScale = before;
        Network.ShowIncentivized();
        Assert.True(Network.IsShowing);
        Time.TimeScale = meanwhile;
        // The new scale is remembered but not applied: the game reads 0 until the card closes,
        // then gets the value set last.
        Assert.Equal(0f, Time.TimeScale);
        Network.CloseCard();
        Assert.False(Network.IsShowing);
        Assert.Equal(meanwhile, Time.TimeScale);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void An_interstitial_card_stops_the_game_and_closes_only_after_its_wait(float timeScale)
    {
        Network.Init();
        rig.Run(0.6f);
        Time.TimeScale = timeScale;
        Network.ShowInterstitial();
        Assert.True(Network.IsShowing);
        Assert.False(Network.InterstitialLoaded, "a shown ad is used up");
        Assert.Equal(0f, Time.TimeScale);
        // Seconds left are rounded up: after 1.5 s of the 2 s wait the half second remaining reads
        // as 1, and at 2.1 s the count is gone.
        Assert.Equal("Close in 2 s", Network.CardTexts.Close);

        rig.Run(1.5f);
        Network.CloseCard();
        Assert.True(Network.IsShowing, "too early to close");
        Assert.Equal("Close in 1 s", Network.CardTexts.Close);

        rig.Run(0.6f);
        Assert.Equal("Close", Network.CardTexts.Close);
        // Closed by keyboard alone: the close button has the focus once it can be pressed.
        var input = Tarnwick.Platform.Input.Input.State;
        // Press and release go into separate input frames with a game frame run after each, so the
        // focused button sees a whole key stroke.
        input.BeginFrame();
        input.SetKey(Tarnwick.Platform.Input.Key.Enter, true);
        rig.Host.RunFrames(1);
        input.BeginFrame();
        input.SetKey(Tarnwick.Platform.Input.Key.Enter, false);
        rig.Host.RunFrames(1);
        Assert.False(Network.IsShowing);
        Assert.Equal(timeScale, Time.TimeScale);

        // The next one loads again after the delay.
        rig.Run(0.6f);
        Assert.True(Network.InterstitialLoaded);
    }

    [Fact]
    public void A_rewarded_video_reports_its_end_once_and_a_video_closed_early_reports_nothing()
    {
        var watched = 0;
        Network.UserWatchedRewardedVideo += () => watched++;
        Network.Init();
        rig.Run(1.1f);

        Network.ShowIncentivized();
        Assert.True(Network.IsShowingRewarded);
        rig.Run(1f);
        Assert.Equal("Reward in 2 s", Network.CardTexts.Countdown);
        Network.CloseCard();
        Assert.False(Network.IsShowing);
        Assert.Equal(1f, Time.TimeScale);
        // Long enough for the abandoned 3 s video to have ended, had its countdown gone on after
        // closing. The next video also loads in this time.
        rig.Run(3f);
        Assert.Equal(0, watched);

        Assert.True(Network.IncentivizedLoaded);
        Network.ShowIncentivized();
        // 2.9 s is just short of the end. The next 0.2 s pass it, and the card closes without a
        // CloseCard call.
        rig.Run(2.9f);
        Assert.True(Network.IsShowing);
        Assert.Equal(0, watched);
        rig.Run(0.2f);
        Assert.False(Network.IsShowing);
        // One more second would expose a second report of the same video.
        rig.Run(1f);
        Assert.Equal(1, watched);
    }

    [Fact]
    public void A_report_from_another_thread_runs_on_the_main_thread_in_the_next_frame()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var calls = new List<int>();
        Network.UserWatchedRewardedVideo += () => calls.Add(Environment.CurrentManagedThreadId);
        int? reporter = null;
        AdRig.OnOtherThread(() =>
        {
            reporter = Environment.CurrentManagedThreadId;
            Network.OnRewardedVideoFinished(5, "coins");
        });
        // The report has been made by now, yet no handler has run: it waits for the next step on
        // the main thread. The second step shows that it is not delivered again.
        Assert.NotEqual(mainThread, reporter);
        Assert.Empty(calls);
        rig.Host.Step();
        Assert.Equal(new[] { mainThread }, calls);
        rig.Host.Step();
        Assert.Single(calls);
    }

    [Fact]
    public void Consent_is_unknown_until_the_first_start_settles_it_and_a_revoke_is_kept_across_restarts()
    {
        var changes = 0;
        Network.ConsentChanged += () => changes++;
        Assert.Equal(ConsentStatus.Unknown, Network.GetConsentStatus());
        Network.Init();
        Assert.Equal(ConsentStatus.Obtained, Network.GetConsentStatus());
        Assert.Equal(1, changes);

        Network.RevokeConsent();
        Assert.Equal(ConsentStatus.Required, Network.GetConsentStatus());
        Assert.Equal(2, changes);

        // The revoked status must survive the preferences reset, and the later Init must not turn
        // it back into Obtained.
        Preferences.Reset();
        Assert.Equal(ConsentStatus.Required, Network.GetConsentStatus());
        var restarted = AdRig.CreateNetwork(AdRig.Quick);
        // The first network stays the instance. The newcomer is gone after the next step.
        Assert.Same(Network, SimulatedAdNetwork.Instance);
        Network.Init();
        Assert.Equal(ConsentStatus.Required, Network.GetConsentStatus());
        rig.Host.Step();
        Assert.True(restarted.IsDestroyed, "a second network removes itself");
    }

    /// <summary>
    /// Two numbers outside the statuses, a status name stored as text, and a float. The writes are
    /// wrapped in actions so that they happen inside the test, once its rig exists.
    /// </summary>
    public static TheoryData<Action> StoredValuesThatAreNoStatus => new()
    {
        () => Preferences.SetInt(SimulatedAdNetwork.ConsentPreferenceKey, 7),
        () => Preferences.SetInt(SimulatedAdNetwork.ConsentPreferenceKey, -1),
        () => Preferences.SetString(SimulatedAdNetwork.ConsentPreferenceKey, "Obtained"),
        () => Preferences.SetFloat(SimulatedAdNetwork.ConsentPreferenceKey, 3f),
    };

    [Theory]
    [MemberData(nameof(StoredValuesThatAreNoStatus))]
    public void A_stored_consent_that_is_not_a_status_reads_as_unknown(Action store)
    {
        store();
        // Init grants consent on a first start, but here a value is already stored, so the status
        // stays Unknown instead of becoming Obtained.
        Network.Init();
        Assert.Equal(ConsentStatus.Unknown, Network.GetConsentStatus());
    }
}
