namespace Tarnwick.Platform.UI;

/// <summary>One laid-out line of text: its coloured runs and its width.</summary>
public sealed record TextLine(IReadOnlyList<TextRun> Runs, float Width)
{
    public string PlainText => Runs.Count == 1 ? Runs[0].Text : string.Concat(Runs.Select(r => r.Text));
}
