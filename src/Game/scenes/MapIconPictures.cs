using System.Numerics;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.UI;

namespace Tarnwick.Game;

/// <summary>
/// The map's icons (the truck, the target, the trailer to couple, the gas and repair stations),
/// painted in code on first use with the interface's glyphs: badges with a dark rim that read on
/// grass, road and roofs at the minimap's size.
/// </summary>
public sealed class MapIconPictures : IGameRegistration
{
    public const string Truck = "sprite/map_truck";
    public const string Target = "sprite/map_target";
    public const string Trailer = "sprite/map_trailer";
    public const string GasStation = "sprite/map_gas_station";
    public const string RepairStation = "sprite/map_repair_station";

    public const int IconSize = 128;

    public static readonly Color TruckColour = Color.FromHex("#2E9BFFFF");
    public static readonly Color TargetColour = Color.FromHex("#FF5A36FF");
    public static readonly Color TrailerColour = Color.FromHex("#F2A516FF");
    public static readonly Color GasColour = Color.FromHex("#2FA35AFF");
    public static readonly Color RepairColour = Color.FromHex("#3C74C9FF");

    public int Order => 200;

    public void Register(GameRuntime runtime) => Register(AssetLoader.Of(runtime));

    public static void Register(AssetLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        if (!loader.Contains(Truck)) loader.RegisterPicture(Truck, PaintTruck);
        if (!loader.Contains(Target)) loader.RegisterPicture(Target, PaintTarget);
        if (!loader.Contains(Trailer)) loader.RegisterPicture(Trailer, () => PaintBadge(Trailer, TrailerColour, IconGlyphs.Trailer));
        if (!loader.Contains(GasStation)) loader.RegisterPicture(GasStation, () => PaintBadge(GasStation, GasColour, IconGlyphs.Drop));
        if (!loader.Contains(RepairStation)) loader.RegisterPicture(RepairStation, () => PaintBadge(RepairStation, RepairColour, IconGlyphs.Wrench));
    }

    // The truck's marker: a chevron pointing along the truck, top of the picture ahead, with a white
    // edge inside the rim so it stands out from the blue route line it drives on.
    private static Texture PaintTruck()
    {
        var painter = new IconPainter(IconSize);
        painter.Fill(p => IconGlyphs.Chevron(p) - 0.04f, IconGlyphs.Rim);
        painter.Fill(IconGlyphs.Chevron, IconGlyphs.White);
        painter.Fill(p => IconGlyphs.Chevron(p) + 0.06f, TruckColour);
        return painter.ToTexture(Truck);
    }

    // The target: a bright ring round a dot, readable on road and grass alike.
    private static Texture PaintTarget()
    {
        var painter = new IconPainter(IconSize);
        var c = new Vector2(0.5f);
        painter.Fill(p => IconPainter.Circle(p, c, 0.48f), IconGlyphs.Rim);
        painter.Fill(p => IconPainter.Circle(p, c, 0.43f), TargetColour);
        painter.Fill(p => IconPainter.Ring(p, c, 0.28f, IconGlyphs.Stroke), IconGlyphs.White);
        painter.Fill(p => IconPainter.Circle(p, c, 0.12f), IconGlyphs.White);
        return painter.ToTexture(Target);
    }

    private static Texture PaintBadge(string name, Color colour, Func<Vector2, float> glyph)
    {
        var painter = new IconPainter(IconSize);
        IconGlyphs.Badge(painter, colour, glyph);
        return painter.ToTexture(name);
    }
}
