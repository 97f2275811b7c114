using System.Diagnostics;
using Tarnwick.Desktop.Tests.Hosting;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;
using Tarnwick.Sandbox;

namespace Tarnwick.Desktop.Tests.UI;

/// <summary>
/// Runs the interface test screen in a real window and checks the picture against the layout the
/// model computes for the same window size: the widgets are drawn where hit testing thinks they are.
/// </summary>
[Collection(VirtualDisplayCollection.Name)]
public sealed class WidgetGallerySmokeTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    private readonly TempDataFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>The gallery laid out headless at the window size: where things should appear.</summary>
    private static (UIRect Start, UIRect Buy, UIRect Russian, UIRect Markup, UIRect List) ExpectedLayout()
    {
        using var host = new HeadlessHost();
        Screen.SetSize(Width, Height);
        var canvas = WidgetGallery.Build();
        host.Step();
        var buttons = canvas.GetComponentsInChildren<Button>();
        var texts = canvas.GetComponentsInChildren<Tarnwick.Platform.UI.Text>();
        var lists = canvas.GetComponentsInChildren<ScrollRect>();
        return (buttons[0].RectTransform.ScreenRect,
            buttons[2].RectTransform.ScreenRect,
            texts.First(t => t.Content == "Русский").RectTransform.ScreenRect,
            texts.First(t => t.Content.StartsWith("Moscow", StringComparison.Ordinal)).RectTransform.ScreenRect,
            lists[0].RectTransform.ScreenRect);
    }

    private (int ExitCode, string Output, ScreenshotImage? Image) RunGallery()
    {
        var shot = folder.File("ui.png");
        var (exitCode, output) = SmokeEnvironment.RunGame(Width, Height,
            ["--sandbox", "ui", "--frames", "60", "--screenshot", shot, "--windowed", $"{Width}x{Height}", "--data-dir", folder.File("data")],
            "The interface screen's 60 frames");
        return (exitCode, output, File.Exists(shot) ? new ScreenshotImage(shot) : null);
    }

    private static (int X, int Y, int W, int H) Inner(UIRect r, float inset) =>
        ((int)(r.X + inset), (int)(r.Y + inset), (int)(r.Width - 2 * inset), (int)(r.Height - 2 * inset));

    [DisplayFact]
    public void The_widget_screen_draws_every_kind_where_the_layout_puts_it()
    {
        var expected = ExpectedLayout();
        var (exit, output, image) = RunGallery();
        Assert.True(exit == 0, $"The game exited with {exit}:\n{output}");
        Assert.NotNull(image);
        Assert.DoesNotContain("Using the built-in font", output);

        // The main button is amber (the caption sits in the middle: sample its left end).
        var start = expected.Start;
        var amber = image.Average((int)start.X + 6, (int)start.Y + 8, 18, (int)start.Height - 16);
        Assert.True(amber.R > 200 && amber.G is > 120 and < 200 && amber.B < 90, $"The Start button is {amber}, not amber.");

        // The button that cannot be bought is dim, well below the amber one.
        var buy = expected.Buy;
        var dim = image.Average((int)buy.X + 6, (int)buy.Y + 8, 18, (int)buy.Height - 16);
        Assert.True(ScreenshotImage.Luminance((byte)dim.R, (byte)dim.G, (byte)dim.B) < 90, $"The disabled button is too bright: {dim}.");

        // Cyrillic heading: light glyph pixels on the dark panel.
        var (rx, ry, rw, rh) = Inner(expected.Russian, 2);
        var glyphs = image.CountWhere(rx, ry, rw, rh, (r, g, b) => ScreenshotImage.Luminance(r, g, b) > 170);
        Assert.True(glyphs > 150, $"Only {glyphs} light pixels where \"Русский\" should be.");

        // Colour markup: the long-haul words are red.
        var (mx, my, mw, mh) = Inner(expected.Markup, 1);
        var red = image.CountWhere(mx, my, mw, mh, (r, g, b) => r > 190 && g < 110 && b < 110);
        Assert.True(red > 60, $"Only {red} red pixels on the destination line.");

        // The list is clipped: just below it lies the bare panel, not more rows.
        var list = expected.List;
        var below = image.Average((int)list.X + 10, (int)list.Top + 3, (int)(list.Width / 2), 20);
        Assert.True(ScreenshotImage.Luminance((byte)below.R, (byte)below.G, (byte)below.B) < 55, $"Rows show below the scroll view: {below}.");
    }
}
