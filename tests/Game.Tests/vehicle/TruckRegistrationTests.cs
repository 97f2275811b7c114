/*
 * Checks that trucks are validated when they are registered, that catalogue addresses without a
 * template are reported by name, and that each truck spawns complete. The first two tests register
 * trucks on a bare headless host; the last takes its templates from a WorldRig.
 */
using System.Numerics;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Hosting;
using Tarnwick.Vehicles;

namespace Tarnwick.Game.Tests.vehicle;

public class TruckRegistrationTests
{
    /// <summary>
    /// Each row holds a label, a change that spoils a good description in one respect, and the text
    /// the error must contain. Clearing the Driven role keeps the wheels, whereas the last row
    /// removes the steered wheels themselves.
    /// </summary>
    public static TheoryData<string, Func<VehicleDescription, VehicleDescription>, string> Faults => new()
    {
        { "no wheels", d => d with { Wheels = [] }, "Wheels" },
        { "no body", d => d with { BodySize = Vector3.Zero }, "BodySize" },
        { "no driven wheel", d => d with { Wheels = d.Wheels.Select(w => w with { Roles = w.Roles & ~WheelRole.Driven }).ToArray() }, "no driven wheel" },
        { "no steered wheel", d => d with { Wheels = d.Wheels.Where(w => !w.Roles.HasFlag(WheelRole.Steered)).ToArray() }, "no steered wheel" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_truck_that_could_not_drive_is_refused_when_the_catalogue_registers_naming_it(string fault, Func<VehicleDescription, VehicleDescription> spoil, string named)
    {
        using var host = new HeadlessHost(0.02f, 0.02f);
        // The with expression makes a changed copy, so the shared Kestrel entry stays intact for
        // other tests.
        var truck = CatalogueTrucks.Kestrel with { Description = spoil(CatalogueTrucks.Kestrel.Description) };
        var e = Assert.Throws<InvalidOperationException>(() => TruckRegistration.Register(AssetLoader.Of(host.Runtime), truck));
        Assert.Contains("'kestrel' (truck/kestrel)", e.Message, StringComparison.Ordinal);
        Assert.Contains(named, e.Message, StringComparison.Ordinal);
        // A refused truck must leave no template behind, or it could still be spawned later.
        Assert.False(host.Templates.Contains(truck.Asset), fault);
    }

    [Fact]
    public void Start_up_names_the_entry_and_the_address_that_resolves_to_nothing()
    {
        using var host = new HeadlessHost(0.02f, 0.02f);
        var loader = AssetLoader.Of(host.Runtime);
        var catalogue = CatalogueFiles.LoadVehicles(ContentFolder.Default.Path);
        // Leaves out one truck, so exactly one catalogue address stays unresolved; registering it
        // below must turn the answer into null.
        foreach (var truck in CatalogueTrucks.All.Where(t => t.Key != "magnat")) TruckRegistration.Register(loader, truck);
        Assert.Equal("Catalogue truck 'Magnat 460' names the address 'truck/magnat', which resolves to nothing.", CatalogueAddressCheck.FirstUnresolved(loader, catalogue));
        TruckRegistration.Register(loader, CatalogueTrucks.Magnat);
        Assert.Null(CatalogueAddressCheck.FirstUnresolved(loader, catalogue));
    }

    [Fact]
    public void Each_truck_spawns_driving_with_its_sound_sets_and_its_model_has_no_physics()
    {
        using var rig = new Tarnwick.Testing.WorldRig();
        foreach (var truck in CatalogueTrucks.All)
        {
            var drivable = rig.Host.Templates.Instantiate(truck.Asset);
            Assert.NotNull(drivable.GetComponent<TruckController>());
            Assert.NotNull(drivable.GetComponentInChildren<CabSoundSwitcher>());
            // Inactive objects are counted too, because a sound set that is switched off is still
            // part of the truck.
            Assert.Equal(2, drivable.GetComponentsInChildren<VehicleEngineSound>(includeInactive: true).Length);
            var model = rig.Host.Templates.Instantiate(truck.Model);
            // The model is the bare look of the truck, so it must bring no body into the
            // simulation.
            Assert.Null(model.GetComponentInChildren<Tarnwick.Platform.Physics.Rigidbody>());
        }
    }
}
