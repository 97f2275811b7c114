/*
 * Tests scrolling by centring, normalised position, wheel and drag on a list whose travel is easy
 * to work out. The constructor builds the shared vertical list, and Offset turns the content's
 * position into one number, from 0 at the top to 700 at the end. One test hides that list and
 * builds a horizontal one instead.
 */
using System.Numerics;
using Tarnwick.Platform.UI;

namespace Tarnwick.Platform.Tests.UI;

public class ScrollRectTests : UIFixture
{
    private readonly ScrollRect scroll;
    private readonly List<Button> rows = new();

    public ScrollRectTests()
    {
        // A 300-unit high view (after its 8-unit inset) over ten 100-unit rows, packed without gaps: 700 units of travel.
        scroll = UIFactory.ScrollView(Root);
        scroll.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 316));
        var column = (LayoutGroup)scroll.Content!.GetComponent<VerticalLayoutGroup>()!;
        // Spacing and padding must both go, or the rows would not start at exact multiples of 100.
        column.Spacing = 0;
        column.Padding = default;
        for (var i = 0; i < 10; i++)
        {
            var row = UIFactory.Button(scroll.Content, $"row {i}", name: $"row{i}");
            row.RectTransform.SizeDelta = new Vector2(0, 100);
            rows.Add(row);
        }
        // The rectangles are computed here, so that tests can measure and scroll before any frame
        // has run.
        UI.Layout();
    }

    /// <summary>How far the content has moved up from its resting place at the top of the view.</summary>
    private float Offset => scroll.Content!.Rect.Top - scroll.Viewport!.Rect.Top;

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0f)]
    [InlineData(2, 100f)]
    [InlineData(5, 400f)]
    [InlineData(8, 700f)]
    [InlineData(9, 700f)] // the last rows cannot come to the middle: the list stops at its end
    public void Centring_on_a_row_brings_it_to_the_middle_as_far_as_the_ends_allow(int row, float offset)
    {
        // Row r has its centre at 100r + 50 and the view's middle is at 150, so the offset is 100r
        // − 100, held between 0 and 700. Row 5 gives 400; row 9 would give 800 and stops at 700.
        scroll.CenterOn(rows[row].RectTransform);
        Assert.Equal(offset, Offset, 3);
        // A row beyond the ends cannot be centred, so this is checked only between them. Rows 1
        // and 8 fall exactly on the ends and are skipped too.
        if (offset is > 0f and < 700f) Assert.Equal(scroll.Viewport!.Rect.Center.Y, rows[row].RectTransform.Rect.Center.Y, 3);
    }

    [Fact]
    public void The_normalised_position_runs_from_the_top_1_to_the_bottom_0()
    {
        Assert.Equal(1f, scroll.NormalizedPosition.Y);
        scroll.NormalizedPosition = new Vector2(0, 0);
        Assert.Equal(700f, Offset, 3);
        scroll.NormalizedPosition = new Vector2(0, 0.5f);
        // The offset is (1 − Y) × 700, so half way gives 350.
        Assert.Equal(350f, Offset, 3);
    }

    [Fact]
    public void The_wheel_scrolls_the_list_under_the_pointer_within_its_ends()
    {
        MoveTo(Pixel(960, 540));
        Frame(s =>
        {
            s.MousePosition = Pixel(960, 540);
            s.MouseWheel = -1f; // towards the user: further down the list
        });
        Assert.Equal(scroll.ScrollSensitivity, Offset, 3);
        Frame(s =>
        {
            s.MousePosition = Pixel(960, 540);
            s.MouseWheel = 5f;
        });
        // The list was one step down, so five steps up would overshoot the top by four; the offset
        // must stop at 0.
        Assert.Equal(0f, Offset, 3);
    }

    [Fact]
    public void Dragging_a_row_scrolls_the_list_and_does_not_click_the_row()
    {
        var clicked = false;
        // At rest the middle of the view, 150 below its top, falls on row 1, so this is the row
        // being pressed.
        rows[1].OnClick.Add(() => clicked = true);
        var start = Pixel(960, 540);
        Press(start);
        Frame(s => s.MousePosition = start - new Vector2(0, 150)); // pointer moves up the screen
        Release(start - new Vector2(0, 150));
        Assert.False(clicked);
        // The content follows the pointer one to one: 150 pixels up the window scroll 150 units.
        Assert.Equal(150f, Offset, 3);
    }

    [Fact]
    public void Rows_scrolled_out_of_view_take_no_clicks()
    {
        // Row 4 lies below the view until the list is scrolled.
        var clicked = 0;
        rows[4].OnClick.Add(() => clicked++);
        // Row 4 covers 400 to 500 while the view ends at 300, so its centre lies 150 below the
        // visible part.
        var rowCentre = rows[4].RectTransform.ScreenRect.Center;
        Click(rowCentre);
        Assert.Equal(0, clicked);
        scroll.CenterOn(rows[4].RectTransform);
        Frame();
        // The rectangle is read again because the row has moved to the middle of the view.
        Click(rows[4].RectTransform.ScreenRect.Center);
        Assert.Equal(1, clicked);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(5, 400f)]
    [InlineData(9, 700f)]
    public void A_horizontal_list_centres_along_x_and_the_wheel_moves_it_sideways(int column, float offset)
    {
        // Both lists are centred on the same spot, so the vertical one is hidden to leave only the
        // strip under the pointer.
        scroll.GameObject.SetActive(false);
        var strip = UIFactory.ScrollView(Root, vertical: false, name: "strip");
        strip.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(316, 200));
        strip.Content!.GetComponent<HorizontalLayoutGroup>()!.Spacing = 0;
        strip.Content.GetComponent<HorizontalLayoutGroup>()!.Padding = default;
        var columns = new List<RectTransform>();
        for (var i = 0; i < 10; i++)
        {
            var c = UIFactory.Button(strip.Content, $"{i}").RectTransform;
            c.SizeDelta = new Vector2(100, 0);
            columns.Add(c);
        }
        strip.CenterOn(columns[column]);
        // The content moves left as the list advances, so the difference is taken this way round
        // to be positive.
        Assert.Equal(offset, strip.Viewport!.Rect.X - strip.Content.Rect.X, 3);

        // Along x, 0 is the start of the list, unlike the vertical axis, where the top is 1.
        strip.NormalizedPosition = Vector2.Zero;
        MoveTo(Pixel(960, 540));
        Frame(s =>
        {
            s.MousePosition = Pixel(960, 540);
            s.MouseWheel = -1f;
        });
        Assert.Equal(strip.ScrollSensitivity, strip.Viewport.Rect.X - strip.Content.Rect.X, 3);
    }

    [Theory]
    [InlineData(5, 400f)]
    [InlineData(9, 700f)]
    public void Animated_centring_ends_where_immediate_centring_does(int row, float offset)
    {
        Tarnwick.Platform.Tween.TweenExtensions.CenterOn(scroll, rows[row].RectTransform, 0.25f);
        Frame();
        // Strictly between start and end, so a jump straight to the target would fail as well as
        // no movement.
        Assert.InRange(Offset, 0.01f, offset - 0.01f); // under way
        // With the first one this makes 31 frames, enough for 0.25 s if each lasts at least 9 ms.
        for (var i = 0; i < 30; i++) Frame();
        Assert.Equal(offset, Offset, 2);
    }
}
