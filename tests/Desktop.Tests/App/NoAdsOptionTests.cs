/*
 * Composes the game in a headless host with and without NoAds, then compares what the simulated ad
 * network has loaded.
 */
using Tarnwick.Ad;
using Tarnwick.App;
using Tarnwick.Platform.Ads;
using Tarnwick.Platform.Hosting;

namespace Tarnwick.Desktop.Tests.App;

public class NoAdsOptionTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void No_ads_leaves_the_composed_network_without_anything_to_show(bool noAds, bool filled)
    {
        using var host = new HeadlessHost();
        using var folder = TempDataFolder.AsGameData();
        GameComposition.Compose(host.Runtime, new AppOptions { NoAds = noAds });
        host.Templates.Instantiate(AdsRegistration.NetworkAddress);
        // Ten simulated seconds give the network time to initialise and load before the checks.
        host.RunSeconds(10f);
        var network = SimulatedAdNetwork.Instance!;
        // The network must initialise in both cases; only its supply of ads may differ.
        Assert.True(network.Initialized);
        Assert.Same(network, AdController.Instance!.ad);
        Assert.Equal(filled, network.InterstitialLoaded);
        Assert.Equal(filled, network.IncentivizedLoaded);
    }
}
