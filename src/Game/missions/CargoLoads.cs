/*
 * Builds cargo shapes out of plain boxes and cylinders in code, without model assets. All pairs
 * the addresses in the three public arrays with the private drawing methods, and Build takes one
 * such pair, lifts the root to deck height and attaches the mesh. The drawing methods keep no
 * state: they only add parts to the ArtParts they are given, taking y = 0 as the deck surface and
 * x = 0 as its centre line.
 */
using System.Numerics;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>
/// The visual loads of a flatbed, one template each, standing on the deck in the trailer's frame:
/// construction materials, farm machinery and military vehicles.
/// </summary>
public static class CargoLoads
{
    /// <summary>
    /// All picks these entries by index, so reordering an array without changing All would put a
    /// drawing under the wrong address, and a new entry is not yielded until All has a line for it.
    /// </summary>
    public static readonly string[] Construction = ["cargo/construction/bricks", "cargo/construction/beams", "cargo/construction/pipes"];
    public static readonly string[] Farming = ["cargo/farming/tractor", "cargo/farming/bales"];
    public static readonly string[] Military = ["cargo/military/armour", "cargo/military/truck"];

    private static readonly Color Olive = Color.FromBytes(84, 94, 58);
    private static readonly Color DarkOlive = Color.FromBytes(60, 66, 42);
    private static readonly Color Tyre = VehicleStyle.Rubber;
    private static readonly Color Steel = Color.FromBytes(120, 124, 130);

    /// <summary>Every load address with what it draws.</summary>
    public static IEnumerable<(string Address, Action<ArtParts> Build)> All()
    {
        yield return (Construction[0], Bricks);
        yield return (Construction[1], Beams);
        yield return (Construction[2], Pipes);
        yield return (Farming[0], FarmTractor);
        yield return (Farming[1], Bales);
        yield return (Military[0], Armour);
        yield return (Military[1], ArmyTruck);
    }

    /// <summary>Puts the shared mesh of a load under <paramref name="root"/>, standing on the deck.</summary>
    public static void Build(GameObject root, string address, Action<ArtParts> build)
    {
        // This replaces the root's own local position, so an offset set beforehand is lost. The
        // drawing methods rely on the lift: they measure heights from the deck, not from the
        // trailer's origin.
        root.Transform.LocalPosition = new Vector3(0f, TrailerArt.DeckTop, 0f);
        MeshRenderer.Attach(root, ArtParts.Shared(address, build), ArtParts.Material);
    }

    private static void Bricks(ArtParts art)
    {
        var brick = Color.FromBytes(176, 78, 56);
        for (var i = 0; i < 5; i++)
        {
            // Pallets stand at z = -5, -2.6, -0.2, 2.2 and 4.6. At 1.9 long on a 2.4 pitch they
            // leave gaps of 0.5.
            var z = -5f + i * 2.4f;
            art.Box(new Vector3(0f, 0.07f, z), new Vector3(2.2f, 0.14f, 1.9f), Color.FromBytes(150, 120, 80));
            // The centre height is the pallet's 0.14 plus half the stack's 1.0, so bricks start
            // exactly on the pallet; a change to either height has to move 0.64 too.
            art.Box(new Vector3(-0.56f, 0.64f, z), new Vector3(1.0f, 1.0f, 1.8f), brick);
            art.Box(new Vector3(0.56f, 0.64f, z), new Vector3(1.0f, 1.0f, 1.8f), i % 2 == 0 ? brick : Color.FromBytes(196, 190, 180));
        }
    }

    private static void Beams(ArtParts art)
    {
        var beam = Color.FromBytes(120, 70, 50);
        for (var layer = 0; layer < 3; layer++)
        {
            // A cross batten fills 0 to 0.12 of the layer and the beams above it 0.12 to 0.48; the
            // next layer starts at 0.52.
            art.Box(new Vector3(0f, 0.06f + layer * 0.52f, 0f), new Vector3(2.2f, 0.12f, 0.2f), Color.FromBytes(150, 120, 80));
            for (var i = 0; i < 5; i++)
                art.Box(new Vector3(-0.9f + i * 0.45f, 0.3f + layer * 0.52f, -0.5f), new Vector3(0.3f, 0.36f, 11.5f), beam);
        }
    }

    private static void Pipes(ArtParts art)
    {
        for (var layer = 0; layer < 3; layer++)
        {
            var count = 5 - layer;
            for (var i = 0; i < count; i++)
            {
                // Centres the row for any count. Five pipes run from -0.92 to 0.92 and four from
                // -0.69 to 0.69, so a layer lies half a pitch off the one below, over its gaps.
                // The float divisor matters: integer division would push the row of four sideways.
                var x = (i - (count - 1) / 2f) * 0.46f;
                art.CylinderZ(new Vector3(x, 0.23f + layer * 0.4f, -0.5f), 0.22f, 11.8f, Steel, smooth: true);
            }
        }
    }

