namespace Tarnwick.Platform.Hosting;

/// <summary>An exception the game threw inside a frame, surfaced by the headless host.</summary>
public sealed class GameException : Exception
{
    public GameException(string message, Exception inner) : base(message, inner) { }
}
