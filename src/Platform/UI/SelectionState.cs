namespace Tarnwick.Platform.UI;

/// <summary>The look a widget shows.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
    /// <summary>Has the keyboard focus.</summary>
    Focused,
}
