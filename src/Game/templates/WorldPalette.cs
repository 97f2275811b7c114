using Tarnwick.Platform.Rendering;

namespace Tarnwick.Game;

/// <summary>The world's colours: one low-poly palette for roads, ground, buildings and props.</summary>
public static class WorldPalette
{
    public static readonly Color Grass = Color.FromBytes(104, 148, 76);
    public static readonly Color CityGround = Color.FromBytes(126, 156, 96);
    public static readonly Color Asphalt = Color.FromBytes(58, 60, 64);
    public static readonly Color Marking = Color.FromBytes(236, 236, 228);
    public static readonly Color Pad = Color.FromBytes(150, 150, 146);
    public static readonly Color Trunk = Color.FromBytes(110, 78, 50);
    public static readonly Color BarrierRed = Color.FromBytes(200, 44, 36);
    public static readonly Color BarrierWhite = Color.FromBytes(240, 240, 240);
    public static readonly Color GasCanopy = Color.FromBytes(226, 72, 40);
    public static readonly Color RepairCanopy = Color.FromBytes(52, 102, 190);
    public static readonly Color Pillar = Color.FromBytes(210, 210, 205);

    private static readonly Color[] Buildings =
    [
        Color.FromBytes(196, 176, 150), Color.FromBytes(170, 120, 96), Color.FromBytes(214, 206, 190),
        Color.FromBytes(146, 156, 170), Color.FromBytes(188, 150, 110), Color.FromBytes(120, 128, 120),
    ];

    private static readonly Color[] Leaves =
    [
        Color.FromBytes(58, 110, 52), Color.FromBytes(74, 126, 60), Color.FromBytes(46, 94, 58),
    ];

    public static Color Building(int variant) => Buildings[(variant % Buildings.Length + Buildings.Length) % Buildings.Length];

    public static Color Leaf(int variant) => Leaves[(variant % Leaves.Length + Leaves.Length) % Leaves.Length];
}
