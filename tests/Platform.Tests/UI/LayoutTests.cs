/*
 * Checks that the UI layout yields the right window-pixel rectangles, from single anchored
 * elements to nested, scaled and rotated ones and the vertical and horizontal groups. Each test
 * builds a small tree under a UIFixture root, calls Layout and then reads the computed rectangles.
 * Positions inside the canvas grow upwards, whereas screen rectangles count from the top-left
 * corner.
 */
using System.Numerics;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Platform.Tests.UI;

public class LayoutTests
{
    // Window size, anchors, pivot, anchored position and size in canvas units → window-pixel rectangle (x, y from the top-left).
    [Theory]
    [InlineData(1920, 1080, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 860f, 490f, 200f, 100f)]
    [InlineData(1920, 1080, 1f, 1f, 1f, 1f, 1f, 1f, -20f, -30f, 300f, 80f, 1600f, 30f, 300f, 80f)]
    [InlineData(1920, 1080, 0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 1010f, 100f, 50f)]
    [InlineData(1920, 1080, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -100f, -50f, 50f, 25f, 1820f, 1030f)]
    [InlineData(1920, 1080, 0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 120f, 0f, 0f, 1920f, 120f)]
    [InlineData(1280, 720, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 573.333f, 326.667f, 133.333f, 66.667f)]
    [InlineData(1280, 720, 1f, 1f, 1f, 1f, 1f, 1f, -20f, -30f, 300f, 80f, 1066.667f, 20f, 200f, 53.333f)]
    [InlineData(1280, 720, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -100f, -50f, 33.333f, 16.667f, 1213.333f, 686.667f)]
    // A wider window: the canvas grows sideways, so right-anchored elements follow the right edge.
    [InlineData(2560, 1080, 1f, 1f, 1f, 1f, 1f, 1f, -20f, -30f, 300f, 80f, 2240f, 30f, 300f, 80f)]
    // A square window: everything shrinks to fit the width, the canvas grows upwards.
    [InlineData(1000, 1000, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 447.917f, 473.958f, 104.167f, 52.083f)]
    public void Anchors_and_pivot_place_the_element_in_window_pixels(
        int width, int height, float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY,
        float posX, float posY, float sizeX, float sizeY, float x, float y, float w, float h)
    {
        // The expected scale is the smaller of width / 1920 and height / 1080. At 1280 × 720 it is
        // 2/3, so 200 units become 133.333 pixels; at 1000 × 1000 it is 1000 / 1920, which turns
        // 200 into 104.167.
        using var ui = new UIFixture(width, height);
        var rt = RectTransform.Create("e", ui.Root);
        rt.AnchorMin = new Vector2(aMinX, aMinY);
        rt.AnchorMax = new Vector2(aMaxX, aMaxY);
        rt.Pivot = new Vector2(pX, pY);
        rt.AnchoredPosition = new Vector2(posX, posY);
        // The size is added to the span between the anchors: with anchors 0 to 1 across 1920
        // units, −100 gives 1820; with equal anchors it is the size itself.
        rt.SizeDelta = new Vector2(sizeX, sizeY);
        ui.UI.Layout();

        // Read only after Layout, which takes in the values set above. The vertical axis flips
        // here: 20 units above the bottom with a height of 50 puts the top at 1080 − 70 = 1010.
        var r = rt.ScreenRect;
        Assert.Equal(x, r.X, 2);
        Assert.Equal(y, r.Y, 2);
        Assert.Equal(w, r.Width, 2);
        Assert.Equal(h, r.Height, 2);
    }

    [Fact]
    public void Children_are_placed_inside_their_parent_and_follow_its_scale_and_rotation()
    {
        using var ui = new UIFixture();
        // The panel is centred at 960, 540 and so spans x 760–1160 and y 440–640. The child's
        // right edge is 10 inside 1160, which gives x = 1160 − 10 − 50 = 1100.
        var panel = UIFixture.Box(ui.Root, "panel", 960, 540, 400, 200);
        var child = RectTransform.Create("child", panel);
        child.Place(new Vector2(1f, 1f), new Vector2(-10, -10), new Vector2(50, 50)); // top-right corner of the panel
        ui.UI.Layout();
        Assert.Equal(new UIRect(1100, 450, 50, 50), Round(child.ScreenRect));

        // The panel grows about its centre to x 560–1360, y 340–740, and the child's margin and
        // size double with it: x = 1360 − 20 − 100 = 1240.
        panel.LocalScale = new Vector2(2f, 2f);
        ui.UI.Layout();
        Assert.Equal(new UIRect(1240, 360, 100, 100), Round(child.ScreenRect));

        // A quarter turn counter-clockwise about the panel's centre puts its top-right corner at the top-left.
        panel.LocalScale = Vector2.One;
        panel.Rotation = 90f;
        ui.UI.Layout();
        // The child's centre was 165 right of and 65 above the panel's centre; the turn takes it
        // to 65 left and 165 above, which is 895, 375. The second point is its centre before the
        // turn.
        Assert.True(child.ContainsScreenPoint(new Vector2(895, 375)));
        Assert.False(child.ContainsScreenPoint(new Vector2(1125, 475)));
    }

