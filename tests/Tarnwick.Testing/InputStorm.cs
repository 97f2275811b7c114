using System.Numerics;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Testing;

/// <summary>
/// Random input from a seed, the way a host hands it to a frame: keys pressed and let go, clicks
/// (half of them aimed at a button on screen, the rest anywhere), the wheel, gamepad buttons and
/// axes, and now and then the window losing focus or going to the background. The same seed gives
/// the same storm on the same game.
/// </summary>
public sealed class InputStorm
{
    // F5 (the testers' tour) is in: it rebuilds the world at any moment, under the traffic and a haul.
    private static readonly Key[] Keys =
    [
        Key.Up, Key.Down, Key.Left, Key.Right, Key.Tab, Key.Enter, Key.Escape, Key.Space, Key.LeftShift,
        Key.W, Key.A, Key.S, Key.D, Key.H, Key.C, Key.M, Key.E, Key.R, Key.F, Key.G, Key.T, Key.N, Key.Q,
        Key.J, Key.K, Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.PageUp, Key.PageDown, Key.F3, Key.F5, Key.F11, Key.F12,
    ];

    private readonly Random random;
    private readonly HashSet<Key> held = new();
    private int mouseUpIn = -1;
    private int backgroundFor;
    private int unfocusedFor;

    public InputStorm(int seed) => random = new Random(seed);

    /// <summary>The last inputs given (key presses, clicks and window events), for a failure's message.</summary>
    public Queue<string> Recent { get; } = new();

    private void Note(string what)
    {
        if (Recent.Count == 24) Recent.Dequeue();
        Recent.Enqueue($"{GameRuntime.Current.Clock.FrameCount}:{what}");
    }

    /// <summary>A button the next click goes to (a way into a screen the storm has not reached yet).</summary>
    public Button? AimNext { get; set; }

    /// <summary>A key the next frame presses.</summary>
    public Key? PressNext { get; set; }

    /// <summary>Buttons left out of aimed clicks (the quit button).</summary>
    public HashSet<Button> Spared { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>Sets the input for the next frame of the current runtime, and raises focus and pause as a window would.</summary>
    public void Next()
    {
        var runtime = GameRuntime.Current;
        var input = Input.State;
        input.BeginFrame();
        Keyboard(input);
        Mouse(input);
        Pad(input);
        Window(runtime.Application);
    }

    private void Keyboard(InputState input)
    {
        foreach (var key in held)
        {
            // Most taps are short; some keys stay down for a while (throttle, steering).
            if (random.NextDouble() < 0.15) input.SetKey(key, false);
        }
        held.RemoveWhere(k => !input.GetKey(k));
        if (PressNext is { } wanted || random.NextDouble() < 0.12)
        {
            var key = PressNext ?? Keys[random.Next(Keys.Length)];
            PressNext = null;
            input.SetKey(key, true);
            if (held.Add(key)) Note(key.ToString());
        }
    }

    private void Mouse(InputState input)
    {
        if (mouseUpIn >= 0 && mouseUpIn-- == 0) input.SetMouseButton(MouseButton.Left, false);
        if (mouseUpIn < 0 && (AimNext is not null || random.NextDouble() < 0.05))
        {
            var target = AimNext is { } next ? (next, next.RectTransform.ScreenRect.Center) : random.NextDouble() < 0.6 ? AimAtButton() : null;
            AimNext = null;
            input.MousePosition = target?.Aim ?? new Vector2(random.NextSingle() * Screen.Width, random.NextSingle() * Screen.Height);
            Note($"click {target?.Button.GameObject.Name ?? "anywhere"}");
            input.SetMouseButton(random.NextDouble() < 0.9 ? MouseButton.Left : MouseButton.Right, true);
            input.SetMouseButton(MouseButton.Right, false);
            mouseUpIn = random.Next(1, 4);
        }
        else if (random.NextDouble() < 0.03)
        {
            // Moves and drags.
            input.MousePosition += new Vector2(random.NextSingle() * 80f - 40f, random.NextSingle() * 80f - 40f);
        }
        if (random.NextDouble() < 0.01) input.MouseWheel = random.Next(-3, 4);
    }

    private (Button Button, Vector2 Aim)? AimAtButton()
    {
        var buttons = new List<Button>();
        foreach (var canvas in UISystem.Current.Canvases)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            foreach (var element in canvas.Elements)
            {
                if (element.GetComponent<Button>() is { IsInteractableInHierarchy: true } b && !Spared.Contains(b)) buttons.Add(b);
            }
        }
        if (buttons.Count == 0) return null;
        var button = buttons[random.Next(buttons.Count)];
        var rect = button.RectTransform.ScreenRect;
        return (button, rect.Center + new Vector2((random.NextSingle() - 0.5f) * rect.Width * 0.8f, (random.NextSingle() - 0.5f) * rect.Height * 0.8f));
    }

    private void Pad(InputState input)
    {
        if (random.NextDouble() < 0.002) input.GamepadConnected = !input.GamepadConnected;
        if (random.NextDouble() < 0.03)
        {
            var button = (GamepadButton)random.Next(14);
            input.SetButton(button, !input.GetButton(button));
            if (input.GetButton(button)) Note($"pad {button}");
        }
        if (random.NextDouble() < 0.04)
        {
            var axis = (GamepadAxis)random.Next(6);
            input.SetAxis(axis, random.NextDouble() < 0.3 ? 0f : random.NextSingle() * 2f - 1f);
        }
    }

    private void Window(ApplicationState application)
    {
        if (backgroundFor > 0 && --backgroundFor == 0) application.RaisePause(false);
        else if (backgroundFor == 0 && random.NextDouble() < 0.0015)
        {
            // Going to the background is a save point.
            backgroundFor = random.Next(2, 30);
            Note("background");
            application.RaisePause(true);
        }
        if (unfocusedFor > 0 && --unfocusedFor == 0) application.RaiseFocus(true);
        else if (unfocusedFor == 0 && random.NextDouble() < 0.001)
        {
            unfocusedFor = random.Next(2, 30);
            application.RaiseFocus(false);
        }
    }

    /// <summary>Lets go of every key, button and axis.</summary>
    public void Calm()
    {
        Input.State.BeginFrame();
        Input.State.Clear();
        held.Clear();
        mouseUpIn = -1;
    }
}
