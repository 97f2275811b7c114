using System.Numerics;
using Tarnwick.Menu;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>The map's icons (the truck, the target, the gas and repair stations), painted in code on first use.</summary>
public sealed class MapIconPictures : IGameRegistration
{
    public const string Truck = "sprite/map_truck";
    public const string Target = "sprite/map_target";
    public const string GasStation = "sprite/map_gas_station";
    public const string RepairStation = "sprite/map_repair_station";

    public const int IconSize = 128;

    private static readonly Color White = new(1f, 1f, 1f, 1f);
    private static readonly Color Outline = new(0.08f, 0.1f, 0.14f, 0.9f);

    public int Order => 200;

    public void Register(GameRuntime runtime) => Register(AssetLoader.Of(runtime));

    public static void Register(AssetLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        if (!loader.Contains(Truck)) loader.RegisterPicture(Truck, PaintTruck);
        if (!loader.Contains(Target)) loader.RegisterPicture(Target, PaintTarget);
        if (!loader.Contains(GasStation)) loader.RegisterPicture(GasStation, () => PaintStation(GasStation, Color.FromHex("#2FA35AFF"), Drop));
        if (!loader.Contains(RepairStation)) loader.RegisterPicture(RepairStation, () => PaintStation(RepairStation, Color.FromHex("#3C74C9FF"), Wrench));
    }

    // The truck's marker: a chevron pointing along the truck, top of the picture ahead.
    private static Texture PaintTruck()
    {
        var painter = new IconPainter(IconSize);
        ReadOnlySpan<Vector2> outer = [new(0.5f, 0.04f), new(0.9f, 0.94f), new(0.5f, 0.74f), new(0.1f, 0.94f)];
        var outline = outer.ToArray();
        painter.Fill(p => IconPainter.Polygon(p, outline) - 0.035f, Outline);
        painter.Fill(p => IconPainter.Polygon(p, outline), Color.FromHex("#2E9BFFFF"));
        painter.Fill(p => MathF.Max(IconPainter.Polygon(p, outline), -(IconPainter.Polygon(p, outline) + 0.05f)), White);
        return painter.ToTexture(Truck);
    }

    // The target: a bright ring round a dot, readable on road and grass alike.
    private static Texture PaintTarget()
    {
        var painter = new IconPainter(IconSize);
        var c = new Vector2(0.5f);
        painter.Fill(p => IconPainter.Circle(p, c, 0.47f), Outline);
        painter.Fill(p => IconPainter.Circle(p, c, 0.43f), Color.FromHex("#FF5A36FF"));
        painter.Fill(p => IconPainter.Ring(p, c, 0.3f, 0.05f), White);
        painter.Fill(p => IconPainter.Circle(p, c, 0.13f), White);
        return painter.ToTexture(Target);
    }

    private static Texture PaintStation(string name, Color colour, Func<Vector2, float> glyph)
    {
        var painter = new IconPainter(IconSize);
        var c = new Vector2(0.5f);
        painter.Fill(p => IconPainter.RoundedBox(p, c, new Vector2(0.47f), 0.18f), Outline);
        painter.Fill(p => IconPainter.RoundedBox(p, c, new Vector2(0.43f), 0.15f), colour);
        painter.Fill(glyph, White);
        return painter.ToTexture(name);
    }

    // A fuel drop: a round belly under a point.
    private static float Drop(Vector2 p)
    {
        ReadOnlySpan<Vector2> tip = [new(0.5f, 0.18f), new(0.71f, 0.55f), new(0.29f, 0.55f)];
        return MathF.Min(IconPainter.Circle(p, new Vector2(0.5f, 0.6f), 0.21f), IconPainter.Polygon(p, tip));
    }

    // A spanner: a handle across and an open ring at its head.
    private static float Wrench(Vector2 p)
    {
        var handle = IconPainter.Segment(p, new Vector2(0.3f, 0.72f), new Vector2(0.6f, 0.42f), 0.07f);
        var head = IconPainter.Ring(p, new Vector2(0.66f, 0.34f), 0.12f, 0.06f);
        var gap = -IconPainter.Segment(p, new Vector2(0.66f, 0.34f), new Vector2(0.85f, 0.15f), 0.06f);
        return MathF.Min(handle, MathF.Max(head, gap));
    }
}
