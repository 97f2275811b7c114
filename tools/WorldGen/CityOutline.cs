namespace Tarnwick.WorldGen;

/// <summary>A city of the outline: grid position of its centre, footprint and texts.</summary>
public sealed class CityOutline
{
    public string Name { get; set; } = string.Empty;
    public string Key { get; set; } = string.Empty;
    /// <summary>Grid position of the centre: [east, north] in cells.</summary>
    public int[] Grid { get; set; } = [0, 0];
    /// <summary>North–South extent in metres.</summary>
    public float Width { get; set; }
    /// <summary>West–East extent in metres.</summary>
    public float Length { get; set; }
    public Dictionary<string, string> Names { get; set; } = new();
}
