namespace Tarnwick.Game;

/// <summary>What a rescue asks of the traffic: every car back to its pool (the spawner then places new ones).</summary>
public interface ITrafficRecycling
{
    void ReturnAllCarsInPull();
}
