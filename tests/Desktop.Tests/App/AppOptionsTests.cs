/*
 * Pins down which texts AppOptions accepts for a window size and a quality level. Each parser has
 * one theory for accepted texts, with the parsed value, and one for refused texts.
 */
using Tarnwick.App;

namespace Tarnwick.Desktop.Tests.App;

public class AppOptionsTests
{
    /// <summary>
    /// Surrounding spaces and a capital X are tolerated; 320x200 is accepted exactly.
    /// </summary>
    [Theory]
    [InlineData("1280x720", 1280, 720)]
    [InlineData(" 1920X1080 ", 1920, 1080)]
    [InlineData("320x200", 320, 200)]
    public void Window_sizes_parse(string text, int w, int h)
    {
        Assert.True(AppOptions.TryParseSize(text, out var size));
        Assert.Equal((w, h), size);
    }

    /// <summary>
    /// 319x200 misses the accepted 320x200 by a single pixel of width.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1280")]
    [InlineData("1280x")]
    [InlineData("x720")]
    [InlineData("-1280x720")]
    [InlineData("1280x720x3")]
    [InlineData("319x200")]
    [InlineData("99999x720")]
    [InlineData("0x0")]
    public void Window_sizes_outside_the_usable_range_or_malformed_are_refused(string text) =>
        Assert.False(AppOptions.TryParseSize(text, out _));

    /// <summary>
    /// Names map onto the same scale as indices, whatever their case: high gives 3.
    /// </summary>
    [Theory]
    [InlineData("0", 0)]
    [InlineData("5", 5)]
    [InlineData("high", 3)]
    [InlineData("VeryLow", 0)]
    [InlineData("Ultra", 5)]
    public void Quality_takes_an_index_or_a_name(string text, int level)
    {
        Assert.True(AppOptions.TryParseQuality(text, out var parsed));
        Assert.Equal(level, parsed);
    }

    /// <summary>
    /// 6 and -1 lie just outside the accepted 0 to 5.
    /// </summary>
    [Theory]
    [InlineData("6")]
    [InlineData("-1")]
    [InlineData("best")]
    public void Unknown_quality_levels_are_refused(string text) => Assert.False(AppOptions.TryParseQuality(text, out _));
}
