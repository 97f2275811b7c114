using System.Text;
using Tarnwick.Platform.Rendering;

namespace Tarnwick.Platform.UI;

/// <summary>
/// Breaks coloured runs into lines: at every line feed, and (when wrapping) at spaces so no line is
/// wider than the width given. A word wider than the line stays whole on its own line. The no-break
/// space never breaks. Measuring is the backend's (a function from text to width).
/// </summary>
public static class TextLayout
{
    public static List<TextLine> Layout(IReadOnlyList<TextRun> runs, float maxWidth, bool wrap, Func<string, float> measure)
    {
        ArgumentNullException.ThrowIfNull(runs);
        ArgumentNullException.ThrowIfNull(measure);
        // Flatten to characters with their colour so breaks can fall inside a run.
        var plain = new StringBuilder();
        var colours = new List<Color?>();
        foreach (var run in runs)
        {
            plain.Append(run.Text);
            for (var k = 0; k < run.Text.Length; k++) colours.Add(run.Color);
        }
        var text = plain.ToString();
        var lines = new List<TextLine>();
        var paragraphStart = 0;
        while (true)
        {
            var feed = text.IndexOf('\n', paragraphStart);
            var paragraphEnd = feed < 0 ? text.Length : feed;
            BreakParagraph(text, colours, paragraphStart, paragraphEnd, maxWidth, wrap && maxWidth > 0, measure, lines);
            if (feed < 0) break;
            paragraphStart = feed + 1;
        }
        return lines;
    }

    private static void BreakParagraph(string text, List<Color?> colours, int start, int end, float maxWidth, bool wrap, Func<string, float> measure, List<TextLine> lines)
    {
        if (!wrap || end - start == 0)
        {
            lines.Add(MakeLine(text, colours, start, end, measure));
            return;
        }
        var lineStart = start;
        var lastFit = -1; // end of the longest prefix (at a word end) that fits
        var i = start;
        while (i <= end)
        {
            if (i == end || text[i] == ' ')
            {
                var width = measure(text[lineStart..i]);
                if (width <= maxWidth || lastFit < 0)
                {
                    lastFit = i;
                }
                else
                {
                    lines.Add(MakeLine(text, colours, lineStart, lastFit, measure));
                    lineStart = lastFit + 1; // the space that broke the line is dropped
                    lastFit = -1;
                    continue; // measure this word again from the new line start
                }
            }
            i++;
        }
        lines.Add(MakeLine(text, colours, lineStart, end, measure));
    }

    private static TextLine MakeLine(string text, List<Color?> colours, int start, int end, Func<string, float> measure)
    {
        var runs = new List<TextRun>();
        var i = start;
        while (i < end)
        {
            var colour = colours[i];
            var j = i + 1;
            while (j < end && colours[j] == colour) j++;
            runs.Add(new TextRun(text[i..j], colour));
            i = j;
        }
        var line = end > start ? text[start..end] : string.Empty;
        return new TextLine(runs, line.Length == 0 ? 0 : measure(line));
    }
}
