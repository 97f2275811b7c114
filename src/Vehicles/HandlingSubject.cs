using System.Numerics;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Hosting;

namespace Tarnwick.Vehicles;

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

    /// <summary>A truck description, solo or with a trailer description loaded to <paramref name="trailerMass"/> kg.</summary>
    public static HandlingSubject For(string name, VehicleDescription truck, VehicleDescription? trailer = null, float trailerMass = 0f)
    {
        ArgumentNullException.ThrowIfNull(truck);
        const string truckTemplate = "handling/truck", trailerTemplate = "handling/trailer";
        return new HandlingSubject(name,
            host =>
            {
                if (!host.Templates.Contains(truckTemplate)) VehicleBuilder.Register(AssetLoader.Of(host.Runtime), truckTemplate, truck);
                return host.Templates.Instantiate(truckTemplate, Vector3.Zero, Quaternion.Identity).GetComponent<VehicleController>()!;
            },
            trailer is null ? null : host =>
            {
                if (!host.Templates.Contains(trailerTemplate)) VehicleBuilder.Register(AssetLoader.Of(host.Runtime), trailerTemplate, trailer);
                return host.Templates.Instantiate(trailerTemplate, new Vector3(0f, 0f, -60f), Quaternion.Identity).GetComponent<TrailerCoupling>()!;
            },
            trailer is null ? 0f : trailerMass);
    }
}
