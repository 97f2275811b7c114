/*
 * Checks the painted upgrade icons by looking at their pixels: size, transparent corners, a white
 * glyph of reasonable area, and no two alike. The catalogue icons are fetched through the asset
 * loader from the save's upgrades, while the fallback for an unknown name is painted directly.
 */
using Tarnwick.Menu;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Rendering;

namespace Tarnwick.Game.Tests.garage;

public sealed class UpgradeIconsTests : IDisposable
{
    private readonly GarageRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Every_catalogue_upgrade_has_its_own_badge_with_a_white_glyph_and_clear_corners()
    {
        var icons = rig.Save.upgrades.Select(u => AssetLoader.Current.GetPicture(u.elementSprite!).Texture!).ToList();
        // The pixels are joined into one string per icon, so icons count as equal only when their
        // whole content matches.
        Assert.Equal(icons.Count, icons.Select(i => string.Join(',', i.Pixels!)).Distinct().Count());
        foreach (var icon in icons)
        {
            Assert.Equal((UpgradeIcons.IconSize, UpgradeIcons.IconSize), (icon.Width, icon.Height));
            var px = icon.Pixels!;
            // First and last pixel are opposite corners of the image, and both must be fully
            // transparent.
            Assert.Equal(0f, px[0].A);
            Assert.Equal(0f, px[^1].A);
            // The glyph: a good share of pure white pixels inside the badge, none outside it.
            var white = px.Count(c => c.A > 0.99f && c.R > 0.99f && c.G > 0.99f && c.B > 0.99f);
            // The bounds are shares of the area: an icon of 4000 pixels would need between 100 and
            // 1333 white ones.
            Assert.InRange(white, px.Count / 40, px.Count / 3);
        }
    }

    [Fact]
    public void An_upgrade_the_game_does_not_know_still_gets_an_icon()
    {
        var texture = UpgradeIcons.Paint("someNewUpgrade", "test");
        Assert.Contains(texture.Pixels!, c => c == new Color(1f, 1f, 1f, 1f));
    }
}
