using Tarnwick.Platform.Runtime;

namespace Tarnwick.Vehicles;

/// <summary>The active fifth wheels of a runtime, which trailers look for.</summary>
internal sealed class CouplingRegistry
{
    public static CouplingRegistry Current => GameRuntime.Current.GetOrCreateService(static _ => new CouplingRegistry());

    public readonly List<TrailerAttachPoint> fifthWheels = new();
}
