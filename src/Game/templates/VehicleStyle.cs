using Tarnwick.Platform.Rendering;

namespace Tarnwick.Game;

/// <summary>
/// The vehicles' style sheet, shared by trucks, trailers, loads and traffic: the common colours
/// (chosen beside <see cref="WorldPalette"/>, so metal and rubber sit in the same light as the
/// world's props), the shading rule for painted parts, the sizes every vehicle keeps (1 unit = 1 m)
/// and the detail each quality level gets. Meshes are built once at registration with the level
/// then in force.
/// </summary>
public static class VehicleStyle
{
    // Metals and rubber, common to every vehicle.
    public static readonly Color Chrome = Color.FromBytes(196, 200, 206);
    public static readonly Color Steel = Color.FromBytes(96, 100, 106);
    public static readonly Color Chassis = Color.FromBytes(38, 40, 44);
    public static readonly Color Rubber = Color.FromBytes(24, 24, 26);
    public static readonly Color Rim = Color.FromBytes(172, 174, 178);
    public static readonly Color Plastic = Color.FromBytes(44, 44, 48);

    // Lamps: dim when off; the switched lamps of the traffic are lit materials of these colours.
    public static readonly Color HeadLamp = Color.FromBytes(252, 240, 200);
    public static readonly Color TailLamp = Color.FromBytes(150, 22, 20);
    public static readonly Color BrakeLamp = Color.FromBytes(255, 36, 28);
    public static readonly Color AmberLamp = Color.FromBytes(255, 160, 20);
    public static readonly Color Reflector = Color.FromBytes(232, 120, 24);

    // Glass, and the cab's inside.
    public static readonly Color Glass = Color.FromBytes(52, 70, 86);
    public static readonly Color CabGlass = new(0.42f, 0.6f, 0.75f, 0.28f);
    public static readonly Color Dashboard = Color.FromBytes(48, 48, 52);
    public static readonly Color Gauge = Color.FromBytes(226, 230, 220);
    public static readonly Color Seat = Color.FromBytes(70, 62, 58);

    // Loads and decks.
    public static readonly Color Timber = Color.FromBytes(126, 96, 66);
    public static readonly Color Bark = Color.FromBytes(104, 74, 48);
    public static readonly Color Sapwood = Color.FromBytes(196, 160, 110);
    public static readonly Color HazardOrange = Color.FromBytes(236, 112, 20);
    public static readonly Color HazardWhite = Color.FromBytes(244, 244, 240);
    public static readonly Color HazardRed = Color.FromBytes(196, 30, 28);

    /// <summary>Wheel radius of tractors and trailers, and the tyre widths of trucks and cars, metres.</summary>
    public const float TruckTyreWidth = 0.55f;
    public const float CarTyreWidth = 0.22f;
    public const float BusTyreWidth = 0.34f;

    /// <summary>Size of a marker or tail lamp lens, metres.</summary>
    public const float LampHeight = 0.14f;

    /// <summary>
    /// The shading rule for a painted part: flat low-poly colour, a touch darker low down and in
    /// trim, so a body reads as one block with a plinth. <paramref name="amount"/> 0 keeps the colour, 1 halves it.
    /// </summary>
    public static Color Shade(Color colour, float amount)
    {
        var k = 1f - 0.5f * Math.Clamp(amount, 0f, 1f);
        return new Color(colour.R * k, colour.G * k, colour.B * k, colour.A);
    }

    /// <summary>A lighter tone of a colour (a roof, a stripe), <paramref name="amount"/> 0 to 1 towards white.</summary>
    public static Color Tint(Color colour, float amount)
    {
        var t = Math.Clamp(amount, 0f, 1f);
        return new Color(colour.R + (1f - colour.R) * t, colour.G + (1f - colour.G) * t, colour.B + (1f - colour.B) * t, colour.A);
    }

    /// <summary>Sides of a wheel at a quality level: round enough up close, cheap on the low levels.</summary>
    public static int WheelSegments(int level) => level switch
    {
        <= 0 => 8,
        1 => 10,
        2 => 12,
        3 => 14,
        4 => 18,
        _ => 22,
    };

    /// <summary>Sides of a tank, a log or a pipe at a quality level.</summary>
    public static int RoundSegments(int level) => WheelSegments(level) + 4;

    /// <summary>Whether small parts (gauges, hazard plates' rims, marker lamps) are modelled at a quality level.</summary>
    public static bool SmallDetail(int level) => level >= 1;

    /// <summary>The wheel sides at the level in force.</summary>
    public static int WheelSides => WheelSegments(QualitySettings.Level);

    /// <summary>The round sides at the level in force.</summary>
    public static int RoundSides => RoundSegments(QualitySettings.Level);

    /// <summary>Whether small parts are modelled at the level in force.</summary>
    public static bool Detailed => SmallDetail(QualitySettings.Level);
}
