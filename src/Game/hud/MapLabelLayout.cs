using System.Numerics;
using Tarnwick.Platform.UI;

namespace Tarnwick.Game;

/// <summary>
/// Places name labels on a map picture one after the other, each at the free spot nearest the
/// one it asks for: clear of the labels placed before it, of the obstacles (icons, buttons) and
/// inside the picture. A label for a place on the picture searches round its spot; a label for a
/// place beyond the picture's edge sits on the edge where the way there leaves it, and slides
/// along the edge when that is taken. Obstacles are rectangles (icons, buttons) and lines (the
/// route, streets), which a label keeps <c>gap</c> away from. Coordinates are the picture's (y-up),
/// any origin.
/// </summary>
public static class MapLabelLayout
{
    /// <summary>
    /// One label: <paramref name="Spot"/> is where its centre should be; for a label
    /// <paramref name="OnEdge"/> it is the place beyond the edge, seen from the picture's centre.
    /// </summary>
    public readonly record struct Label(Vector2 Spot, Vector2 Size, bool OnEdge);

    /// <summary>A line on the picture a label must not cover.</summary>
    public readonly record struct Line(Vector2 From, Vector2 To);

    // How far the search goes round an inside spot, in steps of half a label.
    private const int InsideRings = 6;

    /// <summary>
    /// Places <paramref name="labels"/> in order into <paramref name="placed"/>; <paramref name="gap"/> is the
    /// free space kept between a label and anything else. A label with no free spot takes its own
    /// spot (true is returned only when every label found a free one).
    /// </summary>
    public static bool Place(ReadOnlySpan<Label> labels, ReadOnlySpan<UIRect> obstacles, UIRect bounds, float gap, Span<UIRect> placed) =>
        Place(labels, obstacles, [], bounds, gap, placed);

    /// <summary>As above, also keeping clear of <paramref name="lines"/>.</summary>
    public static bool Place(ReadOnlySpan<Label> labels, ReadOnlySpan<UIRect> obstacles, ReadOnlySpan<Line> lines, UIRect bounds, float gap, Span<UIRect> placed)
    {
        var allFree = true;
        for (var i = 0; i < labels.Length; i++)
        {
            var label = labels[i];
            var inner = Inset(bounds, label.Size / 2f + new Vector2(gap));
            var first = label.OnEdge ? OnBorder(inner, label.Spot) : Clamp(inner, label.Spot);
            var found = label.OnEdge
                ? AlongEdge(inner, first, label.Size, gap, obstacles, lines, placed[..i], out var at)
                : AroundSpot(inner, first, label.Size, gap, obstacles, lines, placed[..i], out at);
            allFree &= found;
            placed[i] = Centred(found ? at : first, label.Size);
        }
        return allFree;
    }

    /// <summary>Which edge of <paramref name="bounds"/> a rectangle lies nearest: 0 right, 1 top, 2 left, 3 bottom.</summary>
    public static int NearestEdge(UIRect bounds, UIRect r)
    {
        Span<float> d = [bounds.Right - r.Right, bounds.Top - r.Top, r.X - bounds.X, r.Y - bounds.Y];
        var best = 0;
        for (var k = 1; k < 4; k++)
        {
            if (d[k] < d[best]) best = k;
        }
        return best;
    }

    // The search round an inside spot: cells of half a label's width and a label's height, nearest first.
    private static readonly (int X, int Y)[] Cells = BuildCells();

    private static (int X, int Y)[] BuildCells()
    {
        var cells = new List<(int X, int Y)>();
        for (var x = -InsideRings; x <= InsideRings; x++)
        {
            for (var y = -InsideRings; y <= InsideRings; y++) cells.Add((x, y));
        }
        // Nearest first; between equals, a move up or down before one to the side, and up before down.
        return cells.OrderBy(c => c.X * c.X + c.Y * c.Y).ThenBy(c => Math.Abs(c.X)).ThenBy(c => -c.Y).ThenBy(c => -c.X).ToArray();
    }

    private static bool AroundSpot(UIRect inner, Vector2 spot, Vector2 size, float gap, ReadOnlySpan<UIRect> obstacles, ReadOnlySpan<Line> lines, ReadOnlySpan<UIRect> placed, out Vector2 at)
    {
        var step = new Vector2(size.X / 2f + gap, size.Y + gap);
        foreach (var (x, y) in Cells)
        {
            at = Clamp(inner, spot + new Vector2(x * step.X, y * step.Y));
            if (IsFree(Centred(at, size), gap, obstacles, lines, placed)) return true;
        }
        at = spot;
        return false;
    }

