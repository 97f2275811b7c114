using System.Numerics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Rendering;

/// <summary>A polyline drawn as a flat ribbon of <see cref="Width"/> turned towards the camera (route lines).</summary>
public sealed class LineRenderer : Behaviour
{
    private RenderWorld? world;
    private Vector3[] points = new Vector3[8];
    private int count;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>Sets both end colours.</summary>
    public Color Color
    {
        get => StartColor;
        set
        {
            StartColor = value;
            EndColor = value;
        }
    }

    public float Width { get; set; } = 0.5f;

    /// <summary>Points are world positions when true, else local to the object.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    /// <summary>Lifts the ribbon off the ground towards the camera to avoid flicker with the road (m).</summary>
    public float DepthOffset { get; set; } = 0.05f;

    public int PositionCount
    {
        get => count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A line cannot have a negative number of points.");
            EnsureCapacity(value);
            count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {count} points.");
        points[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {count} points.");
        return points[index];
    }

    /// <summary>Replaces all points (copied; the line keeps its buffer, so repeated updates do not allocate).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        EnsureCapacity(positions.Length);
        positions.CopyTo(points);
        count = positions.Length;
    }

    public void SetPositions(IReadOnlyList<Vector3> positions)
    {
        EnsureCapacity(positions.Count);
        for (var i = 0; i < positions.Count; i++) points[i] = positions[i];
        count = positions.Count;
    }

    /// <summary>The points in use (valid until the next change).</summary>
    public ReadOnlySpan<Vector3> Positions => points.AsSpan(0, count);

    private void EnsureCapacity(int n)
    {
        if (n <= points.Length) return;
        Array.Resize(ref points, Math.Max(n, points.Length * 2));
    }

    public override void OnEnable()
    {
        world = RenderWorld.Of(GameObject);
        world.Add(world.Lines, this);
    }

    public override void OnDisable() => world?.Remove(world.Lines, this);
}
