/*
 * Covers the store settings file and the link buttons that use it. The first test writes a
 * settings file to a temporary folder, loads it and compares the store address and the log; the
 * second installs settings directly and presses a link button; the last loads the shipped file.
 * LogCapture is created before Load in both loading tests, so lines written while reading are
 * caught.
 */
using Tarnwick.Ad;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Game.Tests.ads;

public class StoreSettingsTests
{
    /// <summary>
    /// A plain host replaces the default one. A missing file, a host containing a path and query,
    /// an empty host, a link with a javascript scheme and broken JSON all leave the default store
    /// page, and the last column is a word the log line must contain.
    /// </summary>
    [Theory]
    [InlineData("{ \"storeHost\": \"store.example.org\" }", "https://store.example.org/store/apps/details?id=com.tarnwick.haul", null)]
    [InlineData(null, "https://play.google.com/store/apps/details?id=com.tarnwick.haul", "missing")]
    [InlineData("{ \"storeHost\": \"evil.example/x?id=\" }", "https://play.google.com/store/apps/details?id=com.tarnwick.haul", "storeHost")]
    [InlineData("{ \"storeHost\": \"\" }", "https://play.google.com/store/apps/details?id=com.tarnwick.haul", "storeHost")]
    [InlineData("{ \"links\": { \"privacy\": \"javascript:alert(1)\" } }", "https://play.google.com/store/apps/details?id=com.tarnwick.haul", "privacy")]
    [InlineData("{ \"links\": [ ", "https://play.google.com/store/apps/details?id=com.tarnwick.haul", "not valid")]
    public void The_store_page_follows_the_host_setting_and_bad_settings_fall_back_with_one_line(string? json, string page, string? complaint)
    {
        // A runtime of its own keeps the log lines of tests running beside this one out.
        using var host = new HeadlessHost();
        using var folder = new TempDataFolder();
        // A null case writes no file, which is how the missing-file fallback is reached.
        if (json is not null) File.WriteAllText(folder.File(StoreSettings.FileName), json);
        using var log = new LogCapture();
        var settings = StoreSettings.Load(new ContentFolder(folder.Path));
        Assert.Equal(page, settings.StorePageAddress("com.tarnwick.haul"));
        if (complaint is null) Assert.Empty(log.Lines);
        else Assert.Contains(complaint, Assert.Single(log.Lines));
    }

    [Fact]
    public void A_link_button_opens_its_address_and_a_link_without_an_address_is_hidden()
    {
        using var rig = new AdRig(withNetwork: false);
        var opener = new RecordingUrlOpener();
        rig.Host.Runtime.Application.UrlOpener = opener;
        // Installed before the buttons are created. The address has a query with an ampersand, so
        // the comparison below also shows that it is opened unchanged.
        StoreSettings.Use(rig.Host.Runtime, new StoreSettings { Links = { ["privacy"] = "https://tarnwick.example.org/privacy?lang=en&v=2" } });
        var canvas = Canvas.Create("menu");
        var privacy = OpenURL.Create(canvas.RectTransform, "rateAppButton", "privacy");
        // Same caption as the other button, but its link name has no entry in Links, which is why
        // it must be hidden.
        var missing = OpenURL.Create(canvas.RectTransform, "rateAppButton", "terms");
        rig.Host.Step();
        Assert.False(missing.GameObject.ActiveSelf);
        Assert.True(privacy.button!.Press());
        Assert.Equal(["https://tarnwick.example.org/privacy?lang=en&v=2"], opener.Opened);
    }

    [Fact]
    public void The_shipped_store_settings_read_without_falling_back()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        Assert.Null(StoreSettings.Load(ContentFolder.Default).Problem());
        // Needed beside the Problem check: falling back writes a log line, so an empty log shows
        // that the file itself was used.
        Assert.Empty(log.Lines);
    }
}
