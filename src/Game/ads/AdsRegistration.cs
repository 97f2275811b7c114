using Tarnwick.Game;
using Tarnwick.Platform.Ads;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Ad;

/// <summary>
/// The advertising objects a scene creates: "ads/network" (the ad network with its controller),
/// "ui/ad-break" (the break screen on its own canvas) and "ui/rate-prompt" (made inside the
/// delivery results panel).
/// </summary>
public sealed class AdsRegistration : IGameRegistration
{
    public const string NetworkAddress = "ads/network";

    public int Order => 400;

    public void Register(GameRuntime runtime)
    {
        var loader = AssetLoader.Of(runtime);
        loader.RegisterTemplate(NetworkAddress, root =>
        {
            root.AddComponent<SimulatedAdNetwork>();
            root.AddComponent<AdController>();
        });
        loader.RegisterTemplate(AdBreakScreen.TemplateAddress, root => AdBreakScreen.Build(root));
        loader.RegisterTemplate(RateAppPanel.TemplateAddress, root => RateAppPanel.Build(root));
    }
}
