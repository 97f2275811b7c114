namespace Tarnwick.Game;

/// <summary>The body styles traffic is drawn in.</summary>
public enum TrafficCarShape
{
    Hatchback,
    Sedan,
    Van,
    Bus,
}
