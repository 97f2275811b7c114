namespace Tarnwick.Game;

/// <summary>The trucks and trailers as the content file "vehicles.json" holds them.</summary>
public sealed class VehicleCatalogue
{
    public Truck[] trucks = Array.Empty<Truck>();
    public Trailer[] trailers = Array.Empty<Trailer>();
}
