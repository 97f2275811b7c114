namespace Tarnwick.Platform.Physics;

/// <summary>How a value given to <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> acts.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, over the step.</summary>
    Force = 0,

    /// <summary>An acceleration in m/s², over the step, whatever the mass.</summary>
    Acceleration = 5,

    /// <summary>An impulse in N·s, at once.</summary>
    Impulse = 1,

    /// <summary>A change of velocity in m/s, at once, whatever the mass.</summary>
    VelocityChange = 2,
}
