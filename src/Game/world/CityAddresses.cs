namespace Tarnwick.Pathfinding;

/// <summary>Asset addresses of city scenes: "city/&lt;name&gt;", the scene itself named after the city.</summary>
public static class CityAddresses
{
    public const string Prefix = "city/";

    public static string For(string cityName) => Prefix + cityName;
}
