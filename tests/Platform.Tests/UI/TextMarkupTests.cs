/*
 * Checks how colour tags in a label's text become coloured runs, and how those runs are then
 * broken into lines. The parsing cases flatten the runs to a single string through Describe, so
 * one comparison covers their order, text and colour. The layout cases pass parsed runs to
 * TextLayout with a fixed-width measure, so each break can be counted by hand. Only the fading
 * test needs a headless host, as it puts a Text component on a game object.
 */
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.UI;

namespace Tarnwick.Platform.Tests.UI;

public class TextMarkupTests
{
    // Runs written as text, with "[colour]" in front of coloured ones and "|" between runs.
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("Moscow→Kazan<color=\"red\"> long haul</color>", "Moscow→Kazan|[red] long haul")]
    [InlineData("<color=#00FF00>go</color> on", "[#00FF00FF]go| on")]
    [InlineData("<color='#FF000080'>half</color>", "[#FF000080]half")]
    [InlineData("<color=red>a<color=blue>b</color>c</color>d", "[red]a|[blue]b|[red]c|d")]
    [InlineData("<color=red>never closed", "[red]never closed")]
    [InlineData("a</color>b", "ab")] // a closing tag with nothing open is dropped
    [InlineData("<b>bold</b>", "<b>bold</b>")] // other tags stay as written
    [InlineData("<color=\"nope\">x</color>", "<color=\"nope\">x")] // so does a colour the markup does not know
    [InlineData("<color=red x", "<color=red x")]
    [InlineData("<COLOR=Red>loud</COLOR>", "[red]loud")]
    [InlineData("two\nlines", "two\nlines")]
    [InlineData("", "")]
    public void Markup_splits_text_into_coloured_runs(string input, string expected)
    {
        var runs = TextMarkup.Parse(input);
        Assert.Equal(expected, string.Join("|", runs.Select(Describe)));
    }

    /// <summary>
    /// Names are tried first, by parsing each and comparing colours; anything else prints as hex
    /// with its alpha, so #00FF00 appears as [#00FF00FF] and must differ from the named green.
    /// </summary>
    private static string Describe(TextRun run)
    {
        if (run.Color is not { } c) return run.Text;
        foreach (var name in new[] { "red", "blue", "green" })
        {
            if (TextMarkup.TryParseColor(name, out var named) && named == c) return $"[{name}]{run.Text}";
        }
        var (r, g, b, a) = c.ToBytes();
        return $"[#{r:X2}{g:X2}{b:X2}{a:X2}]{run.Text}";
    }

    [Fact]
    public void A_coloured_run_keeps_the_label_fading()
    {
        using var host = new Tarnwick.Platform.Hosting.HeadlessHost();
        var label = new Tarnwick.Platform.Runtime.GameObject("label").AddComponent<Text>();
        label.Color = Color.White.WithAlpha(0.5f);
        label.Content = "<color=red>x</color>";
        // The tag gives no alpha, so the 0.5 has to come from the label; the next line checks the
        // same for a run without a colour.
        Assert.Equal(0.5f, label.RunColor(label.Runs[0]).A);
        Assert.Equal(0.5f, label.RunColor(new TextRun("y", null)).A);
    }

    // Ten units per character: lines of at most 60 units.
    [Theory]
    [InlineData("aaa bb cccc", true, "aaa bb|cccc")]
    [InlineData("aaa bbb ccc", true, "aaa|bbb|ccc")]
    [InlineData("aaaaaaaaa b", true, "aaaaaaaaa|b")] // a word longer than the line stays whole
    [InlineData("aaa bbb ccc", false, "aaa bbb ccc")]
    [InlineData("ab\ncd ef gh", true, "ab|cd ef|gh")]
    [InlineData("1\u00a0000\u00a0000 km", true, "1\u00a0000\u00a0000|km")] // the no-break space holds numbers together
    [InlineData("a\n\nb", true, "a||b")]
    public void Wrapping_breaks_at_spaces_and_line_feeds(string text, bool wrap, string expected)
    {
        // At 10 units a character a line holds six: "aaa bb" fits at exactly 60, while "aaa bbb"
        // would need 70 and breaks after "aaa". The space at a break belongs to neither line.
        var lines = TextLayout.Layout(TextMarkup.Parse(text), 60f, wrap, s => s.Length * 10f);
        Assert.Equal(expected, string.Join("|", lines.Select(l => l.PlainText)));
    }

    [Fact]
    public void Wrapped_lines_keep_the_colours_of_their_runs()
    {
        var lines = TextLayout.Layout(TextMarkup.Parse("go <color=red>far away</color>"), 60f, true, s => s.Length * 10f);
        Assert.Equal(2, lines.Count);
        // "go far" fills the 60 units, so the red run is split at its own space; "go " keeps its
        // space because the line goes on after it.
        Assert.Equal(new[] { "go ", "far" }, lines[0].Runs.Select(r => r.Text));
        Assert.Null(lines[0].Runs[0].Color);
        Assert.NotNull(lines[0].Runs[1].Color);
        Assert.Equal("away", Assert.Single(lines[1].Runs).Text);
        Assert.NotNull(lines[1].Runs[0].Color);
    }
}
