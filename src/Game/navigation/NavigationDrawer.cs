using System.Numerics;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;

/// <summary>
/// Draws the player's route as a line just above the road through the nodes ahead, from the
/// truck's projection onto the route's first link; that first point follows the truck every frame.
/// </summary>
public class NavigationDrawer : Behaviour
{
    /// <summary>Height of the line's points above the nodes.</summary>
    public const float LINE_HEIGHT = 0.4f;

    /// <summary>Most points drawn (the full map raises it).</summary>
    public int maxPointCount = 20;

    /// <summary>The route line.</summary>
    public LineRenderer? lineRenderer;

    /// <summary>The player's truck, set by <see cref="Init"/>.</summary>
    public Func<Transform?>? player;

    /// <summary>The points last drawn, or none.</summary>
    public Vector3[]? points;

    public Vector3 firstFromNodePos;
    public Vector3 firstToNodePos;

    // Kept between routes so that redrawing allocates only when the point limit grows.
    private Vector3[] buffer = new Vector3[20];
    private int pointCount;

    /// <summary>Number of points in <see cref="points"/> in use.</summary>
    public int PointCount => points is null ? 0 : pointCount;

    public void Init(Func<Transform?>? truck) => player = truck;

    public void SetMapPointCount(int size) => maxPointCount = size;

    /// <summary>Shows a new route (its links in driving order); reads the list only during the call.</summary>
    public void Redraw(List<Connection>? connections)
    {
        points = null;
        if (connections is null) return;
        if (connections.Count < 2) return;
        var n = Math.Min(maxPointCount, connections.Count);
        if (buffer.Length < n) buffer = new Vector3[n];
        points = buffer;
        pointCount = n;
        firstFromNodePos = connections[0].FromNode.Position;
        firstToNodePos = connections[0].ToNode.Position;
        points[0] = ClosestPointOnLine(firstFromNodePos, firstToNodePos, TruckPosition());
        for (var i = 0; i < n - 1; i++) points[i + 1] = connections[i].ToNode.Position + new Vector3(0f, LINE_HEIGHT, 0f);
        lineRenderer?.SetPositions(points.AsSpan(0, n));
    }

    public void Clear()
    {
        points = null;
        if (lineRenderer is null) return;
        lineRenderer.PositionCount = 1;
        lineRenderer.SetPosition(0, Vector3.Zero);
    }

    public override void Update()
    {
        if (points is null || pointCount < 2) return;
        var first = ClosestPointOnLine(firstFromNodePos, firstToNodePos, TruckPosition());
        points[0] = first;
        if (lineRenderer is not null && lineRenderer.PositionCount > 0) lineRenderer.SetPosition(0, first);
    }

    /// <summary>
    /// The point of the line through <paramref name="a"/> and <paramref name="b"/> nearest to
    /// <paramref name="p"/>, or <paramref name="b"/> once <paramref name="p"/> is farther from
    /// <paramref name="a"/> than <paramref name="b"/> is.
    /// </summary>
    public static Vector3 ClosestPointOnLine(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        if ((p - a).Length() > ab.Length()) return b;
        var lengthSquared = ab.LengthSquared();
        if (lengthSquared <= 0f) return a;
        var t = Vector3.Dot(ab, p - a) / lengthSquared;
        return a + ab * t;
    }

    private Vector3 TruckPosition()
    {
        var t = player?.Invoke();
        return t is null || t.IsDestroyed ? firstFromNodePos : t.Position;
    }
}
