/*
 * Draws a panel of live figures over the scene while Visible is set, taken from the frame timer
 * and the scene renderer's statistics. Each interpolated string given to Line is compiled into
 * calls on a LineBuilder, which writes its characters into the overlay's one shared buffer; Line
 * then draws the written part and moves down a row. The next string overwrites the buffer from its
 * start, so a row must be drawn before another is built.
 */
using System.Numerics;
using Raylib_cs;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Desktop.Text;
using Tarnwick.Platform.Rendering;
using Color = Raylib_cs.Color;

namespace Tarnwick.Desktop.Hosting;

/// <summary>The F3 panel: frame rate and time, draw calls, triangles, culling and bytes allocated per frame.</summary>
public sealed class DebugOverlay : IOverlayRenderer
{
    private readonly FrameTimer timer;
    private readonly SceneRenderer renderer;
    private readonly FontLibrary fonts;
    private readonly char[] line = new char[96];

    public DebugOverlay(FrameTimer timer, SceneRenderer renderer, FontLibrary fonts)
    {
        this.timer = timer;
        this.renderer = renderer;
        this.fonts = fonts;
    }

    public bool Visible { get; set; }

    public void Draw(int width, int height)
    {
        if (!Visible) return;
        var s = renderer.Stats;
        const float size = 18f;
        var x = 12f;
        var y = 12f;
        // Sized for six rows of 18 + 3 = 21 pixels: they start at 12, 33, 54, 75, 96 and 117, and
        // the rectangle ends at 6 + 138 = 144. A seventh row would need a taller rectangle.
        Raylib.DrawRectangle(6, 6, 640, 138, new Color(0, 0, 0, 170));
        Line(x, ref y, size, $"FPS {timer.Fps:F0}   frame {timer.AverageMs:F2} ms (worst {timer.WorstMs:F1})");
        Line(x, ref y, size, $"draw calls {s.DrawCalls} (shadow {s.ShadowDrawCalls})   cameras {s.Cameras}   submit {s.CpuMilliseconds:F2} ms");
        Line(x, ref y, size, $"triangles {s.Triangles}   window cameras: {s.WindowDrawCalls} calls, {s.WindowTriangles} triangles");
        Line(x, ref y, size, $"renderers drawn {s.DrawnRenderers}   culled {s.CulledRenderers}");
        Line(x, ref y, size, $"allocated {timer.AverageAllocatedBytes:F0} B/frame   quality {QualitySettings.LevelName}");
        Line(x, ref y, size, $"batching {(renderer.Batching ? "on" : "off")}   {width}×{height}");
    }

    /// <summary>
    /// The empty argument name passes this overlay to the LineBuilder constructor, which takes the
    /// buffer from it.
    /// </summary>
    private void Line(float x, ref float y, float size, [System.Runtime.CompilerServices.InterpolatedStringHandlerArgument("")] ref LineBuilder text)
    {
        fonts.Draw(text.Written, new Vector2(x, y), size, Color.RayWhite);
        y += size + 3f;
    }

    /// <summary>Formats straight into the overlay's buffer so the panel costs no allocation.</summary>
    [System.Runtime.CompilerServices.InterpolatedStringHandler]
    public ref struct LineBuilder
    {
        private readonly Span<char> buffer;
        private int length;

        public LineBuilder(int literalLength, int formattedCount, DebugOverlay overlay)
        {
            buffer = overlay.line;
            length = 0;
        }

        public readonly ReadOnlySpan<char> Written => buffer[..length];

        public void AppendLiteral(string s) => Append(s);

        public void AppendFormatted(string? s) => Append(s);

        public void AppendFormatted<T>(T value, string? format = null) where T : ISpanFormattable
        {
            // A value that doesn't fit is left out whole, as length moves only on success.
            if (value.TryFormat(buffer[length..], out var n, format, System.Globalization.CultureInfo.InvariantCulture)) length += n;
        }

        private void Append(ReadOnlySpan<char> s)
        {
            // Text is cut at the buffer's end: with 90 of 96 characters used, a 10-character
            // literal keeps its first 6.
            var n = Math.Min(s.Length, buffer.Length - length);
            s[..n].CopyTo(buffer[length..]);
            length += n;
        }
    }

}
