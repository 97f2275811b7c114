using Tarnwick.Platform.Rendering;

namespace Tarnwick.Platform.UI;

/// <summary>Tints a widget's graphic gets in each of its states.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled, Color Focused)
{
    /// <summary>A flat colour shown instead of the tinted graphic while disabled; null keeps the tint.</summary>
    public Color? DisabledFill { get; init; }

    /// <summary>The colour a widget's captions take while disabled; null keeps them dimmed.</summary>
    public Color? DisabledText { get; init; }

    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(1.12f, 1.12f, 1.12f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.55f, 0.55f, 0.55f, 0.6f),
        new Color(1.06f, 1.06f, 1.06f));

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Disabled => Disabled,
        SelectionState.Focused => Focused,
        _ => Normal,
    };
}