    private static void FarmTractor(ArtParts art)
    {
        var green = Color.FromBytes(52, 130, 58);
        // A farm tractor with big rear wheels, and a plough behind it.
        art.Box(new Vector3(0f, 0.9f, 2.5f), new Vector3(1.0f, 0.8f, 2.2f), green);
        art.Box(new Vector3(0f, 1.9f, 1.5f), new Vector3(1.3f, 1.3f, 1.3f), Color.FromBytes(160, 200, 210));
        art.Box(new Vector3(0f, 2.6f, 1.5f), new Vector3(1.4f, 0.1f, 1.4f), green);
        // Wheel centres sit one radius above the deck, 0.8 here and 0.45 in front, so both sizes
        // touch it.
        art.CylinderX(new Vector3(-0.85f, 0.8f, 1.2f), 0.8f, 0.5f, Tyre, smooth: true);
        art.CylinderX(new Vector3(0.85f, 0.8f, 1.2f), 0.8f, 0.5f, Tyre, smooth: true);
        art.CylinderX(new Vector3(-0.7f, 0.45f, 3.3f), 0.45f, 0.35f, Tyre, smooth: true);
        art.CylinderX(new Vector3(0.7f, 0.45f, 3.3f), 0.45f, 0.35f, Tyre, smooth: true);
        art.Box(new Vector3(0f, 0.3f, -2.5f), new Vector3(2.0f, 0.2f, 2.6f), Color.FromBytes(190, 60, 40));
        // The remainder staggers the tines, alternating between z = -2.5 and -2.0.
        for (var i = 0; i < 4; i++) art.Box(new Vector3(-0.75f + i * 0.5f, 0.5f, -2.5f + (i % 2) * 0.5f), new Vector3(0.12f, 0.5f, 0.9f), Steel);
    }

    private static void Bales(ArtParts art)
    {
        var straw = Color.FromBytes(220, 190, 110);
        for (var i = 0; i < 5; i++)
        {
            var z = -5.2f + i * 2.5f;
            art.CylinderX(new Vector3(-0.62f, 0.65f, z), 0.65f, 1.2f, straw, smooth: true);
            art.CylinderX(new Vector3(0.62f, 0.65f, z), 0.65f, 1.2f, i % 2 == 0 ? straw : Color.FromBytes(200, 170, 96), smooth: true);
        }
        // The single top bale is centred between the second and third pairs, at z = -2.7 and -0.2,
        // so it must follow any change to the row spacing.
        art.CylinderX(new Vector3(0f, 1.75f, -1.45f), 0.65f, 1.2f, straw, smooth: true);
    }

    private static void Armour(ArtParts art)
    {
        // Tracks, a sloped hull, a turret and its gun.
        art.Box(new Vector3(-1.0f, 0.45f, -0.5f), new Vector3(0.55f, 0.9f, 6.6f), DarkOlive);
        art.Box(new Vector3(1.0f, 0.45f, -0.5f), new Vector3(0.55f, 0.9f, 6.6f), DarkOlive);
        art.Box(new Vector3(0f, 1.2f, -0.5f), new Vector3(2.4f, 0.8f, 6.2f), Olive);
        art.Box(new Vector3(0f, 1.95f, -1.0f), new Vector3(1.7f, 0.7f, 2.6f), Olive);
        // The barrel spans z = 0.2 to 4.4 and the turret's front face is at 0.3, so its rear end
        // is hidden inside the turret.
        art.CylinderZ(new Vector3(0f, 2.0f, 2.3f), 0.12f, 4.2f, DarkOlive);
        art.CylinderY(new Vector3(0.5f, 2.4f, -1.6f), 0.3f, 0.2f, DarkOlive);
    }

    private static void ArmyTruck(ArtParts art)
    {
        var canvas = Color.FromBytes(110, 112, 76);
        art.Box(new Vector3(0f, 0.55f, -0.6f), new Vector3(0.9f, 0.3f, 7.6f), DarkOlive);
        art.Box(new Vector3(0f, 1.5f, 2.5f), new Vector3(2.3f, 1.6f, 1.7f), Olive);
        // The glass reaches z = 3.375, just past the cab's front at 3.35, and is narrower than the
        // cab, so it shows only as a windscreen.
        art.Box(new Vector3(0f, 1.65f, 2.9f), new Vector3(2.2f, 0.6f, 0.95f), Color.FromBytes(120, 150, 160));
        art.Box(new Vector3(0f, 1.1f, -1.5f), new Vector3(2.4f, 0.2f, 5.0f), Olive);
        art.Box(new Vector3(0f, 2.05f, -1.5f), new Vector3(2.4f, 1.7f, 5.0f), canvas);
        foreach (var z in new[] { 2.6f, -0.8f, -2.4f })
        {
            art.CylinderX(new Vector3(-1.0f, 0.5f, z), 0.5f, 0.4f, Tyre, smooth: true);
            art.CylinderX(new Vector3(1.0f, 0.5f, z), 0.5f, 0.4f, Tyre, smooth: true);
        }
    }
}
