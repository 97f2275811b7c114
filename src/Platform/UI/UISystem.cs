using System.Numerics;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.UI;

/// <summary>
/// Lays out every canvas, routes the pointer and the keyboard to widgets, and tints widgets by
/// state. Runs at the start of the frame (layout, then input, so click handlers run before
/// Update) and again before drawing (layout and looks, so the frame's changes and tweens show).
/// Pointer: the topmost interactable widget under it gets hover, press and click; a plain graphic
/// that catches the pointer (a panel) hides what lies below; widgets that are not interactable let
/// it through. Keyboard and pad: Tab / Shift+Tab, the arrows, the d-pad and the left stick move the
/// focus among the widgets of the topmost navigable canvas that has any (the first press with nothing
/// focused picks its first widget), Enter or A activates, Esc or B goes to the topmost
/// <see cref="BackHandler"/>.
/// </summary>
public sealed class UISystem : IFrameSystem
{
    private readonly GameRuntime runtime;
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> sorted = new();
    private readonly List<Selectable> focusScratch = new();
    private long sequence;
    private MoveDirection? stickHeld;
    private Vector2 pressPosition;
    private Vector2 lastPointer;
    private bool dragging;

    public UISystem(GameRuntime runtime) => this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));

    /// <summary>The interface system of the current runtime (created and added to its frame systems on first use).</summary>
    public static UISystem Current => GameRuntime.Current.GetOrCreateService(static rt => new UISystem(rt));

    internal static UISystem? Existing => GameRuntime.HasCurrent ? GameRuntime.Current.GetService<UISystem>() : null;

    /// <summary>After the asset loader, before game code: input reaches widgets before Update.</summary>
    public int Order => 100;

    /// <summary>Canvases in drawing order (lowest sort order first), from the last layout.</summary>
    public IReadOnlyList<Canvas> Canvases => sorted;

    /// <summary>The widget with the keyboard focus.</summary>
    public Selectable? Focused { get; private set; }

    public Selectable? Hovered { get; private set; }

    /// <summary>The widget the pointer went down on, while it is held.</summary>
    public Selectable? Pressed { get; private set; }

    /// <summary>The pointer is over a widget or a panel this frame (the game ignores such clicks).</summary>
    public bool PointerOverUI { get; private set; }

    /// <summary>Esc was taken by a back handler this frame (the game does not also pause on it).</summary>
    public bool EscapeConsumed { get; private set; }

    /// <summary>Pixels the pointer must travel before a press on a list becomes a drag of the list.</summary>
    public float DragThreshold { get; set; } = 10f;

    internal void Register(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.Sequence = sequence++;
        canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas)
    {
        canvases.Remove(canvas);
        sorted.Remove(canvas);
    }

    internal void Forget(Selectable s)
    {
        if (ReferenceEquals(Focused, s)) Focused = null;
        if (ReferenceEquals(Hovered, s)) Hovered = null;
        if (ReferenceEquals(Pressed, s)) Pressed = null;
    }

    /// <summary>Gives the keyboard focus to a widget (a screen's first button when it opens), or takes it away with null.</summary>
    public void Focus(Selectable? widget)
    {
        if (widget is not null && (!widget.Focusable || !widget.IsInteractableNow || widget.RectTransform.Canvas is { Navigable: false })) return;
        Focused = widget;
    }

    void IFrameSystem.FrameStart()
    {
        Layout();
        ProcessInput(Input.Input.State);
    }

    void IFrameSystem.BeforeRender(float alpha)
    {
        Layout();
        UpdateLooks();
    }

    // ---- layout ----

    /// <summary>Lays out every active canvas for the current window size now.</summary>
    public void Layout()
    {
        SortCanvases();
        if (Screen.IsEmpty) return;
        var frame = runtime.Clock.FrameCount;
        foreach (var canvas in sorted)
        {
            canvas.elements.Clear();
            if (!canvas.IsActiveAndEnabled || canvas.IsDestroying) continue;
            var root = canvas.RectTransform;
            if (root.ParentRect is not null) continue; // nested canvases are laid out with their parent's tree
            var (scale, size) = Canvas.Fit(canvas.ReferenceResolution, Screen.Width, Screen.Height);
            canvas.ScaleFactor = scale;
            canvas.Size = size;
            FitContent(root);
            // Layout space is y-up; window pixels are y-down.
            var toScreen = new Matrix3x2(scale, 0f, 0f, -scale, 0f, size.Y * scale);
            LayoutNode(root, new UIRect(0, 0, size.X, size.Y), isRoot: true, toScreen, 1f, true, true, null, canvas, frame);
        }
    }

    private void SortCanvases()
    {
        sorted.Clear();
        sorted.AddRange(canvases);
        // Insertion sort: stable, allocation-free, and the list is short.
        for (var i = 1; i < sorted.Count; i++)
        {
            var c = sorted[i];
            var j = i - 1;
            while (j >= 0 && Compare(sorted[j], c) > 0)
            {
                sorted[j + 1] = sorted[j];
                j--;
            }
            sorted[j + 1] = c;
        }
    }

    private static int Compare(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Sequence.CompareTo(b.Sequence);

    /// <summary>Grows layout groups that fit their content, innermost first.</summary>
    private static void FitContent(RectTransform node)
    {
        var t = node.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (!go.ActiveSelf) continue;
            if (go.GetComponent<RectTransform>() is { } child) FitContent(child);
        }
        if (node.GetComponent<LayoutGroup>() is not { Enabled: true, FitContent: true } group) return;
        var length = group.PreferredLength(node);
        var vertical = group is VerticalLayoutGroup;
        if (vertical && node.AnchorMin.Y == node.AnchorMax.Y) node.SizeDelta = node.SizeDelta with { Y = length };
        else if (!vertical && node.AnchorMin.X == node.AnchorMax.X) node.SizeDelta = node.SizeDelta with { X = length };
    }

    /// <summary>The rectangle an element gets inside its parent's rectangle.</summary>
    public static UIRect ComputeRect(RectTransform rt, UIRect parent)
    {
        var aMin = parent.Min + rt.AnchorMin * parent.Size;
        var aMax = parent.Min + rt.AnchorMax * parent.Size;
        var size = aMax - aMin + rt.SizeDelta;
        var pivotPosition = aMin + (aMax - aMin) * rt.Pivot + rt.AnchoredPosition;
        var min = pivotPosition - size * rt.Pivot;
        return new UIRect(min.X, min.Y, size.X, size.Y);
    }

    private static void LayoutNode(RectTransform rt, UIRect parentRect, bool isRoot, Matrix3x2 parentMatrix, float alpha, bool interactable, bool blocks, UIRect? clip, Canvas canvas, long frame)
    {
        var rect = isRoot ? parentRect : ComputeRect(rt, parentRect);
        var matrix = parentMatrix;
        if (!isRoot && (rt.LocalScale != Vector2.One || rt.Rotation != 0f))
        {
            var pivot = rect.Min + rect.Size * rt.Pivot;
            var local = Matrix3x2.CreateTranslation(-pivot)
                * Matrix3x2.CreateScale(rt.LocalScale)
                * Matrix3x2.CreateRotation(rt.Rotation * (MathF.PI / 180f))
                * Matrix3x2.CreateTranslation(pivot);
            matrix = local * parentMatrix;
        }
        if (rt.GetComponent<CanvasGroup>() is { Enabled: true } group)
        {
            alpha *= group.Alpha;
            interactable &= group.Interactable;
            blocks &= group.BlocksRaycasts;
        }
        rt.Rect = rect;
        rt.LocalToScreen = matrix;
        rt.ScreenRect = Bounds(rect, matrix);
        rt.ClipRect = clip;
        rt.GroupAlpha = alpha;
        rt.GroupInteractable = interactable;
        rt.GroupBlocksRaycasts = blocks;
        rt.Canvas = canvas;
        rt.LayoutFrame = frame;
        canvas.elements.Add(rt);

        if (rt.GetComponent<LayoutGroup>() is { Enabled: true } layout) layout.Arrange(rt, rect);
        var childClip = clip;
        if (rt.GetComponent<RectMask>() is { Enabled: true }) childClip = clip is { } c ? c.Intersect(rt.ScreenRect) : rt.ScreenRect;

        var t = rt.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (!go.ActiveInHierarchy || go.IsDestroying) continue;
            if (go.GetComponent<RectTransform>() is { } child)
                LayoutNode(child, rect, isRoot: false, matrix, alpha, interactable, blocks, childClip, canvas, frame);
        }
    }

    private static UIRect Bounds(UIRect r, Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.Right, r.Y), m);
        var c = Vector2.Transform(new Vector2(r.Right, r.Top), m);
        var d = Vector2.Transform(new Vector2(r.X, r.Top), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return UIRect.FromMinMax(min, max);
    }

    // ---- hit testing ----

    /// <summary>The topmost interactable widget under a window-pixel point; <paramref name="blocked"/> when a panel covers the point instead.</summary>
    public Selectable? Raycast(Vector2 point, out bool blocked)
    {
        blocked = false;
        for (var ci = sorted.Count - 1; ci >= 0; ci--)
        {
            var canvas = sorted[ci];
            if (!canvas.IsActiveAndEnabled) continue;
            var elements = canvas.elements;
            for (var i = elements.Count - 1; i >= 0; i--)
            {
                var e = elements[i];
                if (!e.GroupBlocksRaycasts || e.IsDestroyed) continue;
                if (e.ClipRect is { } clip && !clip.Contains(point)) continue;
                if (!e.ScreenRect.Contains(point) || !e.ContainsScreenPoint(point)) continue;
                if (e.GetComponent<Selectable>() is { Enabled: true } widget)
                {
                    if (widget.IsInteractableInHierarchy) return widget;
                    continue; // a widget that does not take input lets the pointer through
                }
                if (e.GetComponent<Graphic>() is not { Enabled: true, RaycastTarget: true }) continue;
                var owner = OwningWidget(e);
                if (owner is not null)
                {
                    if (owner.IsInteractableInHierarchy) return owner;
                    continue;
                }
                blocked = true;
                return null;
            }
        }
        return null;
    }

    public Selectable? Raycast(Vector2 point) => Raycast(point, out _);

    /// <summary>The nearest enabled widget above an element (a button owns its icon and label).</summary>
    private static Selectable? OwningWidget(RectTransform e)
    {
        for (var t = e.Transform.Parent; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (go.GetComponent<Selectable>() is { Enabled: true } s) return s;
            if (go.GetComponent<Canvas>() is not null) return null;
        }
        return null;
    }

    // ---- input ----

    internal void ProcessInput(InputState input)
    {
        EscapeConsumed = false;
        var pointer = input.MousePosition;
        var hit = Raycast(pointer, out var blocked);
        PointerOverUI = hit is not null || blocked;
        SetHovered(hit);

        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            Focused = null; // pointer use hides the keyboard focus
            if (hit is not null)
            {
                Pressed = hit;
                hit.IsPressed = true;
                pressPosition = pointer;
                lastPointer = pointer;
                dragging = false;
                hit.OnPointerDown(new PointerEvent(pointer, Vector2.Zero, pointer));
            }
        }
        else if (input.GetMouseButton(MouseButton.Left) && Pressed is { } held)
        {
            if (!held.IsInteractableInHierarchy)
            {
                CancelPress();
            }
            else
            {
                var delta = pointer - lastPointer;
                if (!dragging && Vector2.Distance(pointer, pressPosition) > DragThreshold)
                {
                    dragging = true;
                    if (held is not ScrollRect && held is not Slider && EnclosingScroll(held) is { } scroll)
                    {
                        // The press becomes a drag of the list: the button under it is not clicked.
                        held.IsPressed = false;
                        held.OnPressCancelled();
                        Pressed = held = scroll;
                        scroll.IsPressed = true;
                        scroll.OnPointerDown(new PointerEvent(pressPosition, Vector2.Zero, pressPosition));
                        delta = pointer - pressPosition;
                    }
                }
                if (delta != Vector2.Zero) held.OnDrag(new PointerEvent(pointer, delta, pressPosition));
            }
            lastPointer = pointer;
        }
        if (input.GetMouseButtonUp(MouseButton.Left) && Pressed is { } released)
        {
            Pressed = null;
            released.IsPressed = false;
            released.OnPointerUp(new PointerEvent(pointer, pointer - lastPointer, pressPosition), ReferenceEquals(hit, released));
        }

        if (input.MouseWheel != 0f)
        {
            for (var s = hit; s is not null; s = EnclosingWidget(s))
            {
                if (s.IsInteractableInHierarchy && s.OnScroll(input.MouseWheel)) break;
            }
        }

        if (Focused is { } f && (f.IsDestroyed || !f.IsInteractableInHierarchy || f.RectTransform.Canvas is { Navigable: false })) Focused = null;
        if ((input.GetKeyDown(Key.Escape) || input.GetButtonDown(GamepadButton.East)) && TopmostBackHandler() is { } back)
        {
            EscapeConsumed = true;
            back.Invoke();
        }
        var direction = PressedDirection(input);
        if (input.GetKeyDown(Key.Tab))
        {
            var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            MoveFocusInOrder(shift ? -1 : 1);
        }
        else if (Focused is { } focused)
        {
            if (direction is { } d) Move(focused, d);
            if ((input.GetKeyDown(Key.Enter) || input.GetButtonDown(GamepadButton.South)) && ReferenceEquals(Focused, focused)) focused.OnSubmit();
        }
        else if (direction is not null)
        {
            MoveFocusInOrder(1);
        }
    }

    /// <summary>The direction an arrow key, the d-pad or the left stick (on leaving its centre) gave this frame.</summary>
    private MoveDirection? PressedDirection(InputState input)
    {
        const float deadZone = 0.5f;
        var x = input.GetAxis(GamepadAxis.LeftX);
        var y = input.GetAxis(GamepadAxis.LeftY);
        MoveDirection? stick = MathF.Abs(x) < deadZone && MathF.Abs(y) < deadZone ? null
            : MathF.Abs(x) >= MathF.Abs(y) ? (x < 0 ? MoveDirection.Left : MoveDirection.Right)
            : (y < 0 ? MoveDirection.Up : MoveDirection.Down);
        var stickPressed = stick is not null && stick != stickHeld ? stick : null;
        stickHeld = stick;
        if (input.GetKeyDown(Key.Left) || input.GetButtonDown(GamepadButton.DPadLeft)) return MoveDirection.Left;
        if (input.GetKeyDown(Key.Right) || input.GetButtonDown(GamepadButton.DPadRight)) return MoveDirection.Right;
        if (input.GetKeyDown(Key.Up) || input.GetButtonDown(GamepadButton.DPadUp)) return MoveDirection.Up;
        if (input.GetKeyDown(Key.Down) || input.GetButtonDown(GamepadButton.DPadDown)) return MoveDirection.Down;
        return stickPressed;
    }

    private void SetHovered(Selectable? hit)
    {
        if (ReferenceEquals(Hovered, hit)) return;
        if (Hovered is { } old) old.IsHovered = false;
        Hovered = hit;
        if (hit is not null) hit.IsHovered = true;
    }

    private void CancelPress()
    {
        if (Pressed is not { } p) return;
        Pressed = null;
        p.IsPressed = false;
        p.OnPressCancelled();
    }

    private static Selectable? EnclosingWidget(Selectable s) => OwningWidget(s.RectTransform);

    private static ScrollRect? EnclosingScroll(Selectable s)
    {
        for (var w = EnclosingWidget(s); w is not null; w = EnclosingWidget(w))
        {
            if (w is ScrollRect scroll && scroll.IsInteractableInHierarchy) return scroll;
        }
        return null;
    }

    private BackHandler? TopmostBackHandler()
    {
        for (var ci = sorted.Count - 1; ci >= 0; ci--)
        {
            if (TopmostBackHandler(sorted[ci]) is { } handler) return handler;
        }
        return null;
    }

    private static BackHandler? TopmostBackHandler(Canvas canvas)
    {
        var elements = canvas.elements;
        for (var i = elements.Count - 1; i >= 0; i--)
        {
            var e = elements[i];
            if (!e.GroupInteractable || e.IsDestroyed) continue;
            if (e.GetComponent<BackHandler>() is { IsActiveAndEnabled: true } handler) return handler;
        }
        return null;
    }

    // ---- focus ----

    /// <summary>The focusable widgets of the topmost canvas that has any, in drawing order.</summary>
    private List<Selectable> FocusCandidates(Canvas? only)
    {
        focusScratch.Clear();
        for (var ci = sorted.Count - 1; ci >= 0; ci--)
        {
            var canvas = sorted[ci];
            if (only is not null && !ReferenceEquals(canvas, only)) continue;
            if (!canvas.Navigable) continue;
            foreach (var e in canvas.elements)
            {
                if (e.IsDestroyed) continue;
                if (e.GetComponent<Selectable>() is { Focusable: true } s && s.IsInteractableInHierarchy && (e.ClipRect is not { } clip || clip.Contains(e.ScreenRect.Center) || ScrollsIntoView(s)))
                    focusScratch.Add(s);
            }
            if (focusScratch.Count > 0)
            {
                KeepInsideFrontScreen(canvas);
                break;
            }
        }
        return focusScratch;
    }

    // A widget scrolled out of its list is still reached by the arrows: the list brings it into view when it takes the focus.
    private static bool ScrollsIntoView(Selectable s) =>
        EnclosingScroll(s) is { Content: { } content } && s.Transform.IsChildOf(content.Transform);

    // The screen Esc would close is the one in front: while it has widgets, the focus stays on
    // them and never wanders to the screen under its shade.
    private void KeepInsideFrontScreen(Canvas canvas)
    {
        if (TopmostBackHandler(canvas) is not { } front) return;
        var inside = 0;
        foreach (var s in focusScratch)
        {
            if (s.Transform.IsChildOf(front.Transform)) inside++;
        }
        if (inside == 0 || inside == focusScratch.Count) return;
        focusScratch.RemoveAll(s => !s.Transform.IsChildOf(front.Transform));
    }

    private void MoveFocusInOrder(int step)
    {
        var list = FocusCandidates(null);
        if (list.Count == 0) return;
        var index = Focused is null ? -1 : list.IndexOf(Focused);
        Focused = index < 0 ? list[step > 0 ? 0 : list.Count - 1] : list[(index + step + list.Count) % list.Count];
    }

    private void Move(Selectable focused, MoveDirection direction)
    {
        if (focused.OnMove(direction)) return;
        var list = FocusCandidates(focused.RectTransform.Canvas);
        if (focused.Neighbour?.Invoke(direction) is { } next && list.Contains(next))
        {
            Focused = next;
            return;
        }
        var from = focused.RectTransform.ScreenRect.Center;
        var axis = direction switch
        {
            MoveDirection.Left => -Vector2.UnitX,
            MoveDirection.Right => Vector2.UnitX,
            MoveDirection.Up => -Vector2.UnitY,
            _ => Vector2.UnitY,
        };
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var s in list)
        {
            if (ReferenceEquals(s, focused)) continue;
            var d = s.RectTransform.ScreenRect.Center - from;
            var along = Vector2.Dot(d, axis);
            if (along <= 1f) continue;
            var across = MathF.Abs(d.X * axis.Y - d.Y * axis.X);
            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        if (best is not null) Focused = best;
    }

    // ---- looks ----

    private void UpdateLooks()
    {
        foreach (var canvas in sorted)
        {
            foreach (var e in canvas.elements)
            {
                if (e.IsDestroyed) continue;
                if (e.GetComponent<Selectable>() is { } s) s.UpdateLook();
            }
        }
    }
}
