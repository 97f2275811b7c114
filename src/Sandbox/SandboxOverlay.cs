using System.Numerics;
using Raylib_cs;
using Tarnwick.Desktop;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Desktop.Text;

namespace Tarnwick.Sandbox;

/// <summary>The sandbox's 2-D layer: the map camera's image in the top-right corner and a panel of English and Russian text bottom left.</summary>
public sealed class SandboxOverlay : IOverlayRenderer
{
    public const int MapSize = 256;
    public const int Margin = 16;
    public const int PanelWidth = 720;
    public const int PanelHeight = 112;

    private readonly FontLibrary fonts;

    public SandboxOverlay(FontLibrary fonts) => this.fonts = fonts;

    /// <summary>Where the map sits in a window of the given width.</summary>
    public static Rectangle MapRect(int width) => new(width - MapSize - Margin, Margin, MapSize, MapSize);

    /// <summary>Where the text panel sits in a window of the given height.</summary>
    public static Rectangle PanelRect(int height) => new(Margin, height - PanelHeight - Margin, PanelWidth, PanelHeight);

    public void Draw(int width, int height)
    {
        if (SandboxScene.MapTexture is { } map)
        {
            var r = MapRect(width);
            Raylib.DrawRectangleRec(new Rectangle(r.X - 3, r.Y - 3, r.Width + 6, r.Height + 6), new Color(250, 250, 245, 255));
            GpuResources.DrawRenderTexture(map, r, Color.White);
            // The truck is always at the centre of the map.
            Raylib.DrawTriangle(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2 - 7), new Vector2(r.X + r.Width / 2 - 5, r.Y + r.Height / 2 + 6), new Vector2(r.X + r.Width / 2 + 5, r.Y + r.Height / 2 + 6), new Color(255, 220, 40, 255));
        }
        var p = PanelRect(height);
        Raylib.DrawRectangleRounded(p, 0.12f, 8, new Color(248, 246, 240, 235));
        fonts.Draw("Tarnwick Haul — sandbox: every drawable of the backend", new Vector2(p.X + 16, p.Y + 12), 22f, new Color(40, 40, 48, 255));
        fonts.Draw("Привет, водитель! Груз ждёт → Москва, 1 250 ₽", new Vector2(p.X + 16, p.Y + 44), 30f, new Color(20, 20, 28, 255));
        fonts.Draw("W/S throttle and brake · A/D steer · H horn · F3 stats · F11 full screen · F12 screenshot", new Vector2(p.X + 16, p.Y + 84), 16f, new Color(70, 70, 80, 255));
    }
}
