/*
 * Registers the tractor, semi-trailer and car by passing each template path and its description to
 * VehicleBuilder, using the asset loader obtained for the given runtime.
 */
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Runtime;
using Tarnwick.Vehicles;

namespace Tarnwick.Game;

/// <summary>The tractor, the semi-trailer and the car as object templates.</summary>
public sealed class VehicleRegistration : IGameRegistration
{
    public int Order => 200;

    public void Register(GameRuntime runtime)
    {
        var loader = AssetLoader.Of(runtime);
        // Path and description are separate constants paired by hand in these calls, so a
        // mismatched pair would still compile.
        VehicleBuilder.Register(loader, VehicleTemplates.Tractor, VehicleTemplates.TractorDescription);
        VehicleBuilder.Register(loader, VehicleTemplates.SemiTrailer, VehicleTemplates.SemiTrailerDescription);
        VehicleBuilder.Register(loader, VehicleTemplates.Car, VehicleTemplates.CarDescription);
    }
}
