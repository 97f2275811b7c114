/*
 * Combines an AdRig with an AdController and a canvas, then steps the host once so tests begin
 * with both in place.
 */
using Tarnwick.Ad;
using Tarnwick.Platform.Ads;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Game.Tests.ads;

/// <summary>The ad rig with the controller started and a canvas for buttons.</summary>
public sealed class AdSceneRig : IDisposable
{
    public AdSceneRig(AdSettings? settings = null, bool withNetwork = true)
    {
        Ads = new AdRig(settings, withNetwork);
        Controller = new GameObject("ad controller").AddComponent<AdController>();
        Canvas = Canvas.Create("screen");
        Ads.Host.Step();
    }

    public AdRig Ads { get; }

    /// <summary>
    /// The null-forgiving mark checks nothing at run time, so tests using this rely on withNetwork
    /// being true.
    /// </summary>
    public SimulatedAdNetwork Network => Ads.Network!;

    public AdController Controller { get; }

    public Canvas Canvas { get; }

    public void Run(float seconds) => Ads.Run(seconds);

    public void Dispose() => Ads.Dispose();
}
