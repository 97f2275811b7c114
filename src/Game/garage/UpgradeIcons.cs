using System.Numerics;
using Tarnwick.Game;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.UI;

namespace Tarnwick.Menu;

/// <summary>
/// The shop icons of the general upgrades, painted in code in one style: a rounded badge with a
/// soft vertical gradient in the upgrade's colour and a white glyph in the interface's one style (<see cref="IconGlyphs"/>). Each is
/// registered under the picture address its catalogue entry names; an upgrade the game does not
/// know gets the plain "level up" glyph, so a new catalogue entry never leaves the shop without an icon.
/// </summary>
public sealed class UpgradeIcons : IGameRegistration
{
    public const int IconSize = 160;

    // The interface's one stroke weight, so shop badges, map markers and HUD glyphs match.
    private const float Stroke = IconGlyphs.Stroke;

    public int Order => 200;

    public void Register(GameRuntime runtime)
    {
        var upgrades = CatalogueFiles.LoadUpgrades(ContentFolder.Default.Path);
        Register(AssetLoader.Of(runtime), upgrades);
    }

    public static void Register(AssetLoader loader, UpgradeSaveData upgrades)
    {
        ArgumentNullException.ThrowIfNull(loader);
        ArgumentNullException.ThrowIfNull(upgrades);
        foreach (var info in upgrades)
        {
            if (info.elementSprite is not { Length: > 0 } address || loader.Contains(address)) continue;
            var name = info.name;
            loader.RegisterPicture(address, () => Paint(name, address));
        }
    }

    /// <summary>The icon of the upgrade named <paramref name="upgradeName"/>.</summary>
    public static Texture Paint(string upgradeName, string textureName)
    {
        var painter = new IconPainter(IconSize);
        var (top, bottom) = BadgeColours(upgradeName);
        Badge(painter, top, bottom);
        IconGlyphs.Glyph(painter, GlyphOf(upgradeName));
        return painter.ToTexture(textureName);
    }

    private static (Color Top, Color Bottom) BadgeColours(string name) => name switch
    {
        UpgradeSaveData.PathsUpgradeName => (Color.FromHex("#3D8BE0FF"), Color.FromHex("#1F4F8CFF")),
        UpgradeSaveData.BonusMoneyName => (Color.FromHex("#F2B52CFF"), Color.FromHex("#B86E0CFF")),
        UpgradeSaveData.DriveSkillsName => (Color.FromHex("#E5584DFF"), Color.FromHex("#9C2A24FF")),
        UpgradeSaveData.FuelSavingName => (Color.FromHex("#43C173FF"), Color.FromHex("#1E7A45FF")),
        UpgradeSaveData.CollisionMasterName => (Color.FromHex("#8A6FE0FF"), Color.FromHex("#4B3896FF")),
        _ => (Color.FromHex("#6F8296FF"), Color.FromHex("#3C4D61FF")),
    };

    private static void Badge(IconPainter painter, Color top, Color bottom)
    {
        var centre = new Vector2(0.5f);
        var half = new Vector2(0.46f);
        painter.Fill(p => IconPainter.RoundedBox(p, centre, half, 0.16f), p => Color.Lerp(top, bottom, Math.Clamp((p.Y - 0.04f) / 0.92f, 0f, 1f)));
        // A thin light rim along the top edge gives the badge its bevel.
        painter.Fill(p => MathF.Max(IconPainter.RoundedBox(p, centre, half, 0.16f), -IconPainter.RoundedBox(p, centre + new Vector2(0f, 0.012f), half - new Vector2(0.012f), 0.15f)), new Color(1f, 1f, 1f, 0.22f));
    }

    private static Func<Vector2, float> GlyphOf(string name) => name switch
    {
        UpgradeSaveData.PathsUpgradeName => Routes,
        UpgradeSaveData.BonusMoneyName => CoinPlus,
        UpgradeSaveData.DriveSkillsName => Speedometer,
        UpgradeSaveData.FuelSavingName => Droplet,
        UpgradeSaveData.CollisionMasterName => Shield,
        _ => LevelUp,
    };

