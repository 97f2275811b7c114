namespace Tarnwick.Pathfinding;

/// <summary>A city of the network; its <see cref="Segment.name"/> is also the name of its scene.</summary>
public class City : Segment
{
    public string localizationKeyName = string.Empty;
}
