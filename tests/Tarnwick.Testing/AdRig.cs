using Tarnwick.Platform.Ads;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Storage;

namespace Tarnwick.Testing;

/// <summary>
/// The simulated ad network on the headless host, with its preferences in a temp folder and quick
/// settings: an interstitial after 0.5 s, a rewarded video after 1 s, 2 s before an interstitial
/// closes, 3 s videos. Its end-of-video report runs on another thread that is waited for, so
/// the report is queued before the call returns.
/// </summary>
public sealed class AdRig : IDisposable
{
    public const float Frame = 0.05f;

    public static readonly AdSettings Quick = new()
    {
        InterstitialLoadSeconds = 0.5f,
        RewardedLoadSeconds = 1f,
        InterstitialCloseAfterSeconds = 2f,
        RewardedVideoSeconds = 3f,
    };

    private readonly TempDataFolder folder = new();

    public AdRig(AdSettings? settings = null, bool withNetwork = true)
    {
        Host = new HeadlessHost(Frame, Frame);
        // The runtime's own paths: the settings file goes to this rig's folder, whatever runs beside it.
        DataPaths.Current = new DataPaths(folder.Path, folder.ConfigPath);
        // The cards' texts are read in English whatever the machine's language.
        TextLocalizer.Current.SetLanguage(TextLocalizer.English);
        if (withNetwork) Network = CreateNetwork(settings ?? Quick);
    }

    public HeadlessHost Host { get; }

    public SimulatedAdNetwork? Network { get; }

    public static SimulatedAdNetwork CreateNetwork(AdSettings settings)
    {
        var network = SimulatedAdNetwork.Create(settings);
        network.ReportOnWorker = OnOtherThread;
        return network;
    }

    /// <summary>Runs <paramref name="work"/> on a thread of its own and waits for it.</summary>
    public static void OnOtherThread(Action work)
    {
        var thread = new Thread(() => work());
        thread.Start();
        thread.Join();
    }

    /// <summary>Steps whole frames covering <paramref name="seconds"/> of real time.</summary>
    public void Run(float seconds) => Host.RunFrames((int)MathF.Round(seconds / Frame));

    public void Dispose()
    {
        Host.Dispose();
        folder.Dispose();
    }
}
