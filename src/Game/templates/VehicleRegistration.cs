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
        loader.RegisterTemplate(VehicleTemplates.Tractor, root => VehicleBuilder.Build(root, VehicleTemplates.TractorDescription));
        loader.RegisterTemplate(VehicleTemplates.SemiTrailer, root => VehicleBuilder.Build(root, VehicleTemplates.SemiTrailerDescription));
        loader.RegisterTemplate(VehicleTemplates.Car, root => VehicleBuilder.Build(root, VehicleTemplates.CarDescription));
    }
}