    /// <summary>
    /// Removes float noise so that rectangles can be compared for equality; it suits only expected
    /// values that are whole numbers.
    /// </summary>
    private static UIRect Round(UIRect r) => new(MathF.Round(r.X), MathF.Round(r.Y), MathF.Round(r.Width), MathF.Round(r.Height));

    [Fact]
    public void A_vertical_group_stacks_children_from_the_top_with_padding_and_spacing()
    {
        using var ui = new UIFixture();
        var column = UIFixture.Box(ui.Root, "column", 960, 540, 400, 600);
        var group = column.GameObject.AddComponent<VerticalLayoutGroup>();
        // The order shows in the results: 10 moves the left edge to 770, 20 moves the top to 260,
        // and 10 + 30 come off the width, leaving 360.
        group.Padding = new Padding(10, 20, 30, 40);
        group.Spacing = 5;
        group.ChildControlsWidth = true;
        var a = RectTransform.Create("a", column);
        a.SizeDelta = new Vector2(50, 100);
        var hidden = RectTransform.Create("hidden", column);
        // An inactive child takes neither height nor spacing; otherwise b would start lower than
        // 365.
        hidden.GameObject.SetActive(false);
        var b = RectTransform.Create("b", column);
        b.SizeDelta = new Vector2(50, 60);
        ui.UI.Layout();

        // The column spans x 760–1160, y 240–840 in pixels.
        Assert.Equal(new UIRect(770, 260, 360, 100), Round(a.ScreenRect));
        // The top of b is 260 + 100 for a + 5 spacing. Its own width of 50 is overridden, its
        // height of 60 kept.
        Assert.Equal(new UIRect(770, 365, 360, 60), Round(b.ScreenRect));
    }

    [Fact]
    public void A_horizontal_group_shares_its_width_when_it_controls_it_and_fits_its_content_otherwise()
    {
        using var ui = new UIFixture();
        var row = UIFixture.Box(ui.Root, "row", 960, 540, 630, 100);
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 15;
        group.ChildControlsWidth = true;
        group.ChildControlsHeight = true;
        var cells = Enumerable.Range(0, 3).Select(i => RectTransform.Create($"c{i}", row)).ToList();
        ui.UI.Layout();
        // The row starts at 960 − 315 = 645. Two gaps of 15 leave 600 for three cells, so each is
        // 200 wide and starts 215 after the last.
        Assert.Equal(new[] { 645f, 860f, 1075f }, cells.Select(c => MathF.Round(c.ScreenRect.X)));
        Assert.All(cells, c => Assert.Equal(new Vector2(200, 100), c.ScreenRect.Size));

        // With width control off, the cells keep their own 100 units and the row takes its size
        // from them, 330 instead of 630.
        group.ChildControlsWidth = false;
        group.FitContent = true;
        foreach (var c in cells) c.SizeDelta = new Vector2(100, 10);
        ui.UI.Layout();
        Assert.Equal(100 * 3 + 15 * 2, row.Size.X);
    }

    [Fact]
    public void Fixed_children_keep_their_length_and_flexible_ones_share_the_rest_by_weight()
    {
        using var ui = new UIFixture();
        var row = UIFixture.Box(ui.Root, "row", 960, 540, 1000, 60);
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 20;
        group.ChildControlsWidth = true;
        // Adds a child whose LayoutElement says whether its width is kept or only its weight
        // counts. The width of 10 given to the flexible ones has no influence on the result, nor
        // has the weight of the fixed ones.
        RectTransform Child(string name, float width, bool fixedLength, float weight)
        {
            var c = RectTransform.Create(name, row);
            c.SizeDelta = new Vector2(width, 60);
            var e = c.GameObject.AddComponent<LayoutElement>();
            e.FixedLength = fixedLength;
            e.Flexible = weight;
            return c;
        }
        var label = Child("label", 240, true, 1);
        var slider = Child("slider", 10, false, 3);
        var spare = Child("spare", 10, false, 1);
        var value = Child("value", 120, true, 1);
        ui.UI.Layout();
        // 1000 − 3 × 20 spacing − 360 fixed = 580 to share 3 : 1.
        Assert.Equal(new[] { 240f, 435f, 145f, 120f }, new[] { label, slider, spare, value }.Select(c => MathF.Round(c.ScreenRect.Width)));
        Assert.Equal(1460f, MathF.Round(value.ScreenRect.Right)); // the row ends at x 1460
    }
}
