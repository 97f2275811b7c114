namespace Tarnwick.Game;

/// <summary>Stops and restarts game time, for the parts below the scene that hold the game still.</summary>
public interface IGamePause
{
    void Pause();

    void Resume();
}
