using System.Numerics;
using Tarnwick.Platform.Rendering;

namespace Tarnwick.UI;

/// <summary>
/// Paints flat icons from distance fields, anti-aliased by one pixel: shapes are given in a unit
/// square (x right, y down), each painted over what is there with its colour.
/// </summary>
public sealed class IconPainter
{
    private readonly Color[] pixels;

    public IconPainter(int size)
    {
        if (size < 8) throw new ArgumentOutOfRangeException(nameof(size), "An icon needs at least 8 pixels a side.");
        Size = size;
        pixels = new Color[size * size];
    }

    public int Size { get; }

    /// <summary>Paints where <paramref name="distance"/> (in unit-square lengths, negative inside) is below 0.</summary>
    public void Fill(Func<Vector2, float> distance, Color color) => Fill(distance, _ => color);

    /// <summary>As <see cref="Fill(Func{Vector2, float}, Color)"/>, with the colour depending on the point (gradients).</summary>
    public void Fill(Func<Vector2, float> distance, Func<Vector2, Color> color)
    {
        var pixel = 1f / Size;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var p = new Vector2((x + 0.5f) * pixel, (y + 0.5f) * pixel);
                var coverage = Math.Clamp(0.5f - distance(p) / pixel, 0f, 1f);
                if (coverage <= 0f) continue;
                var c = color(p);
                var a = c.A * coverage;
                ref var dst = ref pixels[y * Size + x];
                var outA = a + dst.A * (1f - a);
                if (outA <= 0f) continue;
                dst = new Color(
                    (c.R * a + dst.R * dst.A * (1f - a)) / outA,
                    (c.G * a + dst.G * dst.A * (1f - a)) / outA,
                    (c.B * a + dst.B * dst.A * (1f - a)) / outA,
                    outA);
            }
        }
    }

    public Texture ToTexture(string name) => Texture.FromPixels(name, Size, Size, (Color[])pixels.Clone());

    public Color PixelAt(int x, int y) => pixels[y * Size + x];

    // ---- distance functions ----

    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    /// <summary>A stroke of width 2·<paramref name="half"/> from <paramref name="a"/> to <paramref name="b"/>, with round ends.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float half)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - half;
    }

    /// <summary>A ring of radius <paramref name="radius"/> and half width <paramref name="half"/>.</summary>
    public static float Ring(Vector2 p, Vector2 centre, float radius, float half) => MathF.Abs(Vector2.Distance(p, centre) - radius) - half;

    /// <summary>A box centred on <paramref name="centre"/> with half extents <paramref name="half"/> and rounded corners.</summary>
    public static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A closed polygon (either winding).</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }
}
