using System.Numerics;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Platform.Tests.UI;

/// <summary>A headless runtime with one canvas and helpers that feed pointer and keys frame by frame.</summary>
public class UIFixture : IDisposable
{
    public UIFixture(int width = 1920, int height = 1080)
    {
        Host = new HeadlessHost();
        Screen.SetSize(width, height);
        Canvas = Canvas.Create("Canvas");
        Root = Canvas.RectTransform;
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public RectTransform Root { get; }

    public InputState Input => Tarnwick.Platform.Input.Input.State;

    public UISystem UI => UISystem.Current;

    public virtual void Dispose() => Host.Dispose();

    /// <summary>Runs one frame with the input set by <paramref name="set"/> (edges against the previous frame).</summary>
    public void Frame(Action<InputState>? set = null)
    {
        Input.BeginFrame();
        set?.Invoke(Input);
        Host.Step();
    }

    public void MoveTo(Vector2 pixel) => Frame(s => s.MousePosition = pixel);

    public void Press(Vector2 pixel) => Frame(s =>
    {
        s.MousePosition = pixel;
        s.SetMouseButton(MouseButton.Left, true);
    });

    public void Release(Vector2 pixel) => Frame(s =>
    {
        s.MousePosition = pixel;
        s.SetMouseButton(MouseButton.Left, false);
    });

    public void Click(Vector2 pixel)
    {
        MoveTo(pixel);
        Press(pixel);
        Release(pixel);
    }

    public void Tap(Key key, bool shift = false)
    {
        Frame(s =>
        {
            s.SetKey(key, true);
            if (shift) s.SetKey(Key.LeftShift, true);
        });
        Frame(s =>
        {
            s.SetKey(key, false);
            s.SetKey(Key.LeftShift, false);
        });
    }

    /// <summary>A fixed-size element in canvas units, placed by its centre from the canvas's bottom-left corner.</summary>
    public static RectTransform Box(RectTransform parent, string name, float centreX, float centreY, float w, float h)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Place(Vector2.Zero, Vector2.Zero, new Vector2(w, h));
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = new Vector2(centreX, centreY);
        return rt;
    }

    public static Button ButtonAt(RectTransform parent, string name, float centreX, float centreY, float w = 200, float h = 100)
    {
        var rt = Box(parent, name, centreX, centreY, w, h);
        rt.GameObject.AddComponent<Image>();
        return rt.GameObject.AddComponent<Button>();
    }

    /// <summary>Window pixel of a canvas point (layout space is y-up) at a 1920×1080 window.</summary>
    public static Vector2 Pixel(float x, float y) => new(x, 1080f - y);
}
