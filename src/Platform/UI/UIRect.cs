using System.Numerics;

namespace Tarnwick.Platform.UI;

/// <summary>An axis-aligned rectangle; X/Y is the corner with the smallest coordinates (bottom-left in layout space, which is y-up; top-left in window pixels, which are y-down).</summary>
public readonly record struct UIRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public float Right => X + Width;

    /// <summary>The larger y (the top edge in layout space, the bottom edge in window pixels).</summary>
    public float Top => Y + Height;

    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X <= X + Width && p.Y <= Y + Height;

    public static UIRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>The overlap of two rectangles (empty, at the first's corner, when they do not meet).</summary>
    public UIRect Intersect(UIRect other)
    {
        var min = Vector2.Max(Min, other.Min);
        var max = Vector2.Min(Max, other.Max);
        if (max.X < min.X || max.Y < min.Y) return new UIRect(min.X, min.Y, 0, 0);
        return FromMinMax(min, max);
    }

    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##}×{Height:0.##})";
}
