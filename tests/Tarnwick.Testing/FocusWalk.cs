using Tarnwick.Platform.Input;
using Tarnwick.Platform.UI;

namespace Tarnwick.Testing;

/// <summary>
/// Walks a screen by keys alone: the first arrow press takes the focus, then from every widget it
/// reaches it tries each arrow and follows where the focus goes. What it reaches is what a player
/// without a mouse can press; <see cref="Unreached"/> names the buttons of the screen left out.
/// </summary>
public sealed class FocusWalk
{
    private static readonly Key[] Arrows = [Key.Up, Key.Down, Key.Left, Key.Right];
    private readonly Action frame;

    /// <param name="frame">Runs one frame of the runtime under test.</param>
    public FocusWalk(Action frame) => this.frame = frame;

    private static UISystem UI => UISystem.Current;

    /// <summary>Holds a key for one frame and lets it go in the next.</summary>
    public void Press(Key key)
    {
        Input.State.BeginFrame();
        Input.State.SetKey(key, true);
        frame();
        Input.State.BeginFrame();
        Input.State.SetKey(key, false);
        frame();
    }

    public void Press(GamepadButton button)
    {
        Input.State.BeginFrame();
        Input.State.SetButton(button, true);
        frame();
        Input.State.BeginFrame();
        Input.State.SetButton(button, false);
        frame();
    }

    /// <summary>Every widget the arrows reach from the first one they focus.</summary>
    public IReadOnlySet<Selectable> Reached()
    {
        var reached = new HashSet<Selectable>();
        if (UI.Focused is null) Press(Key.Down);
        if (UI.Focused is not { } start) return reached;
        var queue = new Queue<Selectable>();
        reached.Add(start);
        queue.Enqueue(start);
        while (queue.TryDequeue(out var from))
        {
            foreach (var key in Arrows)
            {
                UI.Focus(from);
                if (!ReferenceEquals(UI.Focused, from)) break; // gone meanwhile (a slider does not go)
                Press(key);
                if (UI.Focused is { } to && reached.Add(to)) queue.Enqueue(to);
            }
        }
        return reached;
    }

    /// <summary>Names of the buttons on the topmost navigable canvas that shows any that the arrows never reach.</summary>
    public IReadOnlyList<string> Unreached()
    {
        var buttons = ButtonsOnScreen();
        if (buttons.Count == 0) throw new InvalidOperationException("No screen with buttons is open: there is nothing to walk.");
        var reached = Reached();
        return buttons.Where(b => !reached.Contains(b)).Select(b => b.GameObject.Name).ToArray();
    }

    /// <summary>Interactable buttons of the topmost navigable canvas that has any (the screen in front), rows scrolled out of a list's view left out.</summary>
    public static IReadOnlyList<Button> ButtonsOnScreen()
    {
        var canvases = UI.Canvases;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.Navigable || !canvas.IsActiveAndEnabled) continue;
            var buttons = canvas.Elements
                .Select(e => e.GetComponent<Button>())
                .OfType<Button>()
                .Where(b => b.Focusable && b.IsInteractableInHierarchy && (b.RectTransform.ClipRect is not { } clip || clip.Contains(b.RectTransform.ScreenRect.Center)))
                .ToArray();
            if (buttons.Length > 0) return buttons;
        }
        return [];
    }
}
