/*
 * Builds the fixed truck list once, when the class's static fields are initialised, and looks
 * trucks up by key. Five entries pass their figures through Make, which derives wheel positions,
 * body box, centre of mass and cab camera from a few axle distances; Vantor takes a ready
 * description instead. Static initialisers run in textual order, so the list must stay below the
 * trucks it names, or it would hold nulls. Lengths run along Z with the front positive, and X is
 * negative on the left.
 */
using System.Numerics;
using Tarnwick.Platform.Rendering;
using Tarnwick.Vehicles;

namespace Tarnwick.Game;

/// <summary>
/// The six trucks of the catalogue, from a light two-axle tractor to a heavy three-axle one. Each
/// differs in mass, pull, top speed, gearing, wheelbase and steering lock, so a player feels the
/// step up; all stay within the handling the game is tuned for (see the handling table).
/// </summary>
public static class CatalogueTrucks
{
    /// <summary>
    /// Inside this class the bare name means steered and braked together, unlike WheelRole.Steered,
    /// so front wheels brake too but get no drive.
    /// </summary>
    private const WheelRole Steered = WheelRole.Steered | WheelRole.Braked;
    private const WheelRole Driven = WheelRole.Driven | WheelRole.Braked;
    /// <summary>
    /// Serves as both the wheel's size and the height of its centre, which puts the bottom of each
    /// tyre at y = 0.
    /// </summary>
    private const float Radius = VehicleTemplates.TractorWheelRadius;

    /// <summary>
    /// The single rear axle gives four wheels. The fifth wheel at -1.5 sits 0.25 ahead of that axle
    /// at -1.75.
    /// </summary>
    public static readonly CatalogueTruck Kestrel = Make("kestrel", new TruckLook(Color.FromBytes(214, 84, 34), Color.FromBytes(60, 60, 64), CabHeight: 2.1f, CabLength: 2.0f, Bonnet: 0f, RoofSpoiler: false, Stacks: false, Grille: TruckGrille.Bars),
        mass: 6600f, front: 2.0f, rear: [-1.75f], fifthWheel: -1.5f, new VehicleTuning
        {
            engineTorque = 1350f,
            brakeTorque = 4600f,
            steerAngle = 40f,
            highspeedsteerAngle = 1.2f,
            maxspeed = 93f,
            peakTorqueRPM = 1400f,
            maxEngineRPM = 2600f,
            gearRatios = [6.4f, 3.8f, 2.4f, 1.55f, 1.0f, 0.8f],
            finalDriveRatio = 4.3f,
            dragArea = 5.4f,
        });

    public static readonly CatalogueTruck Ridgeway = Make("ridgeway", new TruckLook(Color.FromBytes(46, 112, 70), Color.FromBytes(222, 222, 210), CabHeight: 2.2f, CabLength: 2.2f, Bonnet: 1.3f, RoofSpoiler: false, Stacks: true, Grille: TruckGrille.Slats, Visor: true),
        mass: 7200f, front: 2.1f, rear: [-1.8f], fifthWheel: -1.55f, new VehicleTuning
        {
            engineTorque = 1550f,
            brakeTorque = 5000f,
            steerAngle = 41f,
            highspeedsteerAngle = 1.25f,
            maxspeed = 97f,
            peakTorqueRPM = 1350f,
            maxEngineRPM = 2500f,
            gearRatios = [6.2f, 3.7f, 2.35f, 1.5f, 1.0f, 0.78f],
            finalDriveRatio = 4.2f,
            dragArea = 5.8f,
        });

    /// <summary>
    /// Bypasses Make, so a change to the derivation there leaves this truck as it is; its physics
    /// change only with TractorDescription.
    /// </summary>
    public static readonly CatalogueTruck Vantor = new("vantor",
        VehicleTemplates.TractorDescription,
        new TruckLook(Color.FromBytes(40, 90, 170), Color.FromBytes(200, 204, 210), CabHeight: 2.3f, CabLength: 2.3f, Bonnet: 0f, RoofSpoiler: true, Stacks: false, Grille: TruckGrille.Mesh, SideSkirts: true));

    /// <summary>
    /// Two rear axles make six braked wheels instead of four, and the fifth wheel at -1.85 lies
    /// between them. brakeTorque is lower than on the lighter Ridgeway, so compare it together with
    /// the wheel count.
    /// </summary>
    public static readonly CatalogueTruck Borealis = Make("borealis", new TruckLook(Color.FromBytes(228, 232, 236), Color.FromBytes(30, 110, 150), CabHeight: 2.6f, CabLength: 2.7f, Bonnet: 1.5f, RoofSpoiler: true, Stacks: true, Grille: TruckGrille.Slats, RoofLamps: true),
        mass: 8500f, front: 2.3f, rear: [-1.45f, -2.75f], fifthWheel: -1.85f, new VehicleTuning
        {
            engineTorque = 2000f,
            brakeTorque = 3800f,
            steerAngle = 44f,
            highspeedsteerAngle = 1.38f,
            maxspeed = 105f,
            peakTorqueRPM = 1250f,
            maxEngineRPM = 2400f,
            gearRatios = [6.6f, 4.0f, 2.6f, 1.75f, 1.25f, 1.0f, 0.8f],
            finalDriveRatio = 3.9f,
            dragArea = 6.2f,
        });

