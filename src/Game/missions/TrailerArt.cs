using System.Globalization;
using System.Numerics;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Vehicles;
using static Tarnwick.Game.VehicleTemplates;

namespace Tarnwick.Game;

/// <summary>
/// The look of each kind of trailer on the common semi-trailer frame: a box van, a reefer with its
/// cooling unit, a high-cube reefer with a twin-fan unit, a fuel tanker, a chemicals tanker, a
/// flatbed, a step-deck low loader and a timber trailer with its logs. <c>variant</c> is the entry's rank among catalogue trailers of the
/// same kind, so a second trailer of a kind looks different from the first.
/// </summary>
public static class TrailerArt
{
    public const string BodyName = "trailer body";

    /// <summary>Height of the flatbed's deck top in the trailer's frame: loads stand on it.</summary>
    public const float DeckTop = 1.55f;

    /// <summary>Height of the low loader's well and where along the trailer the well's middle is.</summary>
    public const float WellTop = 1.33f;
    public const float WellMiddleZ = -1.6f;

    private static readonly Color Steel = VehicleStyle.Steel;
    private static readonly Color Dark = VehicleStyle.Chassis;
    private static readonly Color Tyre = VehicleStyle.Rubber;
    private static readonly Color Rim = VehicleStyle.Rim;
    private static readonly Color Chrome = VehicleStyle.Chrome;
    private static readonly Color Wood = VehicleStyle.Timber;
    private static readonly Color Bark = VehicleStyle.Bark;
    private static readonly Color Sapwood = VehicleStyle.Sapwood;

    private const float Front = TrailerLength / 2f;
    private const float Rear = -TrailerLength / 2f;

    /// <summary>Builds the shared meshes of a trailer look now (at registration), so no copy of it builds any.</summary>
    public static void Prepare(TrailerType type, int variant)
    {
        _ = BodyMesh(type, variant);
        _ = ArtParts.Shared("trailer/wheels", FixedWheels);
        _ = ArtParts.Shared("trailer/tyre", art => Wheel(art, Vector3.Zero));
    }

    private static Mesh BodyMesh(TrailerType type, int variant) =>
        ArtParts.Shared(string.Create(CultureInfo.InvariantCulture, $"trailer/{type}/{variant}"), art => Body(art, type, variant));

    /// <summary>Dresses a trailer: the body as one shared mesh, and wheels that roll with their colliders (or fixed ones on a display model).</summary>
    public static void Dress(GameObject root, TrailerType type, int variant)
    {
        var body = new GameObject(BodyName, root.Transform);
        MeshRenderer.Attach(body, BodyMesh(type, variant), ArtParts.Material);
        var wheels = root.GetComponentsInChildren<WheelCollider>(includeInactive: true);
        if (wheels.Length == 0)
        {
            var fixedWheels = new GameObject("wheels", root.Transform);
            MeshRenderer.Attach(fixedWheels, ArtParts.Shared("trailer/wheels", FixedWheels), ArtParts.Material);
            return;
        }
        var tyre = ArtParts.Shared("trailer/tyre", art => Wheel(art, Vector3.Zero));
        foreach (var wheel in wheels)
        {
            // The model turns with the wheel; the wheel's own object must not.
            var model = new GameObject("wheel model", wheel.Transform);
            model.AddComponent<VehicleWheelModel>().wheel = wheel;
            MeshRenderer.Attach(model, tyre, ArtParts.Material);
        }
    }

    private static void Wheel(ArtParts art, Vector3 at)
    {
        art.CylinderX(at, TrailerWheelRadius, VehicleStyle.TruckTyreWidth, Tyre, smooth: true);
        art.CylinderX(at, TrailerWheelRadius * 0.55f, VehicleStyle.TruckTyreWidth + 0.02f, Rim);
        art.CylinderX(at, TrailerWheelRadius * 0.2f, VehicleStyle.TruckTyreWidth + 0.06f, Steel);
    }

    private static void FixedWheels(ArtParts art)
    {
        foreach (var z in TrailerAxlesZ)
        {
            Wheel(art, new Vector3(-0.98f, TrailerWheelRadius, z));
            Wheel(art, new Vector3(0.98f, TrailerWheelRadius, z));
        }
    }

