using Tarnwick.Ad;
using Tarnwick.Platform.Ads;
using Tarnwick.Platform.Storage;

namespace Tarnwick.Game.Tests.ads;

public class SettingRevokeConsentOnMobileTests
{
    private static SettingRevokeConsentOnMobile Entry(AdRig rig)
    {
        var entry = SettingRevokeConsentOnMobile.Create(Platform.UI.Canvas.Create("settings").RectTransform);
        rig.Host.Step();
        return entry;
    }

    [Theory]
    [InlineData(ConsentStatus.Unknown)]
    [InlineData(ConsentStatus.Required)]
    [InlineData(ConsentStatus.NotRequired)]
    [InlineData(ConsentStatus.Obtained)]
    public void The_entry_shows_the_status_by_name_and_offers_a_revoke_only_for_given_consent(ConsentStatus status)
    {
        using var rig = new AdRig();
        Preferences.SetInt(SimulatedAdNetwork.ConsentPreferenceKey, (int)status);
        var entry = Entry(rig);
        Assert.Equal("Consent status: " + status, entry.status!.Content);
        Assert.Equal(status == ConsentStatus.Obtained, entry.revokeConsent!.GameObject.ActiveSelf);
        Assert.Equal(status == ConsentStatus.Obtained, entry.sizedBoxGameobject!.ActiveSelf);
        Assert.False(entry.statusRestartApp!.ActiveSelf);
    }

    [Fact]
    public void A_revoke_asks_for_a_restart_and_the_new_status_is_kept()
    {
        using var rig = new AdRig();
        rig.Network!.Init();
        var entry = Entry(rig);
        Assert.True(entry.revokeConsent!.Press());
        Assert.True(entry.statusRestartApp!.ActiveSelf);
        Assert.Equal("Consent status: Required", entry.status!.Content);
        Assert.False(entry.revokeConsent.GameObject.ActiveSelf);
        Preferences.Reset();
        Assert.Equal(ConsentStatus.Required, rig.Network.GetConsentStatus());
    }

    [Fact]
    public void Without_an_ad_network_the_status_is_unknown_and_there_is_no_revoke()
    {
        using var rig = new AdRig(withNetwork: false);
        Preferences.SetInt(SimulatedAdNetwork.ConsentPreferenceKey, (int)ConsentStatus.Obtained);
        var entry = Entry(rig);
        Assert.Equal("Consent status: Unknown", entry.status!.Content);
        Assert.False(entry.revokeConsent!.GameObject.ActiveSelf);
        Assert.False(entry.sizedBoxGameobject!.ActiveSelf);
    }
}