    private static bool AlongEdge(UIRect inner, Vector2 start, Vector2 size, float gap, ReadOnlySpan<UIRect> obstacles, ReadOnlySpan<Line> lines, ReadOnlySpan<UIRect> placed, out Vector2 at)
    {
        var perimeter = 2f * (inner.Width + inner.Height);
        var t0 = PerimeterParameter(inner, start);
        var step = MathF.Max(4f, MathF.Min(size.X, size.Y) / 2f);
        var steps = (int)(perimeter / step / 2f) + 1;
        for (var k = 0; k <= steps; k++)
        {
            for (var s = 1; s >= -1; s -= 2)
            {
                at = PerimeterPoint(inner, t0 + s * k * step);
                if (IsFree(Centred(at, size), gap, obstacles, lines, placed)) return true;
                if (k == 0) break;
            }
        }
        at = start;
        return false;
    }

    private static bool IsFree(UIRect r, float gap, ReadOnlySpan<UIRect> obstacles, ReadOnlySpan<Line> lines, ReadOnlySpan<UIRect> placed)
    {
        foreach (var o in obstacles)
        {
            if (Overlap(r, o, gap)) return false;
        }
        foreach (var l in lines)
        {
            if (Crosses(r, l, gap)) return false;
        }
        foreach (var p in placed)
        {
            if (Overlap(r, p, gap)) return false;
        }
        return true;
    }

    /// <summary>True when the rectangles come nearer than <paramref name="gap"/>.</summary>
    public static bool Overlap(UIRect a, UIRect b, float gap) =>
        a.X < b.Right + gap && b.X < a.Right + gap && a.Y < b.Top + gap && b.Y < a.Top + gap;

    /// <summary>True when the line comes nearer the rectangle than <paramref name="gap"/> (the rectangle grown by it is cut by the line).</summary>
    public static bool Crosses(UIRect r, Line line, float gap)
    {
        var min = new Vector2(r.X - gap, r.Y - gap);
        var max = new Vector2(r.Right + gap, r.Top + gap);
        var d = line.To - line.From;
        // Clip the line's parameter range to the slab of each axis in turn.
        float t0 = 0f, t1 = 1f;
        for (var axis = 0; axis < 2; axis++)
        {
            var p = axis == 0 ? line.From.X : line.From.Y;
            var v = axis == 0 ? d.X : d.Y;
            var lo = axis == 0 ? min.X : min.Y;
            var hi = axis == 0 ? max.X : max.Y;
            if (MathF.Abs(v) < 1e-6f)
            {
                if (p < lo || p > hi) return false;
                continue;
            }
            var a = (lo - p) / v;
            var b = (hi - p) / v;
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            if (t0 > t1) return false;
        }
        return true;
    }

    private static UIRect Centred(Vector2 c, Vector2 size) => new(c.X - size.X / 2f, c.Y - size.Y / 2f, size.X, size.Y);

    private static UIRect Inset(UIRect r, Vector2 by)
    {
        var w = MathF.Max(0f, r.Width - 2f * by.X);
        var h = MathF.Max(0f, r.Height - 2f * by.Y);
        return new UIRect(r.Center.X - w / 2f, r.Center.Y - h / 2f, w, h);
    }

    private static Vector2 Clamp(UIRect r, Vector2 p) => new(Math.Clamp(p.X, r.X, r.Right), Math.Clamp(p.Y, r.Y, r.Top));

    /// <summary>Where the way from the rectangle's centre to <paramref name="far"/> crosses its border.</summary>
    private static Vector2 OnBorder(UIRect r, Vector2 far)
    {
        var c = r.Center;
        var d = far - c;
        if (d.LengthSquared() < 1e-6f) return new Vector2(c.X, r.Top);
        var sx = MathF.Abs(d.X) > 1e-6f ? r.Width / 2f / MathF.Abs(d.X) : float.MaxValue;
        var sy = MathF.Abs(d.Y) > 1e-6f ? r.Height / 2f / MathF.Abs(d.Y) : float.MaxValue;
        return Clamp(r, c + d * MathF.Min(sx, sy));
    }

    // The border as a loop from the bottom-left corner: along the bottom, up the right side, back along the top, down the left.
    private static float PerimeterParameter(UIRect r, Vector2 p)
    {
        var w = r.Width;
        var h = r.Height;
        Span<float> d = [p.Y - r.Y, r.Right - p.X, r.Top - p.Y, p.X - r.X];
        var side = 0;
        for (var k = 1; k < 4; k++)
        {
            if (MathF.Abs(d[k]) < MathF.Abs(d[side])) side = k;
        }
        return side switch
        {
            0 => p.X - r.X,
            1 => w + (p.Y - r.Y),
            2 => w + h + (r.Right - p.X),
            _ => 2f * w + h + (r.Top - p.Y),
        };
    }

    private static Vector2 PerimeterPoint(UIRect r, float t)
    {
        var w = r.Width;
        var h = r.Height;
        var perimeter = 2f * (w + h);
        if (perimeter <= 0f) return r.Center;
        t %= perimeter;
        if (t < 0f) t += perimeter;
        if (t < w) return new Vector2(r.X + t, r.Y);
        t -= w;
        if (t < h) return new Vector2(r.Right, r.Y + t);
        t -= h;
        if (t < w) return new Vector2(r.Right - t, r.Top);
        t -= w;
        return new Vector2(r.X, r.Top - t);
    }
}
