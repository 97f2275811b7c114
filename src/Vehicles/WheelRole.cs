namespace Tarnwick.Vehicles;

/// <summary>What a wheel does for its vehicle; a wheel may do several things at once.</summary>
[Flags]
public enum WheelRole
{
    /// <summary>Rolls and carries load only.</summary>
    None = 0,
    Steered = 1,
    Driven = 2,
    /// <summary>Takes the service brake.</summary>
    Braked = 4,
}
