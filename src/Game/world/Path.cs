namespace Tarnwick.Pathfinding;

/// <summary>One road between two cities, authored from <see cref="city1"/> and driven both ways.</summary>
public sealed class Path
{
    public City city1 = null!;
    public CardinalDirection startFromDirectionCity1;
    public City city2 = null!;
    public PathSegment[]? segments;

    /// <summary>Display name used in logs and errors.</summary>
    public string name = string.Empty;

    /// <summary>Length from the centre of <see cref="city1"/> to the centre of <see cref="city2"/>.</summary>
    public float GetDistance()
    {
        if (segments is null) return 0f;
        var distance = 0f;
        distance += HalfExtentAcross(city1, startFromDirectionCity1);
        if (segments.Length >= 2) distance += HalfExtentAcross(city2, segments[^1].outputDirection);
        foreach (var entry in segments) distance += entry.segment.roadLength;
        return distance;
    }

    private static float HalfExtentAcross(Segment city, CardinalDirection side) =>
        side is CardinalDirection.North or CardinalDirection.South ? city.width / 2f : city.length / 2f;

    public override string ToString() => string.IsNullOrEmpty(name) ? $"{city1?.name}-{city2?.name}" : name;
}
