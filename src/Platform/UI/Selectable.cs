using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.UI;

/// <summary>
/// Base of widgets that take input: interactable or not, hovered, pressed, keyboard focus, and the
/// tint of their graphic in each state. Custom widgets (on-screen steering controls) derive from it
/// and override the pointer hooks; the interface system calls them.
/// </summary>
public abstract class Selectable : Behaviour
{
    private RectTransform? rect;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the state; by default the image on the same object.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = UITheme.Current.ButtonColors;

    /// <summary>Takes part in Tab and arrow-key focus.</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>
    /// Where an arrow leads from here, for a screen whose order the geometry does not give (rows of
    /// controls of different widths); null, or an answer that cannot take the focus, falls back to the nearest widget.
    /// </summary>
    public Func<MoveDirection, Selectable?>? Neighbour { get; set; }

    public bool IsHovered { get; internal set; }

    /// <summary>The pointer went down on this widget and is still held.</summary>
    public bool IsPressed { get; internal set; }

    public bool IsFocused => UISystem.Existing is { } ui && ReferenceEquals(ui.Focused, this);

    public SelectionState State { get; private set; }

    public RectTransform RectTransform => rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Enabled, on an active object, interactable itself and inside interactable groups.</summary>
    public bool IsInteractableInHierarchy => Interactable && IsActiveAndEnabled && RectTransform.GroupInteractable && !IsDestroying;

    /// <summary>
    /// As <see cref="IsInteractableInHierarchy"/>, with the groups above read now rather than as of the
    /// last layout (a screen that opens or closes in this frame).
    /// </summary>
    public bool IsInteractableNow
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled || IsDestroying) return false;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true, Interactable: false }) return false;
                if (t.GameObject.GetComponent<Canvas>() is not null) break;
            }
            return true;
        }
    }

    public override void Awake()
    {
        _ = RectTransform;
        TargetGraphic ??= GetComponent<Image>();
    }

    public override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
        UISystem.Existing?.Forget(this);
        UpdateLook();
    }

    // ---- hooks ----

    public virtual void OnPointerDown(PointerEvent e) { }

    public virtual void OnDrag(PointerEvent e) { }

    /// <summary>The pointer was released; <paramref name="inside"/> when over this widget (a click).</summary>
    public virtual void OnPointerUp(PointerEvent e, bool inside) { }

    /// <summary>The press was taken over by a scroll view (the pointer moved to drag the list).</summary>
    public virtual void OnPressCancelled() { }

    /// <summary>Wheel turned over the widget; return true to consume it.</summary>
    public virtual bool OnScroll(float wheel) => false;

    /// <summary>An arrow key while focused; return true to consume it (a slider moves), false to move focus.</summary>
    public virtual bool OnMove(MoveDirection direction) => false;

    /// <summary>Enter while focused.</summary>
    public virtual void OnSubmit() { }

    /// <summary>Sets the state and tints the graphic; called before drawing.</summary>
    public void UpdateLook()
    {
        State = !IsInteractableInHierarchy ? SelectionState.Disabled
            : IsPressed && IsHovered ? SelectionState.Pressed
            : IsHovered ? SelectionState.Highlighted
            : IsFocused ? SelectionState.Focused
            : SelectionState.Normal;
        if (TargetGraphic is { } g && !g.IsDestroyed)
        {
            g.Tint = Colors.For(State);
            g.StateColor = State == SelectionState.Disabled ? Colors.DisabledFill : null;
        }
        UpdateVisuals();
    }

    /// <summary>Widgets that drive child elements (slider fill and handle) update them here.</summary>
    protected virtual void UpdateVisuals() { }
}
