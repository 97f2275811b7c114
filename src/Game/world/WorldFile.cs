namespace Tarnwick.Pathfinding;

/// <summary>The world file ("world.json"): the cities and the roads between them.</summary>
public sealed class WorldFile
{
    public string DefaultCity { get; set; } = string.Empty;
    public List<CityDefinition> Cities { get; set; } = new();
    public List<RoadDefinition> Roads { get; set; } = new();
}
