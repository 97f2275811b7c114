using Tarnwick.Platform.Hosting;

namespace Tarnwick.Platform.Vehicles;

/// <summary>
/// A rig for the handling ground: how to put its truck (and, with a trailer mass above zero, a
/// trailer of that mass) into an empty headless world.
/// </summary>
/// <param name="Name">What the figures are printed under.</param>
/// <param name="SpawnTruck">Puts the truck at the origin facing north.</param>
/// <param name="SpawnTrailer">Puts a trailer anywhere; the ground moves it to where it belongs.</param>
/// <param name="TrailerMass">Trailer mass in kg; 0 drives solo.</param>
public sealed record HandlingSubject(
    string Name,
    Func<HeadlessHost, VehicleController> SpawnTruck,
    Func<HeadlessHost, TrailerCoupling>? SpawnTrailer,
    float TrailerMass)
{
    public bool HasTrailer => SpawnTrailer is not null && TrailerMass > 0f;
}
