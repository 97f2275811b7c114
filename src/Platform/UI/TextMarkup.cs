/*
 * Turns interface text with colour tags into runs for drawing, or into bare text. Parse scans the
 * string once from left to right, collecting characters in a buffer and keeping the open colours
 * on a stack whose top is the colour in force. At each "<" it tests for a closing tag, then asks
 * TryOpenTag, which resolves the value through TryParseColor; if neither matches, the "<" is
 * ordinary text. Strip runs the same parse and joins the results, so both agree on what counts as
 * a tag.
 */
using System.Text;
using Tarnwick.Platform.Rendering;

namespace Tarnwick.Platform.UI;

/// <summary>
/// Colour markup of interface text: <c>&lt;color="red"&gt;…&lt;/color&gt;</c>, also with a bare value or
/// "#RRGGBB"/"#RRGGBBAA"; tags nest. Anything that is not a well-formed colour tag stays as written;
/// a closing tag with nothing open is dropped. Line feeds are kept.
/// </summary>
public static class TextMarkup
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new Color(1f, 0.2f, 0.2f),
        ["green"] = new Color(0.2f, 0.85f, 0.3f),
        ["blue"] = new Color(0.25f, 0.5f, 1f),
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["yellow"] = new Color(1f, 0.87f, 0.2f),
        ["orange"] = new Color(1f, 0.6f, 0.1f),
        ["purple"] = new Color(0.65f, 0.35f, 0.95f),
        ["grey"] = Color.Gray,
        ["gray"] = Color.Gray,
        ["cyan"] = new Color(0.2f, 0.9f, 0.95f),
        ["magenta"] = new Color(1f, 0.3f, 0.9f),
    };

    private const string CloseTag = "</color>";

    /// <summary>Splits marked-up text into runs of one colour each (adjacent runs of equal colour merged).</summary>
    public static List<TextRun> Parse(string? text)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        var stack = new Stack<Color>();
        var current = new StringBuilder();
        Color? currentColor = null;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '<')
            {
                // The length check in the second test must come before AsSpan, which throws when
                // the slice runs past the end of the text.
                if (string.CompareOrdinal(text, i, CloseTag, 0, CloseTag.Length) == 0 ||
                    (i + CloseTag.Length <= text.Length && text.AsSpan(i, CloseTag.Length).Equals(CloseTag, StringComparison.OrdinalIgnoreCase)))
                {
                    if (stack.Count > 0)
                    {
                        // Flush before the pop, since the buffered characters belong to the colour
                        // being closed.
                        Flush();
                        stack.Pop();
                        currentColor = stack.Count > 0 ? stack.Peek() : null;
                    }
                    i += CloseTag.Length;
                    continue;
                }
                if (TryOpenTag(text, i, out var color, out var length))
                {
                    Flush();
                    stack.Push(color);
                    currentColor = color;
                    i += length;
                    continue;
                }
            }
            current.Append(c);
            i++;
        }
        // Emits the tail; a tag left open colours everything up to the end.
        Flush();
        return runs;

        void Flush()
        {
            if (current.Length == 0) return;
            var s = current.ToString();
            current.Clear();
            // Tags around nothing leave no split: "a<color=red></color>b" gives the single run
            // "ab".
            if (runs.Count > 0 && runs[^1].Color == currentColor) runs[^1] = runs[^1] with { Text = runs[^1].Text + s };
            else runs.Add(new TextRun(s, currentColor));
        }
    }

    /// <summary>The text without its colour tags.</summary>
    public static string Strip(string? text)
    {
        var runs = Parse(text);
        return runs.Count switch
        {
            0 => string.Empty,
            1 => runs[0].Text,
            _ => string.Concat(runs.Select(r => r.Text)),
        };
    }

    /// <summary>Reads a colour name or "#hex" as the markup understands it.</summary>
    public static bool TryParseColor(string value, out Color color)
    {
        if (Named.TryGetValue(value, out color)) return true;
        return value.StartsWith('#') && Color.TryParseHex(value, out color);
    }

    private static bool TryOpenTag(string text, int start, out Color color, out int length)
    {
        color = default;
        length = 0;
        const string open = "<color=";
        if (start + open.Length > text.Length || !text.AsSpan(start, open.Length).Equals(open, StringComparison.OrdinalIgnoreCase)) return false;
        var end = text.IndexOf('>', start + open.Length);
        if (end < 0) return false;
        // For <color="red"> at 0, end is 12, the value is the five characters from 7, quotes
        // included, and length becomes 13.
        var value = text.AsSpan(start + open.Length, end - start - open.Length).Trim();
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        // Refusing "<" keeps an unfinished tag from swallowing the next one: in
        // "<color=<color=red>" the first seven characters stay text and the second tag still
        // opens.
        if (value.Length == 0 || value.IndexOfAny('"', '<') >= 0) return false;
        if (!TryParseColor(value.ToString(), out color)) return false;
        length = end - start + 1;
        return true;
    }
}
