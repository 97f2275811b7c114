using Tarnwick.Platform.Runtime;

namespace Tarnwick.Vehicles;

/// <summary>
/// A coupling point: the fifth wheel on a tractor, or the kingpin on a trailer (a child of the
/// trailer's object). A listener registered on a trailer's kingpin is told when that trailer
/// couples.
/// </summary>
public sealed class TrailerAttachPoint : Behaviour
{
    /// <summary>True on a trailer's kingpin, false on a tractor's fifth wheel.</summary>
    public bool isTrailer;

    /// <summary>Told each time the trailer couples (a kingpin's listener).</summary>
    public ITrailerAttachListener? listener;

    /// <summary>Raised with the coupling each time the trailer couples.</summary>
    public GameEvent<TrailerCoupling> Attached { get; } = new();

    /// <summary>The vehicle a fifth wheel belongs to.</summary>
    public VehicleController? Vehicle => isTrailer ? null : GameObject.GetComponentInParent<VehicleController>();

    public override void OnEnable()
    {
        if (!isTrailer) CouplingRegistry.Current.fifthWheels.Add(this);
    }

    public override void OnDisable() => CouplingRegistry.Current.fifthWheels.Remove(this);

    internal void NotifyAttached(TrailerCoupling coupling)
    {
        listener?.TrailerAttached();
        Attached.Raise(coupling);
    }
}
