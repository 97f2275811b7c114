using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.UI;

/// <summary>A clickable widget. Handlers are added, removed (most recent match) or all removed on <see cref="OnClick"/>.</summary>
public sealed class Button : Selectable
{
    /// <summary>Raised on a click, on Enter while focused, and by <see cref="Press"/>.</summary>
    public GameEvent OnClick { get; } = new();

    /// <summary>The button's label; dimmed with the button when it is not interactable.</summary>
    public Text? Caption { get; set; }

    /// <summary>A second label on the button (a price under the caption), dimmed with it.</summary>
    public Text? Detail { get; set; }

    /// <summary>Clicks the button from code as if the player had: nothing happens when it is not interactable or not active.</summary>
    public bool Press()
    {
        if (!IsInteractableInHierarchy) return false;
        OnClick.Raise();
        return true;
    }

    public override void OnPointerUp(PointerEvent e, bool inside)
    {
        if (inside) Press();
    }

    public override void OnSubmit() => Press();

    protected override void UpdateVisuals()
    {
        Dim(Caption);
        Dim(Detail);
    }

    private void Dim(Text? label)
    {
        if (label is not { IsDestroyed: false }) return;
        var disabled = State == SelectionState.Disabled;
        // With a disabled text colour the label stays crisp on the flat disabled fill; without one it fades.
        label.StateColor = disabled ? Colors.DisabledText : null;
        label.Tint = disabled && Colors.DisabledText is null ? new Rendering.Color(1f, 1f, 1f, 0.45f) : Rendering.Color.White;
    }

    public override void OnDestroy() => OnClick.Clear();
}
