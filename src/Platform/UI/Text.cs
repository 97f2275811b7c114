using Tarnwick.Platform.Rendering;

namespace Tarnwick.Platform.UI;

/// <summary>
/// A text label: content with optional colour markup and line feeds, a font (the current
/// language's, set by whoever fills the label), a size in canvas units, an alignment and wrapping.
/// </summary>
public sealed class Text : Graphic
{
    private string content = string.Empty;
    private List<TextRun>? runs;
    private bool richText = true;

    public Text()
    {
        RaycastTarget = false;
        Color = UITheme.Current.TextColor;
        FontSize = UITheme.Current.BodySize;
    }

    /// <summary>The text as written, markup included.</summary>
    public string Content
    {
        get => content;
        set
        {
            value ??= string.Empty;
            if (string.Equals(content, value, StringComparison.Ordinal)) return;
            content = value;
            runs = null;
            Version++;
        }
    }

    public void SetText(string value) => Content = value;

    public UIFont Font { get; set; } = UIFont.Default;

    /// <summary>Glyph height in canvas units.</summary>
    public float FontSize { get; set; }

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleLeft;

    /// <summary>Breaks lines at spaces to fit the width; without it only line feeds break.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>When false, markup is shown as written.</summary>
    public bool RichText
    {
        get => richText;
        set
        {
            if (richText == value) return;
            richText = value;
            runs = null;
            Version++;
        }
    }

    /// <summary>Bumped whenever the content changes (backends cache their line layout on it).</summary>
    public int Version { get; private set; }

    /// <summary>The content split into coloured runs (parsed once per change).</summary>
    public IReadOnlyList<TextRun> Runs => runs ??= RichText ? TextMarkup.Parse(content) : new List<TextRun> { new(content, null) };

    /// <summary>The content without markup.</summary>
    public string PlainText => Runs.Count == 1 ? Runs[0].Text : string.Concat(Runs.Select(r => r.Text));

    /// <summary>The colour a run is drawn in: its markup colour (keeping the label's alpha) or the label's own.</summary>
    public Color RunColor(TextRun run)
    {
        var own = DrawColor;
        return run.Color is { } c ? c with { A = c.A * own.A } : own;
    }
}