    private static void Body(ArtParts art, TrailerType type, int variant)
    {
        Frame(art);
        switch (type)
        {
            case TrailerType.DryFreight: Van(art, variant % 2 == 0 ? Color.FromBytes(36, 84, 160) : Color.FromBytes(180, 40, 36), Color.FromBytes(235, 235, 230)); break;
            case TrailerType.Refrigerated: Reefer(art, variant); break;
            case TrailerType.Fuel: Tanker(art, 1.2f, 12.2f, Chrome, Color.FromBytes(230, 170, 30)); break;
            case TrailerType.Chemicals:
                Tanker(art, 1.0f, 10.6f, Color.FromBytes(236, 236, 232), VehicleStyle.HazardOrange);
                HazardMarkings(art, 1.0f, 10.6f);
                break;
            case TrailerType.FlatbedTrailer: Flatbed(art); break;
            case TrailerType.LowLoader: LowLoader(art); break;
            case TrailerType.LongRefrigerated: HighCubeReefer(art); break;
            case TrailerType.Logging: Timber(art); break;
            default: Van(art, Steel, Chrome); break;
        }
    }

    /// <summary>The kinds that carry a load in the open, and how far from the flatbed's deck spot their loads stand.</summary>
    public static Vector3? LoadOffset(TrailerType type) => type switch
    {
        TrailerType.FlatbedTrailer => Vector3.Zero,
        TrailerType.LowLoader => new Vector3(0f, WellTop - DeckTop, WellMiddleZ),
        _ => null,
    };

    private static void Frame(ArtParts art)
    {
        art.Box(new Vector3(0f, 1.05f, -0.4f), new Vector3(1.1f, 0.3f, TrailerLength - 1f), Dark);
        // Landing legs just behind the kingpin, and the mudguards over the axles.
        art.Box(new Vector3(-0.8f, 0.6f, KingpinZ - 2.2f), new Vector3(0.16f, 0.9f, 0.16f), Steel);
        art.Box(new Vector3(0.8f, 0.6f, KingpinZ - 2.2f), new Vector3(0.16f, 0.9f, 0.16f), Steel);
        art.Box(new Vector3(0f, 0.3f, KingpinZ - 2.2f), new Vector3(1.9f, 0.08f, 0.3f), Steel);
        var axleMid = (TrailerAxlesZ[0] + TrailerAxlesZ[^1]) / 2f;
        var span = TrailerAxlesZ[0] - TrailerAxlesZ[^1] + 1.3f;
        art.Box(new Vector3(-1.0f, 1.12f, axleMid), new Vector3(0.62f, 0.06f, span), Dark);
        art.Box(new Vector3(1.0f, 1.12f, axleMid), new Vector3(0.62f, 0.06f, span), Dark);
        // Feet and a crank handle on the landing legs.
        art.Box(new Vector3(-0.8f, 0.17f, KingpinZ - 2.2f), new Vector3(0.3f, 0.06f, 0.3f), Dark);
        art.Box(new Vector3(0.8f, 0.17f, KingpinZ - 2.2f), new Vector3(0.3f, 0.06f, 0.3f), Dark);
        art.Box(new Vector3(1.0f, 0.8f, KingpinZ - 2.2f), new Vector3(0.3f, 0.05f, 0.05f), Chrome);
        // Mud flaps behind the last axle and the side guards between the legs and the wheels.
        foreach (var x in new[] { -1.0f, 1.0f })
        {
            art.Box(new Vector3(x, 0.7f, TrailerAxlesZ[^1] - 0.75f), new Vector3(0.6f, 0.8f, 0.03f), Dark);
            art.Box(new Vector3(x * 1.18f, 0.75f, (KingpinZ - 2.5f + TrailerAxlesZ[0] + 0.8f) / 2f), new Vector3(0.05f, 0.12f, KingpinZ - 2.5f - TrailerAxlesZ[0] - 0.8f), Steel);
        }
        // Rear bumper with the tail and brake lamps, indicators and reflectors; amber markers along each side.
        art.Box(new Vector3(0f, 0.75f, Rear + 0.1f), new Vector3(2.3f, 0.18f, 0.12f), Steel);
        foreach (var x in new[] { -1.05f, 1.05f })
        {
            art.Box(new Vector3(x, 0.95f, Rear + 0.05f), new Vector3(0.3f, VehicleStyle.LampHeight, 0.06f), VehicleStyle.TailLamp);
            art.Box(new Vector3(x * 0.72f, 0.95f, Rear + 0.05f), new Vector3(0.16f, VehicleStyle.LampHeight, 0.06f), VehicleStyle.AmberLamp);
            art.Box(new Vector3(x, 0.76f, Rear + 0.035f), new Vector3(0.2f, 0.08f, 0.05f), VehicleStyle.Reflector);
        }
        if (VehicleStyle.Detailed)
        {
            for (var z = Rear + 1.5f; z < Front - 1f; z += 3f)
            {
                art.Box(new Vector3(-1.2f, 0.98f, z), new Vector3(0.04f, 0.08f, 0.14f), VehicleStyle.AmberLamp);
                art.Box(new Vector3(1.2f, 0.98f, z), new Vector3(0.04f, 0.08f, 0.14f), VehicleStyle.AmberLamp);
            }
        }
    }

