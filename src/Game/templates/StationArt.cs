using System.Numerics;
using Tarnwick.Pathfinding;

namespace Tarnwick.Game;

/// <summary>
/// A service station as a driver sees it from the road: a canopy on two pillars over a pump island
/// (gas) or a tyre and tool stand (repair), the shop or the workshop along the back of the pad, and
/// a pylon with the station's sign by the road. Laid out around the station zone's centre, road along X.
/// Of it only the shop is solid (see <see cref="RoadsideSolids"/>): it stands clear of a rig the tow truck
/// puts down in the middle of the zone, trailer and all.
/// </summary>
public static class StationArt
{
    private static Vector3 Half => StationZones.ZoneSize / 2f;

    /// <summary>Centre and size of the shop or workshop, on the ground, in the frame of the zone's centre.</summary>
    public static (Vector3 Centre, Vector3 Size) Building(StationKind kind)
    {
        var depth = 4.5f;
        var height = kind == StationKind.Gas ? 4.2f : 6f;
        // From 2 m right of the zone's middle: a trailer there is 2.5 m wide.
        return (new Vector3(7f, 0, -Half.Z - 3f + depth / 2f), new Vector3(10f, height, depth));
    }

    public static void Add(ArtParts art, StationKind kind, Vector3 at)
    {
        var colour = kind == StationKind.Gas ? WorldPalette.GasCanopy : WorldPalette.RepairCanopy;
        RoadSurface.Patch(art, at, StationZones.ZoneSize.X, StationZones.ZoneSize.Z, RoadSurface.MarkingY - 0.01f, WorldPalette.Pad);
        RoadSurface.Frame(art, at, StationZones.ZoneSize.X, StationZones.ZoneSize.Z, 0.3f, RoadSurface.MarkingY, colour);

        // The canopy over the island at the back of the pad, on two pillars, its fascia in the station's colour.
        var canopy = at + new Vector3(-5f, 0, -1f);
        art.Box(canopy + new Vector3(0, 5.05f, 0), new Vector3(12f, 0.3f, 9f), WorldPalette.ShopWall);
        art.Box(canopy + new Vector3(0, 5.55f, 0), new Vector3(12.3f, 0.8f, 9.3f), colour);
        foreach (var dx in new[] { -4f, 4f })
            art.Box(at + new Vector3(-5f + dx, 2.5f, -Half.Z + 2.4f), new Vector3(0.45f, 5f, 0.45f), WorldPalette.Pillar);
        art.Box(at + new Vector3(-5f, 0.1f, -Half.Z + 2.4f), new Vector3(10f, 0.2f, 1.2f), WorldPalette.Kerb);
        if (kind == StationKind.Gas)
        {
            foreach (var dx in new[] { -7.5f, -2.5f })
            {
                var pump = at + new Vector3(dx, 0.2f, -Half.Z + 2.4f);
                art.Box(pump + new Vector3(0, 0.9f, 0), new Vector3(0.9f, 1.8f, 0.6f), WorldPalette.Pump);
                art.Box(pump + new Vector3(0, 1.55f, 0.31f), new Vector3(0.7f, 0.35f, 0.02f), WorldPalette.Window);
                art.Box(pump + new Vector3(0, 1.9f, 0), new Vector3(0.95f, 0.18f, 0.65f), colour);
            }
        }
        else
        {
            // A compressor and a stack of tyres.
            art.Box(at + new Vector3(-7.5f, 0.8f, -Half.Z + 2.4f), new Vector3(1.2f, 1.2f, 0.8f), colour);
            for (var i = 0; i < 4; i++)
                art.CylinderY(at + new Vector3(-2.5f, 0.35f + i * 0.42f, -Half.Z + 2.4f), 0.5f, 0.4f, VehicleStyle.Rubber);
        }

        // The shop (a glass front under a band) or the workshop (a wide door).
        var (centre, size) = Building(kind);
        var b = at + centre;
        art.Box(b + new Vector3(0, size.Y / 2f, 0), size, WorldPalette.ShopWall);
        art.Box(b + new Vector3(0, size.Y - 0.4f, size.Z / 2f + 0.03f), new Vector3(size.X, 0.8f, 0.06f), colour);
        if (kind == StationKind.Gas)
        {
            // The glass front is lit at night: its own mesh, so it stands clear of the wall's depth.
            art.Adding = ArtParts.Sort.Lit;
            art.Box(b + new Vector3(0, 1.5f, size.Z / 2f + 0.06f), new Vector3(size.X - 2f, 2.2f, 0.12f), WorldPalette.Window);
            art.Adding = ArtParts.Sort.Solid;
        }
        else
            art.Box(b + new Vector3(0, 2.2f, size.Z / 2f + 0.03f), new Vector3(5f, 4.2f, 0.06f), WorldPalette.DepotDoor);

        // The pylon by the road, its panel facing along the road both ways.
        var pylon = at + new Vector3(-Half.X + 0.5f, 0, Half.Z - 0.5f);
        art.Box(pylon + new Vector3(0, 3.5f, 0), new Vector3(0.35f, 7f, 0.35f), WorldPalette.LampPost);
        art.Box(pylon + new Vector3(0, 7.2f, 0), new Vector3(0.4f, 2.6f, 2.6f), colour);
        art.Box(pylon + new Vector3(0, 7.2f, 0), new Vector3(0.45f, 1.8f, 1.8f), WorldPalette.SignPanel);
        if (kind == StationKind.Gas)
        {
            // A drop.
            art.Box(pylon + new Vector3(0, 7.0f, 0), new Vector3(0.5f, 0.9f, 0.7f), colour);
            art.Box(pylon + new Vector3(0, 7.6f, 0), new Vector3(0.5f, 0.4f, 0.35f), colour);
        }
        else
        {
            // A cross of two bars.
            art.Box(pylon + new Vector3(0, 7.2f, 0), new Vector3(0.5f, 1.3f, 0.35f), colour);
            art.Box(pylon + new Vector3(0, 7.2f, 0), new Vector3(0.5f, 0.35f, 1.3f), colour);
        }
    }
}