    public static readonly CatalogueTruck Magnat = Make("magnat", new TruckLook(Color.FromBytes(44, 46, 52), Color.FromBytes(210, 170, 60), CabHeight: 2.8f, CabLength: 2.6f, Bonnet: 0f, RoofSpoiler: true, Stacks: true, Grille: TruckGrille.Mesh, SideSkirts: true, Visor: true),
        mass: 9000f, front: 2.3f, rear: [-1.4f, -2.75f], fifthWheel: -1.85f, new VehicleTuning
        {
            engineTorque = 2150f,
            brakeTorque = 4000f,
            steerAngle = 43f,
            highspeedsteerAngle = 1.36f,
            maxspeed = 110f,
            peakTorqueRPM = 1200f,
            maxEngineRPM = 2300f,
            gearRatios = [6.8f, 4.1f, 2.6f, 1.75f, 1.25f, 1.0f, 0.78f],
            finalDriveRatio = 3.7f,
            dragArea = 6.4f,
        });

    /// <summary>
    /// The only gear list here written with eight ratios and without a 1.0 step: it passes from 1.1
    /// to 0.88.
    /// </summary>
    public static readonly CatalogueTruck Sovereign = Make("sovereign", new TruckLook(Color.FromBytes(120, 24, 36), Color.FromBytes(214, 180, 90), CabHeight: 3.0f, CabLength: 2.9f, Bonnet: 1.7f, RoofSpoiler: true, Stacks: true, Grille: TruckGrille.Slats, Visor: true, RoofLamps: true),
        mass: 9600f, front: 2.45f, rear: [-1.45f, -2.8f], fifthWheel: -1.9f, new VehicleTuning
        {
            engineTorque = 2350f,
            brakeTorque = 4300f,
            steerAngle = 45f,
            highspeedsteerAngle = 1.34f,
            maxspeed = 115f,
            peakTorqueRPM = 1150f,
            maxEngineRPM = 2200f,
            gearRatios = [7.0f, 4.3f, 2.8f, 1.9f, 1.4f, 1.1f, 0.88f, 0.72f],
            finalDriveRatio = 3.6f,
            dragArea = 6.6f,
        });

    /// <summary>Every catalogue truck, in catalogue order.</summary>
    public static readonly IReadOnlyList<CatalogueTruck> All = [Kestrel, Ridgeway, Vantor, Borealis, Magnat, Sovereign];

    /// <summary>The truck of a key, or null.</summary>
    public static CatalogueTruck? Find(string key)
    {
        foreach (var truck in All)
        {
            // The match is exact and case-sensitive on the bare key: "kestrel" is found, while
            // "Kestrel" and "truck/kestrel" give null.
            if (string.Equals(truck.Key, key, StringComparison.Ordinal)) return truck;
        }
        return null;
    }

    /// <summary>
    /// A tractor on one steered front axle and one or two driven rear axles: the cab and frame end
    /// just behind the fifth wheel, so a trailer's front slides over the rest.
    /// </summary>
    private static CatalogueTruck Make(string key, TruckLook look, float mass, float front, float[] rear, float fifthWheel, VehicleTuning tuning)
    {
        var wheels = new List<WheelDescription>
        {
            new("WheelFL", new Vector3(-1.03f, Radius, front), Radius, Steered),
            new("WheelFR", new Vector3(1.03f, Radius, front), Radius, Steered),
        };
        // List rear axles front to back and give at least one: the last entry is taken below as
        // the rearmost, and an empty array would throw there while the class initialises.
        foreach (var z in rear)
        {
            // The axle's position keeps wheel names distinct, as in "WheelRL-1.45" and
            // "WheelRL-2.75". Two decimals are kept, so axles closer than that would share a name;
            // the invariant format keeps the decimal point under any system language.
            var tag = FormattableString.Invariant($"{z:0.0#}");
            wheels.Add(new("WheelRL" + tag, new Vector3(-0.93f, Radius, z), Radius, Driven));
            wheels.Add(new("WheelRR" + tag, new Vector3(0.93f, Radius, z), Radius, Driven));
        }
        // For Kestrel the body runs from -1.8 to 3.2, so it is 5.0 long and centred at 0.7. On the
        // three-axle trucks it ends ahead of the last axle: Borealis stops at -2.15 with wheels at
        // -2.75.
        var bodyRear = fifthWheel - 0.3f;
        var bodyFront = front + 1.2f;
        // The centre of mass lies 0.5 ahead of the midpoint between front and last axle, 0.625 for
        // Kestrel, and at 0.9 stays below the body's middle at 1.6. The camera point depends on
        // the look's cab height and bonnet, so a different look needs a newly built description.
        var description = new VehicleDescription
        {
            Mass = mass,
            BodySize = new Vector3(2.5f, 3.2f, bodyFront - bodyRear),
            BodyCentre = new Vector3(0f, 1.6f, (bodyFront + bodyRear) / 2f),
            CenterOfMass = new Vector3(0f, 0.9f, (front + rear[^1]) / 2f + 0.5f),
            RollingResistance = VehicleTemplates.TruckTyreRollingResistance,
            Tuning = tuning,
            Wheels = wheels,
            FifthWheel = new Vector3(0f, 1.2f, fifthWheel),
            CabCameraPoint = new Vector3(-0.55f, TruckArt.CabFloor + look.CabHeight * 0.73f, TruckArt.CabFront(bodyFront, look) - (look.Bonnet > 0f ? 0.6f : 1.0f)),
            Deforms = true,
            HasEngineSound = true,
        };
        return new CatalogueTruck(key, description, look);
    }
}
