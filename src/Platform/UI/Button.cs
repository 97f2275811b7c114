using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.UI;

/// <summary>A clickable widget. Handlers are added, removed (most recent match) or all removed on <see cref="OnClick"/>.</summary>
public sealed class Button : Selectable
{
    /// <summary>Raised on a click, on Enter while focused, and by <see cref="Press"/>.</summary>
    public GameEvent OnClick { get; } = new();

    /// <summary>The button's label; dimmed with the button when it is not interactable.</summary>
    public Text? Caption { get; set; }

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
        if (Caption is { IsDestroyed: false } caption)
            caption.Tint = State == SelectionState.Disabled ? new Rendering.Color(1f, 1f, 1f, 0.45f) : Rendering.Color.White;
    }

    public override void OnDestroy() => OnClick.Clear();
}
