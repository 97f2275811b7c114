/*
 * Turns the vehicle catalogue into loader entries at start-up. The instance Register finds the
 * loader and reads the catalogue, then hands both to the static one, which registers the cargo
 * loads and then each trailer in catalogue order. Templates and pictures are stored as callbacks,
 * so a trailer is put together only when its address is asked for, while the meshes they share are
 * prepared here.
 */
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Runtime;
using Tarnwick.Vehicles;

namespace Tarnwick.Game;

/// <summary>
/// Every trailer of the vehicle catalogue as templates and pictures: the haul trailer under its
/// <c>asset</c>, the garage's display model under its <c>model</c>, and its offer-row pictures,
/// drawn from the display model (with a flatbed's load) when first shown; plus the flatbed loads.
/// </summary>
public sealed class TrailerRegistration : IGameRegistration
{
    public int Order => 210;

    public void Register(GameRuntime runtime) => Register(AssetLoader.Of(runtime), CatalogueFiles.LoadVehicles(ContentFolder.Default.Path));

    public static void Register(AssetLoader loader, VehicleCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(loader);
        ArgumentNullException.ThrowIfNull(catalogue);
        // Checked before the first registration, so an empty catalogue leaves the loader
        // untouched.
        if (catalogue.trailers.Length == 0) throw new InvalidDataException("The vehicle catalogue lists no trailer: every haul needs one, and trailer 0 is every player's own.");
        VehicleTemplates.SemiTrailerDescription.Validate();
        foreach (var (address, build) in CargoLoads.All())
        {
            var draw = build;
            var name = address;
            _ = ArtParts.Shared(name, draw);
            loader.RegisterTemplate(address, root => CargoLoads.Build(root, name, draw));
        }
        for (var i = 0; i < catalogue.trailers.Length; i++)
        {
            var trailer = catalogue.trailers[i];
            // Counts the earlier entries of the same kind: DryFreight, Fuel, DryFreight get
            // variants 0, 0 and 1. Reordering the catalogue can therefore change a trailer's
            // colours.
            var variant = 0;
            for (var k = 0; k < i; k++)
            {
                if (catalogue.trailers[k].trailerType == trailer.trailerType) variant++;
            }
            RegisterTrailer(loader, trailer, variant);
        }
    }

    private static void RegisterTrailer(AssetLoader loader, Trailer trailer, int variant)
    {
        var type = trailer.trailerType;
        TrailerArt.Prepare(type, variant);
        loader.RegisterTemplate(trailer.asset!, root =>
        {
            // Build must come before Dress, which looks for wheel colliders under the root to
            // choose between rolling and fixed wheels.
            VehicleBuilder.Build(root, VehicleTemplates.SemiTrailerDescription);
            TrailerArt.Dress(root, type, variant);
            if (TrailerArt.LoadOffset(type) is { } offset)
            {
                var loads = root.AddComponent<TrailerCargoRandomChoice>();
                loads.loadOffset = offset;
                loads.constructionCargo = CargoLoads.Construction;
                loads.farmingCargo = CargoLoads.Farming;
                loads.militaryCargo = CargoLoads.Military;
            }
        });
        // The pictures are drawn from the display model, so an entry without one gets neither.
        if (trailer.model is not { Length: > 0 } model) return;
        loader.RegisterTemplate(model, root => TrailerArt.Dress(root, type, variant));
        if (trailer.defaultSprite is { Length: > 0 } picture)
            loader.RegisterPicture(picture, () => TrailerPictureShot.Take(model, null, picture));
        foreach (var entry in trailer.spritesForCargo ?? [])
        {
            if (entry.sprite is not { Length: > 0 } address) continue;
            // The picture uses the first load of the cargo's list, while a haul draws one at
            // random.
            var load = LoadShown(type, entry.type);
            // The default offset is reached only by closed kinds, whose load is null, so it moves
            // nothing.
            loader.RegisterPicture(address, () => TrailerPictureShot.Take(model, load, address, TrailerArt.LoadOffset(type) ?? default));
        }
    }

    /// <summary>The load an open trailer shows in the picture of a cargo; the closed kinds show their body alone.</summary>
    public static string? LoadShown(TrailerType type, Cargo cargo) => TrailerArt.LoadOffset(type) is null ? null : cargo switch
    {
        Cargo.ConstuctionMaterials => CargoLoads.Construction[0],
        Cargo.FarmingEquipment => CargoLoads.Farming[0],
        Cargo.MilitaryEquipment => CargoLoads.Military[0],
        _ => null,
    };
}