    // Three roads fanning out from one start: more hauls to choose from.
    private static float Routes(Vector2 p)
    {
        var start = new Vector2(0.5f, 0.78f);
        var d = IconPainter.Circle(p, start, 0.065f);
        d = MathF.Min(d, IconPainter.Segment(p, start, new Vector2(0.26f, 0.3f), Stroke));
        d = MathF.Min(d, IconPainter.Segment(p, start, new Vector2(0.5f, 0.24f), Stroke));
        d = MathF.Min(d, IconPainter.Segment(p, start, new Vector2(0.74f, 0.3f), Stroke));
        d = MathF.Min(d, IconPainter.Ring(p, new Vector2(0.26f, 0.3f), 0.055f, Stroke * 0.8f));
        d = MathF.Min(d, IconPainter.Ring(p, new Vector2(0.5f, 0.24f), 0.055f, Stroke * 0.8f));
        return MathF.Min(d, IconPainter.Ring(p, new Vector2(0.74f, 0.3f), 0.055f, Stroke * 0.8f));
    }

    // A coin with a plus: more pay.
    private static float CoinPlus(Vector2 p)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var d = IconPainter.Ring(p, centre, 0.27f, Stroke);
        d = MathF.Min(d, IconPainter.Segment(p, new Vector2(0.5f, 0.38f), new Vector2(0.5f, 0.62f), Stroke));
        return MathF.Min(d, IconPainter.Segment(p, new Vector2(0.38f, 0.5f), new Vector2(0.62f, 0.5f), Stroke));
    }

    // A speedometer dial with the needle high: a faster truck.
    private static float Speedometer(Vector2 p)
    {
        var centre = new Vector2(0.5f, 0.58f);
        const float radius = 0.29f;
        // The dial's arc leaves a gap at the bottom (between 45° either side of straight down).
        var offset = p - centre;
        var below = offset.Y > 0f && MathF.Abs(offset.X) < offset.Y;
        var arc = below ? float.MaxValue : IconPainter.Ring(p, centre, radius, Stroke);
        var ends = MathF.Min(
            IconPainter.Circle(p, centre + new Vector2(-radius, radius) * 0.7071f, Stroke),
            IconPainter.Circle(p, centre + new Vector2(radius, radius) * 0.7071f, Stroke));
        var d = MathF.Min(arc, ends);
        var tip = centre + Vector2.Normalize(new Vector2(0.75f, -0.66f)) * (radius - 0.07f);
        d = MathF.Min(d, IconPainter.Segment(p, centre, tip, Stroke));
        return MathF.Min(d, IconPainter.Circle(p, centre, 0.06f));
    }

    // A fuel drop with a highlight cut out: burning less.
    private static float Droplet(Vector2 p)
    {
        var centre = new Vector2(0.5f, 0.6f);
        const float radius = 0.2f;
        Span<Vector2> tip = stackalloc Vector2[] { new(0.5f, 0.17f), centre + new Vector2(radius * 0.94f, -radius * 0.34f), centre + new Vector2(-radius * 0.94f, -radius * 0.34f) };
        var drop = MathF.Min(IconPainter.Circle(p, centre, radius), IconPainter.Polygon(p, tip));
        var shine = IconPainter.Segment(p, centre + new Vector2(-0.1f, 0.02f), centre + new Vector2(-0.03f, 0.11f), Stroke * 0.7f);
        return MathF.Max(drop, -shine);
    }

    // A shield with a lightning cut: knocks hurt less.
    private static float Shield(Vector2 p)
    {
        Span<Vector2> outline = stackalloc Vector2[]
        {
            new(0.5f, 0.16f), new(0.77f, 0.26f), new(0.76f, 0.5f), new(0.69f, 0.66f), new(0.5f, 0.84f), new(0.31f, 0.66f), new(0.24f, 0.5f), new(0.23f, 0.26f),
        };
        Span<Vector2> bolt = stackalloc Vector2[] { new(0.54f, 0.27f), new(0.4f, 0.53f), new(0.5f, 0.53f), new(0.45f, 0.73f), new(0.61f, 0.45f), new(0.51f, 0.45f) };
        return MathF.Max(IconPainter.Polygon(p, outline), -(IconPainter.Polygon(p, bolt) - 0.004f));
    }

    // A chevron pointing up over a bar: the next level.
    private static float LevelUp(Vector2 p)
    {
        var d = IconPainter.Segment(p, new Vector2(0.3f, 0.52f), new Vector2(0.5f, 0.3f), Stroke);
        d = MathF.Min(d, IconPainter.Segment(p, new Vector2(0.5f, 0.3f), new Vector2(0.7f, 0.52f), Stroke));
        return MathF.Min(d, IconPainter.Segment(p, new Vector2(0.32f, 0.7f), new Vector2(0.68f, 0.7f), Stroke));
    }
}
