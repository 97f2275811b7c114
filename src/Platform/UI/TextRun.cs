using Tarnwick.Platform.Rendering;

namespace Tarnwick.Platform.UI;

/// <summary>A stretch of text in one colour; a null colour means the text widget's own colour.</summary>
public readonly record struct TextRun(string Text, Color? Color);
