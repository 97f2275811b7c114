/*
 * Checks what AdSettings.Load makes of a settings file: a sound one, missing or broken ones, and
 * the one in the default content folder. Read puts the given text into a temporary folder, loads
 * it while the log is captured and returns settings and log lines together, so a test can judge
 * both. The key must show up neither in a log line nor in the settings' own text.
 */
using Tarnwick.Platform.Ads;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Hosting;

namespace Tarnwick.Platform.Tests.Ads;

public class AdSettingsTests : IDisposable
{
    private const string Key = "k3y-0f-the-dep1oyment-5ecret";
    // A runtime of its own keeps the log lines of tests running beside this one out.
    private readonly HeadlessHost host = new();
    private readonly TempDataFolder folder = new();

    public void Dispose()
    {
        folder.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Null writes no file at all, which makes the missing-file case.
    /// </summary>
    private (AdSettings Settings, IReadOnlyList<string> Log) Read(string? json)
    {
        if (json is not null) File.WriteAllText(folder.File(AdSettings.FileName), json);
        using var log = new LogCapture();
        var settings = AdSettings.Load(new ContentFolder(folder.Path));
        return (settings, log.Lines);
    }

    [Fact]
    public void A_sound_file_gives_its_values_and_the_defaults_for_what_it_leaves_out()
    {
        // The comma before the closing brace is deliberate input: it must be accepted without a
        // log line.
        var (settings, log) = Read($$"""{ "appKey": "{{Key}}", "rewardedLoadSeconds": 0.5, "fill": false, }""");
        Assert.Empty(log);
        Assert.Equal(AdSettings.Defaults with { AppKey = Key, RewardedLoadSeconds = 0.5f, Fill = false }, settings);
        Assert.DoesNotContain(Key, settings.ToString());
        Assert.EndsWith("cret", settings.MaskedKey);
    }

    /// <summary>
    /// In order: no file, cut-off text, an array as root, a wrong type, a negative time, a zero
    /// time, a null key, an unknown consent name.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ \"appKey\": \"" + Key + "\", \"fill\": ")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"appKey\": \"" + Key + "\", \"fill\": \"yes\" }")]
    [InlineData("{ \"appKey\": \"" + Key + "\", \"interstitialLoadSeconds\": -2 }")]
    [InlineData("{ \"appKey\": \"" + Key + "\", \"rewardedVideoSeconds\": 0 }")]
    [InlineData("{ \"appKey\": null }")]
    [InlineData("{ \"appKey\": \"" + Key + "\", \"firstRunConsent\": \"Maybe\" }")]
    public void Missing_or_corrupt_settings_fall_back_to_the_defaults_with_one_line_that_keeps_the_key_out(string? json)
    {
        var (settings, log) = Read(json);
        // The very Defaults instance is expected, so one bad value also discards the valid key
        // beside it.
        Assert.Same(AdSettings.Defaults, settings);
        var line = Assert.Single(log);
        Assert.Contains(AdSettings.FileName, line);
        Assert.DoesNotContain(Key, line);
    }

    [Fact]
    public void The_shipped_settings_read_without_falling_back()
    {
        using var log = new LogCapture();
        var settings = AdSettings.Load(ContentFolder.Default);
        Assert.Empty(log.Lines);
        Assert.Null(settings.Problem());
    }
}
