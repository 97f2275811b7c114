using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>
/// What a new player starts with that the content decides: the start city, which the world
/// registration takes from the world catalogue. The saved data reads it here, below the world.
/// </summary>
public sealed class NewGameDefaults
{
    public NewGameDefaults(string city)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(city);
        City = city;
    }

    /// <summary>The city a new player starts in (and an empty saved city is repaired to).</summary>
    public string City { get; }

    /// <summary>The defaults of the current runtime; set when the game is composed.</summary>
    public static NewGameDefaults Current =>
        GameRuntime.Current.GetService<NewGameDefaults>()
        ?? throw new InvalidOperationException("No start city: it comes from the world catalogue, registered when the game is composed (GameScenes.Register).");
}
