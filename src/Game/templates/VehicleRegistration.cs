using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.Vehicles;

namespace Tarnwick.Game;

/// <summary>The tractor, the semi-trailer and the car as object templates.</summary>
public sealed class VehicleRegistration : IGameRegistration
{
    public int Order => 200;

    public void Register(GameRuntime runtime)
    {
        var loader = AssetLoader.Of(runtime);
        loader.RegisterTemplate(VehicleTemplates.Tractor, VehicleTemplates.BuildTractor);
        loader.RegisterTemplate(VehicleTemplates.SemiTrailer, root => VehicleTemplates.BuildSemiTrailer(root));
        loader.RegisterTemplate(VehicleTemplates.Car, VehicleTemplates.BuildCar);
    }
}
