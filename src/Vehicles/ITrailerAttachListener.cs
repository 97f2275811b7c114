namespace Tarnwick.Vehicles;

/// <summary>Whoever wants to hear that a trailer coupled (registered on the trailer's kingpin).</summary>
public interface ITrailerAttachListener
{
    void TrailerAttached();
}
