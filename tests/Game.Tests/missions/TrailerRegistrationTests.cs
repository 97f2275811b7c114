/*
 * Instantiates the trailers of the real vehicle catalogue in a real world and checks that the
 * parts other code relies on are there. The first test runs once per catalogue entry and covers
 * coupling, body, display model and pictures. The second puts loads on the open trailers, and the
 * last makes sure that registration refuses a catalogue with no trailers.
 */
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Rendering;
using Tarnwick.Vehicles;

namespace Tarnwick.Game.Tests.Missions;

/// <summary>Every catalogue trailer as the game composes it: the haul trailer, its display model and its pictures.</summary>
public sealed class TrailerRegistrationTests : IDisposable
{
    private readonly WorldRig world = new();
    /// <summary>
    /// Static because the test data below is static and needs the trailer count before any
    /// instance, and so any world, exists.
    /// </summary>
    private static readonly VehicleCatalogue Catalogue = CatalogueFiles.LoadVehicles(WorldRig.ContentDirectory);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Passes indices instead of trailers, so a new catalogue entry gets its own case without a
    /// change here.
    /// </summary>
    public static TheoryData<int> Trailers() => new(Enumerable.Range(0, Catalogue.trailers.Length));

    [Theory]
    [MemberData(nameof(Trailers))]
    public void Each_trailer_couples_carries_its_look_and_has_its_pictures(int index)
    {
        var entry = Catalogue.trailers[index];
        var loader = AssetLoader.Of(world.Runtime);
        var trailer = world.Host.Templates.Instantiate(entry.asset!);
        var coupling = trailer.GetComponent<TrailerCoupling>()!;
        Assert.True(coupling.Kingpin.isTrailer);
        Assert.NotNull(trailer.Transform.Find(TrailerArt.BodyName)?.GameObject.GetComponent<MeshRenderer>());
        // Compares both ways: the two open kinds must have the cargo chooser, and a closed trailer
        // must not.
        Assert.Equal(entry.trailerType is TrailerType.FlatbedTrailer or TrailerType.LowLoader, trailer.GetComponent<TrailerCargoRandomChoice>() is not null);

        var model = world.Host.Templates.Instantiate(entry.model!);
        // The display model must have no rigid body, so physics does not move it.
        Assert.Null(model.GetComponent<Tarnwick.Platform.Physics.Rigidbody>());
        // An entry without cargo pictures has a null list, which counts as empty, leaving the
        // default picture to check.
        foreach (var picture in new[] { entry.defaultSprite! }.Concat((entry.spritesForCargo ?? []).Select(s => s.sprite!)))
        {
            Assert.NotNull(loader.GetPicture(picture).RenderTexture);
            // Each picture obtained is released again, so the check for leftover stages below does
            // not run with pictures still held.
            loader.ReleasePicture(picture);
        }
        // The stages that drew them go again even where nothing draws.
        world.Frames(TrailerPictureShot.MaxFrames + 2);
        Assert.DoesNotContain(world.Runtime.Scenes.ActiveScene!.RootObjects, o => o.Name.StartsWith("picture stage", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(TrailerType.FlatbedTrailer, Cargo.ConstuctionMaterials)]
    [InlineData(TrailerType.FlatbedTrailer, Cargo.FarmingEquipment)]
    [InlineData(TrailerType.FlatbedTrailer, Cargo.MilitaryEquipment)]
    [InlineData(TrailerType.LowLoader, Cargo.MilitaryEquipment)]
    public void An_open_trailer_takes_a_load_of_its_cargo_on_its_deck_and_other_cargo_leaves_it_bare(TrailerType type, Cargo cargo)
    {
        var open = world.Host.Templates.Instantiate(Catalogue.trailers.First(t => t.trailerType == type).asset!);
        var loads = open.GetComponent<TrailerCargoRandomChoice>()!;
        // Logs belong on neither open trailer, so this call must leave the deck empty. It also
        // gives the next call a bare trailer to start from.
        loads.SetRandomCargo(Cargo.Logs);
        Assert.Null(loads.CurrentLoad);
        loads.SetRandomCargo(cargo);
        var set = cargo switch { Cargo.ConstuctionMaterials => CargoLoads.Construction, Cargo.FarmingEquipment => CargoLoads.Farming, _ => CargoLoads.Military };
        Assert.Same(open.Transform, loads.CurrentLoad!.Transform.Parent);
        // The load is picked at random within its cargo's set, so the test asks for membership and
        // not for one particular mesh.
        Assert.Contains(loads.CurrentLoad.GetComponent<MeshRenderer>()!.Mesh!.Name, set);
        // It stands on the deck, not above or in it.
        var deck = type == TrailerType.LowLoader ? TrailerArt.WellTop : TrailerArt.DeckTop;
        // Compares the lowest point of the load's world bounds with the deck height above the
        // trailer's origin, allowing 0.1 units either way.
        Assert.Equal(open.Transform.Position.Y + deck, loads.CurrentLoad.GetComponent<MeshRenderer>()!.WorldBounds.Min.Y, 0.1f);
    }

    [Fact]
    public void A_catalogue_without_a_trailer_is_refused_at_load_saying_so()
    {
        // The trucks are filled in, so the missing trailers are what the message has to name.
        var e = Assert.Throws<InvalidDataException>(() => TrailerRegistration.Register(AssetLoader.Of(world.Runtime), new VehicleCatalogue { trucks = Catalogue.trucks }));
        Assert.Contains("no trailer", e.Message, StringComparison.Ordinal);
    }
}
