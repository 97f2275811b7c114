namespace Tarnwick.WorldGen;

/// <summary>The short description WorldGen turns into the world file.</summary>
public sealed class WorldOutline
{
    /// <summary>Metres per grid step.</summary>
    public float CellSize { get; set; } = 100f;
    public string DefaultCity { get; set; } = string.Empty;
    public List<CityOutline> Cities { get; set; } = new();
    public List<RoadOutline> Roads { get; set; } = new();
}
