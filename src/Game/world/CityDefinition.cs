using System.Text.Json.Serialization;

namespace Tarnwick.Pathfinding;

/// <summary>One city of the world file: its name, footprint, where its centre lies and its texts.</summary>
public sealed class CityDefinition
{
    public string Name { get; set; } = string.Empty;
    public string LocalizationKey { get; set; } = string.Empty;
    /// <summary>North–South extent.</summary>
    public float Width { get; set; }
    /// <summary>West–East extent.</summary>
    public float Length { get; set; }
    /// <summary>World position of the centre (metres, east).</summary>
    public float X { get; set; }
    /// <summary>World position of the centre (metres, north).</summary>
    public float Z { get; set; }
    /// <summary>The city's name by language code ("en", "ru").</summary>
    public Dictionary<string, string> Names { get; set; } = new();

    [JsonIgnore]
    public string Asset => CityAddresses.For(Name);
}
