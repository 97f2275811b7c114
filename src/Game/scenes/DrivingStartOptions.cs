using Tarnwick.Pathfinding;
using Tarnwick.Platform.Assets;

namespace Tarnwick.Game;

/// <summary>How the tester asked the driving scene to start (from the command line); a runtime service.</summary>
public sealed class DrivingStartOptions
{
    /// <summary>The city to start in instead of the saved one (and saved as the current city); null keeps the saved one.</summary>
    public string? City { get; init; }

    /// <summary>Null when <paramref name="city"/> is a city of the world, else the error to show, naming only the nearest city.</summary>
    public static string? CheckCity(WorldCatalogue world, string city)
    {
        ArgumentNullException.ThrowIfNull(world);
        string? nearest = null;
        var best = int.MaxValue;
        foreach (var c in world.Cities)
        {
            if (string.Equals(c.name, city, StringComparison.Ordinal)) return null;
            var d = AssetLoader.EditDistance(city, c.name);
            if (d < best)
            {
                best = d;
                nearest = c.name;
            }
        }
        return nearest is null
            ? $"--city: the world has no cities, so there is no '{city}'."
            : $"--city: there is no city '{city}'; the nearest is '{nearest}'.";
    }
}
