using System.Numerics;
using Tarnwick.Platform.Rendering;

namespace Tarnwick.UI;

/// <summary>
/// The glyphs the interface draws in one style, as distance fields in a unit square (x right, y
/// down): filled shapes and strokes of one weight, painted white over a badge or alone (tinted by
/// the widget). Map markers, HUD gauges and the shop's badges all come from here.
/// </summary>
public static class IconGlyphs
{
    /// <summary>One stroke weight for every glyph (half width, unit-square lengths).</summary>
    public const float Stroke = 0.06f;

    public static readonly Color White = new(1f, 1f, 1f, 1f);

    /// <summary>The dark rim round badges, so they read on grass, road and roofs alike.</summary>
    public static readonly Color Rim = new(0.08f, 0.1f, 0.14f, 0.92f);

    private static readonly Color GlyphShade = new(0f, 0f, 0f, 0.3f);

    /// <summary>A fuel drop: a round belly under a point.</summary>
    public static float Drop(Vector2 p)
    {
        ReadOnlySpan<Vector2> tip = [new(0.5f, 0.16f), new(0.72f, 0.55f), new(0.28f, 0.55f)];
        return MathF.Min(IconPainter.Circle(p, new Vector2(0.5f, 0.61f), 0.22f), IconPainter.Polygon(p, tip));
    }

    /// <summary>A spanner: a handle across and an open ring at its head.</summary>
    public static float Wrench(Vector2 p)
    {
        var handle = IconPainter.Segment(p, new Vector2(0.28f, 0.74f), new Vector2(0.6f, 0.42f), Stroke * 1.25f);
        var head = IconPainter.Ring(p, new Vector2(0.66f, 0.34f), 0.13f, Stroke);
        var gap = -IconPainter.Segment(p, new Vector2(0.66f, 0.34f), new Vector2(0.86f, 0.14f), Stroke);
        return MathF.Min(handle, MathF.Max(head, gap));
    }

    /// <summary>A rev counter: an open arc with a needle from its hub.</summary>
    public static float Gauge(Vector2 p)
    {
        var centre = new Vector2(0.5f, 0.6f);
        var arc = MathF.Max(IconPainter.Ring(p, centre, 0.32f, Stroke), p.Y - 0.72f);
        var needle = IconPainter.Segment(p, centre, new Vector2(0.7f, 0.38f), Stroke);
        return MathF.Min(MathF.Min(arc, needle), IconPainter.Circle(p, centre, Stroke * 1.6f));
    }

    /// <summary>A trailer from the side: a box body on two wheels, the kingpin stub ahead.</summary>
    public static float Trailer(Vector2 p)
    {
        var body = IconPainter.RoundedBox(p, new Vector2(0.52f, 0.44f), new Vector2(0.3f, 0.17f), 0.04f);
        var pin = IconPainter.RoundedBox(p, new Vector2(0.16f, 0.56f), new Vector2(0.07f, 0.04f), 0.02f);
        var wheels = MathF.Min(IconPainter.Circle(p, new Vector2(0.62f, 0.7f), 0.08f), IconPainter.Circle(p, new Vector2(0.8f, 0.7f), 0.08f));
        return MathF.Min(MathF.Min(body, pin), wheels);
    }

    /// <summary>The truck's marker: a chevron pointing up the picture.</summary>
    public static float Chevron(Vector2 p)
    {
        ReadOnlySpan<Vector2> shape = [new(0.5f, 0.04f), new(0.9f, 0.94f), new(0.5f, 0.74f), new(0.1f, 0.94f)];
        return IconPainter.Polygon(p, shape);
    }

    /// <summary>
    /// A badge: a rounded square in <paramref name="colour"/> with the dark rim, and the glyph in white
    /// over a soft shade a little below it.
    /// </summary>
    public static void Badge(IconPainter painter, Color colour, Func<Vector2, float> glyph)
    {
        ArgumentNullException.ThrowIfNull(painter);
        var c = new Vector2(0.5f);
        painter.Fill(p => IconPainter.RoundedBox(p, c, new Vector2(0.48f), 0.19f), Rim);
        painter.Fill(p => IconPainter.RoundedBox(p, c, new Vector2(0.43f), 0.15f), colour);
        Glyph(painter, glyph);
    }

    /// <summary>The glyph alone in white (with its shade), for a widget to tint.</summary>
    public static void Glyph(IconPainter painter, Func<Vector2, float> glyph)
    {
        ArgumentNullException.ThrowIfNull(painter);
        var drop = new Vector2(0f, 0.02f);
        painter.Fill(p => glyph(p - drop), GlyphShade);
        painter.Fill(glyph, White);
    }

    /// <summary>A picture of the glyph alone, <paramref name="size"/> pixels a side.</summary>
    public static Texture Picture(string name, Func<Vector2, float> glyph, int size = 64)
    {
        var painter = new IconPainter(size);
        Glyph(painter, glyph);
        return painter.ToTexture(name);
    }
}
