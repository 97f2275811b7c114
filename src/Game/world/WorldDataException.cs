namespace Tarnwick.Pathfinding;

/// <summary>The world or piece file is not valid; the message names the road or city and what is wrong.</summary>
public sealed class WorldDataException : Exception
{
    public WorldDataException(string message) : base(message) { }

    public WorldDataException(string message, Exception inner) : base(message, inner) { }

    /// <summary>The file at fault when it is not the world file itself (the road pieces).</summary>
    public string? FileName { get; init; }
}
