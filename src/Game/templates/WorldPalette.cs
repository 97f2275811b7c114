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

    // Roadside: gravel verges, galvanised rails, the fields beyond.
    public static readonly Color Verge = Color.FromBytes(138, 128, 102);
    public static readonly Color Rail = Color.FromBytes(186, 190, 194);
    public static readonly Color RailPost = Color.FromBytes(112, 116, 120);
    public static readonly Color Meadow = Color.FromBytes(96, 140, 70);

    // City streets and lots.
    public static readonly Color Kerb = Color.FromBytes(190, 188, 180);
    public static readonly Color Pavement = Color.FromBytes(168, 164, 156);
    public static readonly Color Concrete = Color.FromBytes(140, 140, 136);
    public static readonly Color LampPost = Color.FromBytes(70, 74, 80);
    public static readonly Color Lamp = Color.FromBytes(250, 236, 190);
    public static readonly Color Window = Color.FromBytes(62, 78, 96);
    public static readonly Color LitWindow = Color.FromBytes(120, 138, 150);
    public static readonly Color RoofUnit = Color.FromBytes(120, 122, 124);
    public static readonly Color DepotDoor = Color.FromBytes(84, 90, 96);

    // What a driver looks for: where offers are taken, where loads are delivered, the bays.
    public static readonly Color MissionMark = Color.FromBytes(246, 190, 30);
    public static readonly Color DeliveryMark = Color.FromBytes(60, 190, 90);
    public static readonly Color BayLine = Color.FromBytes(236, 236, 228);

    // Stations: the shop, the pumps, the workshop.
    public static readonly Color ShopWall = Color.FromBytes(232, 228, 218);
    public static readonly Color Pump = Color.FromBytes(236, 236, 232);
    public static readonly Color SignPanel = Color.FromBytes(250, 250, 246);

    // Buildings on the map: muted greys a little lighter than the streets, outlined darker, so they read
    // as blocks beside the road while the asphalt and the route line stay the strongest marks.
    public static readonly Color MapBuilding = Color.FromBytes(146, 143, 132);
    public static readonly Color MapTower = Color.FromBytes(130, 130, 126);
    public static readonly Color MapDepot = Color.FromBytes(138, 133, 118);
    public static readonly Color MapBuildingOutline = Color.FromBytes(84, 86, 84);

    private static readonly Color[] Fields =
    [
        Color.FromBytes(196, 174, 96), Color.FromBytes(126, 98, 70), Color.FromBytes(140, 168, 80),
        Color.FromBytes(176, 160, 84), Color.FromBytes(112, 150, 64),
    ];

    private static readonly Color[] Buildings =
    [
        Color.FromBytes(196, 176, 150), Color.FromBytes(170, 120, 96), Color.FromBytes(214, 206, 190),
        Color.FromBytes(146, 156, 170), Color.FromBytes(188, 150, 110), Color.FromBytes(120, 128, 120),
    ];

    private static readonly Color[] Leaves =
    [
        Color.FromBytes(58, 110, 52), Color.FromBytes(74, 126, 60), Color.FromBytes(46, 94, 58),
    ];

    public static Color Field(int variant) => Fields[(variant % Fields.Length + Fields.Length) % Fields.Length];

    public static Color Building(int variant) => Buildings[(variant % Buildings.Length + Buildings.Length) % Buildings.Length];

    public static Color Leaf(int variant) => Leaves[(variant % Leaves.Length + Leaves.Length) % Leaves.Length];
}
