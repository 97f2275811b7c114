using System.Numerics;

namespace Tarnwick.Vehicles;

/// <summary>What a vehicle's body does when hit: dents, is restored, makes a crash.</summary>
public interface IBodyDeformation
{
    /// <summary>Dents the body around a world point after an impact of <paramref name="impact"/> m/s.</summary>
    void Deform(Vector3 worldPoint, Vector3 worldNormal, float impact);

    /// <summary>Puts the undamaged body back.</summary>
    void Restore();

    /// <summary>Crash sound and a puff at the contact.</summary>
    void PlayCrash(Vector3 worldPoint, float relativeSpeed);
}
