/*
 * Checks font size selection, glyph coverage, font lookup and the cache of encoded text. The
 * lookup test listens through a log sink, which is shared by the process, so the class belongs to
 * the collection that runs alone. The other tests call static FontLibrary members or build their
 * own cache.
 */
using Tarnwick.Desktop.Text;
using Tarnwick.Platform.Diagnostics;

namespace Tarnwick.Desktop.Tests.Text;

[Collection(ProcessWideCollection.Name)]
public class FontLibraryTests
{
    /// <summary>
    /// Sizes round up: 13.2 becomes 14 and 32 stays, while 33 goes to 36 and 61 to 64. Zero and NaN
    /// fall to the minimum of 6, and 5000 is capped at 256.
    /// </summary>
    [Theory]
    [InlineData(0f, 6)]
    [InlineData(float.NaN, 6)]
    [InlineData(13.2f, 14)]
    [InlineData(32f, 32)]
    [InlineData(33f, 36)]
    [InlineData(61f, 64)]
    [InlineData(5000f, 256)]
    public void Atlas_sizes_are_exact_for_small_text_and_stepped_for_large(float requested, int atlas) =>
        Assert.Equal(atlas, FontLibrary.AtlasSize(requested));

    [Fact]
    public void The_glyph_set_covers_russian_the_arrow_and_the_no_break_space()
    {
        var glyphs = FontLibrary.Glyphs.ToHashSet();
        foreach (var c in "АБВГДЕЁЖЗИЙКЛМНОПРСТУФХЦЧШЩЪЫЬЭЮЯабвгдеёжзийклмнопрстуфхцчшщъыьэюя→\u00A0₽«»—")
            Assert.Contains((int)c, glyphs);
    }

    [Fact]
    public void A_missing_font_file_is_reported_once_and_a_system_font_is_used_instead()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var resolved = FontLibrary.Resolve("/no/such/font.ttf");
            Assert.Single(sink.Entries, e => e.Message.Contains("not found"));
            // Null is accepted, since a machine may have no font to fall back on.
            if (resolved is not null) Assert.True(File.Exists(resolved));
        }
        finally
        {
            // Removed even when an assertion fails, or the sink would go on collecting messages
            // from later tests.
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void A_pattern_with_shell_syntax_reaches_fontconfig_as_plain_text()
    {
        // A fresh random name, so that a leftover file cannot be mistaken for this run's result.
        // If a shell parsed the pattern, touch would create it.
        var marker = Path.Combine(Path.GetTempPath(), "tarnwick-font-" + Guid.NewGuid().ToString("N"));
        _ = FontLibrary.FindWithFontconfig($"sans; touch {marker}");
        Assert.False(File.Exists(marker));
    }

    [Fact]
    public void Repeated_text_reuses_its_buffer_and_the_cache_stays_bounded()
    {
        var cache = new Utf8TextCache(capacity: 4);
        var first = cache.Get("Москва → Тверь");
        Assert.Same(first, cache.Get("Москва → Тверь"));
        // The buffer ends in a zero byte, as native text functions expect, so the decoding below
        // leaves out the last byte.
        Assert.Equal(0, first[^1]);
        Assert.Equal("Москва → Тверь", System.Text.Encoding.UTF8.GetString(first, 0, first.Length - 1));
        for (var i = 0; i < 10; i++) cache.Get($"line {i}");
        // Ten new lines overfill the capacity of 4; the range leaves open how many entries are
        // evicted at a time.
        Assert.InRange(cache.Count, 1, 4);
    }
}