    private static void Van(ArtParts art, Color paint, Color band)
    {
        art.Box(new Vector3(0f, 2.6f, 0f), new Vector3(2.5f, 2.8f, TrailerLength), paint);
        // A stripe along each side, and the two rear doors with their bars.
        art.Box(new Vector3(-1.26f, 2.2f, 0f), new Vector3(0.02f, 0.45f, TrailerLength - 1f), band);
        art.Box(new Vector3(1.26f, 2.2f, 0f), new Vector3(0.02f, 0.45f, TrailerLength - 1f), band);
        art.Box(new Vector3(0f, 2.6f, Rear - 0.01f), new Vector3(0.05f, 2.7f, 0.03f), Dark);
        art.Box(new Vector3(-0.6f, 2.6f, Rear - 0.02f), new Vector3(0.06f, 2.6f, 0.04f), Chrome);
        art.Box(new Vector3(0.6f, 2.6f, Rear - 0.02f), new Vector3(0.06f, 2.6f, 0.04f), Chrome);
        art.Box(new Vector3(0f, 4.02f, 0f), new Vector3(2.46f, 0.05f, TrailerLength - 0.1f), Color.FromBytes(210, 210, 210));
    }

    private static void Reefer(ArtParts art, int variant)
    {
        var paint = variant % 2 == 0 ? Color.FromBytes(240, 242, 244) : Color.FromBytes(200, 226, 238);
        Van(art, paint, Color.FromBytes(40, 140, 200));
        // The cooling unit on the front wall, with its grille.
        art.Box(new Vector3(0f, 3.0f, Front + 0.3f), new Vector3(2.0f, 1.5f, 0.6f), Color.FromBytes(70, 74, 80));
        for (var i = 0; i < 4; i++)
            art.Box(new Vector3(0f, 2.5f + i * 0.3f, Front + 0.61f), new Vector3(1.7f, 0.08f, 0.02f), Dark);
        art.Box(new Vector3(0f, 3.9f, Front + 0.3f), new Vector3(1.6f, 0.12f, 0.5f), Color.FromBytes(40, 140, 200));
        // Two condenser fans behind round guards, and the fuel tank of the unit under the floor.
        foreach (var x in new[] { -0.5f, 0.5f })
        {
            art.Disc(0.36f, 0.04f, Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x, 3.25f, Front + 0.62f), Dark);
            art.Disc(0.1f, 0.06f, Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x, 3.25f, Front + 0.63f), Steel);
        }
        art.Box(new Vector3(-0.7f, 0.85f, 0.5f), new Vector3(0.5f, 0.45f, 0.9f), Steel);
    }

    // Taller than the plain reefer, ribbed, with side skirts and a twin-fan unit: the long-haul cold box.
    private static void HighCubeReefer(ArtParts art)
    {
        var paint = Color.FromBytes(26, 92, 88);
        var trim = Color.FromBytes(236, 238, 236);
        art.Box(new Vector3(0f, 2.8f, 0f), new Vector3(2.5f, 3.2f, TrailerLength), paint);
        art.Box(new Vector3(0f, 4.42f, 0f), new Vector3(2.46f, 0.05f, TrailerLength - 0.1f), trim);
        for (var z = Rear + 0.6f; z < Front - 0.3f; z += 0.9f)
        {
            art.Box(new Vector3(-1.26f, 2.8f, z), new Vector3(0.03f, 3.1f, 0.08f), Color.FromBytes(20, 74, 70));
            art.Box(new Vector3(1.26f, 2.8f, z), new Vector3(0.03f, 3.1f, 0.08f), Color.FromBytes(20, 74, 70));
        }
        art.Box(new Vector3(-1.27f, 3.9f, 0f), new Vector3(0.02f, 0.3f, TrailerLength - 1f), trim);
        art.Box(new Vector3(1.27f, 3.9f, 0f), new Vector3(0.02f, 0.3f, TrailerLength - 1f), trim);
        // Side skirts between the landing legs and the axles.
        var skirtEnd = TrailerAxlesZ[0] + 0.9f;
        var skirtStart = KingpinZ - 2.6f;
        var skirtMid = (skirtEnd + skirtStart) / 2f;
        art.Box(new Vector3(-1.2f, 0.85f, skirtMid), new Vector3(0.04f, 0.7f, skirtStart - skirtEnd), paint);
        art.Box(new Vector3(1.2f, 0.85f, skirtMid), new Vector3(0.04f, 0.7f, skirtStart - skirtEnd), paint);
        // Rear doors.
        art.Box(new Vector3(0f, 2.8f, Rear - 0.01f), new Vector3(0.05f, 3.1f, 0.03f), Dark);
        art.Box(new Vector3(-0.6f, 2.8f, Rear - 0.02f), new Vector3(0.06f, 3.0f, 0.04f), Chrome);
        art.Box(new Vector3(0.6f, 2.8f, Rear - 0.02f), new Vector3(0.06f, 3.0f, 0.04f), Chrome);
        // The twin-fan cooling unit on the front wall.
        art.Box(new Vector3(0f, 3.3f, Front + 0.35f), new Vector3(2.2f, 1.8f, 0.7f), Color.FromBytes(226, 228, 230));
        art.CylinderZ(new Vector3(-0.5f, 3.35f, Front + 0.71f), 0.38f, 0.04f, Dark, smooth: true);
        art.CylinderZ(new Vector3(0.5f, 3.35f, Front + 0.71f), 0.38f, 0.04f, Dark, smooth: true);
        art.Box(new Vector3(0f, 2.55f, Front + 0.71f), new Vector3(1.9f, 0.18f, 0.02f), paint);
    }

    private static void Tanker(ArtParts art, float radius, float length, Color shell, Color band)
    {
        var y = 1.25f + radius;
        var mid = -0.2f;
        art.CylinderZ(new Vector3(0f, y, mid), radius, length, shell, smooth: true);
        // Rings round the shell, and a walkway with hatches along the top.
        foreach (var f in new[] { -0.42f, -0.14f, 0.14f, 0.42f })
            art.CylinderZ(new Vector3(0f, y, mid + f * length), radius + 0.03f, 0.22f, band, smooth: true);
        art.Box(new Vector3(0f, y + radius + 0.04f, mid), new Vector3(0.5f, 0.06f, length * 0.8f), Steel);
        foreach (var f in new[] { -0.3f, 0f, 0.3f })
            art.CylinderY(new Vector3(0f, y + radius + 0.12f, mid + f * length), 0.28f, 0.16f, Steel);
        // Saddles under the shell, a ladder at the back and a hazard plate.
        art.Box(new Vector3(0f, 1.3f, mid + length * 0.35f), new Vector3(1.4f, 0.2f, 0.5f), Dark);
        art.Box(new Vector3(0f, 1.3f, mid - length * 0.35f), new Vector3(1.4f, 0.2f, 0.5f), Dark);
        art.Box(new Vector3(0.5f, y, mid - length / 2f - 0.15f), new Vector3(0.4f, radius * 2f, 0.05f), Steel);
        art.Box(new Vector3(-0.45f, y - 0.2f, mid - length / 2f - 0.05f), new Vector3(0.45f, 0.3f, 0.03f), Color.FromBytes(230, 120, 20));
    }

    /// <summary>Warning diamonds on both sides and the back, and orange plates with the substance's number.</summary>
    private static void HazardMarkings(ArtParts art, float radius, float length)
    {
        var y = 1.25f + radius;
        var mid = -0.2f;
        var diamond = Matrix4x4.CreateRotationZ(MathF.PI / 4f);
        var sideways = Matrix4x4.CreateRotationY(MathF.PI / 2f);
        foreach (var side in new[] { -1f, 1f })
        {
            foreach (var f in new[] { -0.28f, 0.28f })
            {
                var at = new Vector3(side * (radius + 0.02f), y + 0.1f, mid + f * length);
                art.Box(new Vector3(0.62f, 0.62f, 0.02f), diamond * sideways * Matrix4x4.CreateTranslation(at), VehicleStyle.HazardWhite);
                art.Box(new Vector3(0.5f, 0.5f, 0.02f), diamond * sideways * Matrix4x4.CreateTranslation(at + new Vector3(side * 0.01f, 0f, 0f)), VehicleStyle.HazardRed);
                art.Box(new Vector3(0.22f, 0.22f, 0.02f), diamond * sideways * Matrix4x4.CreateTranslation(at + new Vector3(side * 0.02f, 0.08f, 0f)), VehicleStyle.HazardWhite);
            }
            art.Box(new Vector3(side * (radius + 0.03f), y - 0.45f, mid), new Vector3(0.02f, 0.3f, 0.45f), VehicleStyle.HazardOrange);
            art.Box(new Vector3(side * (radius + 0.04f), y - 0.45f, mid), new Vector3(0.02f, 0.03f, 0.45f), VehicleStyle.Chassis);
        }
        var back = new Vector3(0f, y + 0.35f, mid - length / 2f - 0.04f);
        art.Box(new Vector3(0.62f, 0.62f, 0.02f), diamond * Matrix4x4.CreateTranslation(back), VehicleStyle.HazardWhite);
        art.Box(new Vector3(0.5f, 0.5f, 0.02f), diamond * Matrix4x4.CreateTranslation(back + new Vector3(0f, 0f, -0.01f)), VehicleStyle.HazardRed);
    }

    private static void Flatbed(ArtParts art)
    {
        art.Box(new Vector3(0f, DeckTop - 0.1f, 0f), new Vector3(2.5f, 0.2f, TrailerLength), Wood);
        art.Box(new Vector3(-1.22f, DeckTop - 0.25f, 0f), new Vector3(0.08f, 0.28f, TrailerLength), Steel);
        art.Box(new Vector3(1.22f, DeckTop - 0.25f, 0f), new Vector3(0.08f, 0.28f, TrailerLength), Steel);
        // Headboard behind the tractor's cab.
        art.Box(new Vector3(0f, DeckTop + 0.6f, Front - 0.1f), new Vector3(2.5f, 1.2f, 0.12f), Steel);
        for (var z = Rear + 0.8f; z < Front - 0.5f; z += 1.6f)
        {
            art.Box(new Vector3(-1.24f, DeckTop + 0.15f, z), new Vector3(0.06f, 0.3f, 0.06f), Dark);
            art.Box(new Vector3(1.24f, DeckTop + 0.15f, z), new Vector3(0.06f, 0.3f, 0.06f), Dark);
        }
    }

    private static void LowLoader(ArtParts art)
    {
        var yellow = Color.FromBytes(226, 178, 34);
        // A raised neck over the kingpin, a slope and the long low well.
        art.Box(new Vector3(0f, DeckTop - 0.1f, Front - 1.6f), new Vector3(2.5f, 0.2f, 3.2f), yellow);
        art.Box(new Vector3(0f, 1.4f, Front - 3.4f), new Vector3(2.5f, 0.2f, 0.6f), yellow);
        art.Box(new Vector3(0f, WellTop - 0.08f, WellMiddleZ), new Vector3(2.5f, 0.16f, TrailerLength - 3.6f), Wood);
        art.Box(new Vector3(-1.22f, WellTop - 0.21f, WellMiddleZ), new Vector3(0.08f, 0.22f, TrailerLength - 3.6f), yellow);
        art.Box(new Vector3(1.22f, WellTop - 0.21f, WellMiddleZ), new Vector3(0.08f, 0.22f, TrailerLength - 3.6f), yellow);
        // Loading ramps folded up at the back.
        art.Box(new Vector3(-0.8f, 1.9f, Rear + 0.15f), new Vector3(0.6f, 1.2f, 0.1f), Dark);
        art.Box(new Vector3(0.8f, 1.9f, Rear + 0.15f), new Vector3(0.6f, 1.2f, 0.1f), Dark);
    }

    private static void Timber(ArtParts art)
    {
        art.Box(new Vector3(0f, 1.3f, -0.4f), new Vector3(2.2f, 0.2f, TrailerLength - 1f), Dark);
        foreach (var z in new[] { 4.8f, 1.6f, -1.6f, -4.8f })
        {
            art.Box(new Vector3(0f, 1.5f, z), new Vector3(2.5f, 0.2f, 0.25f), Steel);
            art.Box(new Vector3(-1.2f, 2.6f, z), new Vector3(0.14f, 2.3f, 0.14f), Steel);
            art.Box(new Vector3(1.2f, 2.6f, z), new Vector3(0.14f, 2.3f, 0.14f), Steel);
        }
        // A stack of logs, four, three, two and one from the bottom.
        var r = 0.28f;
        var row = 0;
        for (var count = 4; count >= 1; count--, row++)
        {
            for (var i = 0; i < count; i++)
            {
                var x = (i - (count - 1) / 2f) * 2f * r;
                var y = 1.6f + r + row * r * 1.75f;
                var length = 12.2f - (i + row) % 3 * 0.35f;
                art.CylinderZ(new Vector3(x, y, -0.3f), r, length, Bark);
                art.CylinderZ(new Vector3(x, y, -0.3f), r * 0.82f, length + 0.04f, Sapwood);
            }
        }
    }
}
