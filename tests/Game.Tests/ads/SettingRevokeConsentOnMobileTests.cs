/*
 * Checks the settings entry that shows the advertising consent status and lets the player revoke
 * it. Tests put a status in the preferences or initialise the simulated network, build the entry
 * through Entry, and then read its caption and the visibility of its parts. One case runs with no
 * network at all.
 */
using Tarnwick.Ad;
using Tarnwick.Platform.Ads;
using Tarnwick.Platform.Localization;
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
    [InlineData(ConsentStatus.Unknown, "unknown", "неизвестно")]
    [InlineData(ConsentStatus.Required, "required", "требуется")]
    [InlineData(ConsentStatus.NotRequired, "not required", "не требуется")]
    [InlineData(ConsentStatus.Obtained, "given", "дано")]
    public void The_entry_shows_the_status_in_the_players_language_and_offers_a_revoke_only_for_given_consent(ConsentStatus status, string english, string russian)
    {
        using var rig = new AdRig();
        // Stored before Entry is called, because the entry has to show this status from its first
        // step.
        Preferences.SetInt(SimulatedAdNetwork.ConsentPreferenceKey, (int)status);
        var entry = Entry(rig);
        Assert.Equal("Consent status: " + english, entry.status!.Content);
        // The language changes while the entry exists, so its caption must update without being
        // rebuilt.
        TextLocalizer.Current.SetLanguage(TextLocalizer.Russian);
        Assert.Equal("Статус согласия: " + russian, entry.status.Content);
        Assert.Equal(status == ConsentStatus.Obtained, entry.revokeConsent!.GameObject.ActiveSelf);
        // The box follows the revoke button: both are visible for given consent and hidden
        // otherwise.
        Assert.Equal(status == ConsentStatus.Obtained, entry.sizedBoxGameobject!.ActiveSelf);
        Assert.False(entry.statusRestartApp!.ActiveSelf);
    }

    [Fact]
    public void A_revoke_asks_for_a_restart_and_the_new_status_is_kept()
    {
        using var rig = new AdRig();
        rig.Network!.Init();
        var entry = Entry(rig);
        // Revoking is offered for given consent alone, so this press relies on the status being
        // Obtained by now.
        Assert.True(entry.revokeConsent!.Press());
        Assert.True(entry.statusRestartApp!.ActiveSelf);
        Assert.Equal("Consent status: required", entry.status!.Content);
        Assert.False(entry.revokeConsent.GameObject.ActiveSelf);
        Preferences.Reset();
        // Asked of the network after the preferences are reset, not read from the entry's caption,
        // which was checked above.
        Assert.Equal(ConsentStatus.Required, rig.Network.GetConsentStatus());
    }

    [Fact]
    public void Without_an_ad_network_the_status_is_unknown_and_there_is_no_revoke()
    {
        using var rig = new AdRig(withNetwork: false);
        // A given consent is stored on purpose: the entry must still say unknown, so the stored
        // value alone is not enough without a network.
        Preferences.SetInt(SimulatedAdNetwork.ConsentPreferenceKey, (int)ConsentStatus.Obtained);
        var entry = Entry(rig);
        Assert.Equal("Consent status: unknown", entry.status!.Content);
        Assert.False(entry.revokeConsent!.GameObject.ActiveSelf);
        Assert.False(entry.sizedBoxGameobject!.ActiveSelf);
    }
}
