/*
 * Drives buttons, sliders, keyboard focus and the back key on a headless canvas and checks what is
 * hit, which events fire and which colours are drawn. The inherited helpers set the input and step
 * the host, so a click is three frames: move, press, release. Widgets are placed in canvas units
 * with y up, and Pixel flips a point to window pixels with y down, which holds for the default
 * 1920×1080 window. xUnit builds a new instance for each case, so no canvas, focus or input
 * carries over.
 */
using System.Numerics;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.UI;

namespace Tarnwick.Platform.Tests.UI;

public class WidgetInputTests : UIFixture
{
    // A button below, and over it a group holding a second button (and, in some cases, a panel behind that button).
    [Theory]
    [InlineData(true, true, false, true, "top")]
    [InlineData(false, true, false, true, "bottom")] // widgets of a non-interactable group let the pointer through
    [InlineData(false, true, true, true, "none")] // but a panel in it still covers what lies below
    [InlineData(false, false, true, true, "bottom")] // unless the group does not block raycasts either
    [InlineData(true, true, false, false, "bottom")] // a button that is not interactable lets it through too
    public void Hit_testing_picks_the_topmost_interactable_widget(bool groupInteractable, bool groupBlocks, bool withPanel, bool topInteractable, string expected)
    {
        // Both buttons and the panel share one centre, so a single point tests them all. Creation
        // order sets the stacking: the overlay comes after the bottom button, and the panel before
        // the top one.
        var bottom = ButtonAt(Root, "bottom", 960, 540);
        var overlay = RectTransform.Create("overlay", Root);
        overlay.Stretch();
        var group = overlay.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = groupInteractable;
        group.BlocksRaycasts = groupBlocks;
        if (withPanel) Box(overlay, "panel", 960, 540, 600, 400).GameObject.AddComponent<Image>();
        var top = ButtonAt(overlay, "top", 960, 540);
        top.Interactable = topInteractable;
        // No frame is stepped here, so the layout has to be run by hand before the raycast.
        UI.Layout();

        var hit = UI.Raycast(Pixel(960, 540), out var blocked);
        var name = hit?.Name ?? "none";
        Assert.Equal(expected, name);
        // Blocked tells a pointer stopped by the panel from one that found a widget; both "none"
        // and blocked come from the same case.
        Assert.Equal(expected == "none", blocked);
    }

    [Fact]
    public void A_click_on_a_label_inside_a_button_reaches_the_button()
    {
        var button = UIFactory.Button(Root, "OK");
        button.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 100));
        var icon = RectTransform.Create("icon", button.RectTransform);
        icon.Place(new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(40, 40));
        icon.GameObject.AddComponent<Image>(); // catches the pointer itself
        var clicks = 0;
        button.OnClick.Add(() => clicks++);
        Click(Pixel(960, 540));
        // The button is 300 wide around 960, so its left edge is at 810; 10 of offset and half of
        // the icon's 40 give 840, the icon's middle.
        Click(new Vector2(960 - 150 + 10 + 20, 540));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Click_handlers_are_added_removed_most_recent_first_and_removed_all()
    {
        var button = ButtonAt(Root, "b", 960, 540);
        var log = new List<string>();
        Action a = () => log.Add("a");
        Action b = () => log.Add("b");
        button.OnClick.Add(a);
        button.OnClick.Add(b);
        button.OnClick.Add(a);
        Click(Pixel(960, 540));
        Assert.Equal(new[] { "a", "b", "a" }, log);

        log.Clear();
        // The handler was added twice, and the later one goes: removing the first would leave "b",
        // "a" instead.
        button.OnClick.Remove(a);
        Click(Pixel(960, 540));
        Assert.Equal(new[] { "a", "b" }, log);

        log.Clear();
        button.OnClick.Clear();
        Click(Pixel(960, 540));
        Assert.True(button.Press()); // from code, as if pressed: still no handler to run
        Assert.Empty(log);
    }

    [Fact]
    public void A_press_released_outside_is_no_click_and_a_disabled_button_ignores_presses_from_code()
    {
        var button = ButtonAt(Root, "b", 960, 540);
        var clicks = 0;
        button.OnClick.Add(() => clicks++);
        Press(Pixel(960, 540));
        Assert.True(button.IsPressed);
        Release(Pixel(100, 100));
        Assert.Equal(0, clicks);

        // This accepted press is the one click counted at the end; the two refused ones must add
        // nothing.
        Assert.True(button.Press());
        button.Interactable = false;
        Assert.False(button.Press());
        // Made interactable again so that the next refusal can come only from the inactive object.
        button.Interactable = true;
        button.GameObject.SetActive(false);
        Assert.False(button.Press());
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Hover_and_press_show_in_the_graphic_tint()
    {
        var button = ButtonAt(Root, "b", 960, 540);
        var image = button.GetComponent<Image>()!;
        MoveTo(Pixel(100, 100));
        Assert.Equal(button.Colors.Normal, image.Tint);
        MoveTo(Pixel(960, 540));
        Assert.Equal(SelectionState.Highlighted, button.State);
        Press(Pixel(960, 540));
        Assert.Equal(button.Colors.Pressed, image.Tint);
        // The mouse button is still down here, so the disabled tint has to win over the pressed
        // one.
        button.Interactable = false;
        Frame();
        Assert.Equal(button.Colors.Disabled, image.Tint);
    }

    [Fact]
    public void A_disabled_button_shows_the_flat_disabled_look_with_readable_labels_and_gets_its_own_back()
    {
        var theme = UITheme.Current;
        var button = UIFactory.Button(Root, "Buy", primary: true);
        var detail = UIFactory.Label(button.RectTransform, "1500");
        button.Detail = detail;
        var image = button.GetComponent<Image>()!;
        Frame();
        Assert.Equal(theme.Accent, image.DrawColor);

        button.Interactable = false;
        Frame();
        Assert.Equal(theme.DisabledFill, image.DrawColor);
        Assert.Equal(theme.DisabledText, button.Caption!.DrawColor);
        Assert.Equal(theme.DisabledText, detail.DrawColor);

        button.Interactable = true;
        Frame();
        Assert.Equal(theme.Accent, image.DrawColor);
        // Caption and detail shared one disabled colour but return to different ones, which shows
        // that each gets its own back.
        Assert.Equal(theme.AccentText, button.Caption!.DrawColor);
        Assert.Equal(theme.TextColor, detail.DrawColor);
    }

    [Theory]
    [InlineData(0f, 10f, 5f, false, 5f, 5f, 0)] // set to the value it has: no event
    [InlineData(0f, 10f, 5f, false, 7f, 7f, 1)]
    [InlineData(0f, 10f, 10f, false, 12f, 10f, 0)] // clamps to the maximum it already has: no event
    [InlineData(0f, 10f, 5f, false, -3f, 0f, 1)]
    [InlineData(0f, 10f, 5f, true, 5.2f, 5f, 0)] // whole numbers: rounds back to the same value
    [InlineData(0f, 10f, 5f, true, 5.6f, 6f, 1)]
    [InlineData(0f, 1f, 0.5f, false, float.NaN, 0.5f, 0)]
    public void A_slider_raises_its_event_only_when_the_value_changes(float min, float max, float start, bool whole, float set, float expected, int events)
    {
        var slider = UIFactory.Slider(Root, min, max, start);
        slider.WholeNumbers = whole;
        var seen = new List<float>();
        // Added after WholeNumbers is set, so only the assignment below can be counted.
        slider.OnValueChanged.Add(seen.Add);
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
        Assert.Equal(events, seen.Count);
        // The event carries the value after clamping or rounding: setting -3 reports 0, and 5.6 in
        // whole numbers reports 6.
        if (events > 0) Assert.Equal(expected, seen[0]);
    }

    [Fact]
    public void Dragging_along_a_slider_sets_its_value_and_moves_the_knob()
    {
        var slider = UIFactory.Slider(Root, 0f, 100f, 0f);
        slider.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 50)); // x 760–1160 in pixels
        var seen = new List<float>();
        slider.OnValueChanged.Add(seen.Add);
        // 100 pixels along a 400-pixel track is a quarter of the range, hence 25; 1060 is 300
        // along, hence 75.
        Press(new Vector2(860, 540));
        Assert.Equal(25f, slider.Value, 3);
        Frame(s => s.MousePosition = new Vector2(1060, 540)); // still held
        Assert.Equal(75f, slider.Value, 3);
        // The drag goes on past the slider's right end at 1160, and the value stops at the
        // maximum.
        Frame(s => s.MousePosition = new Vector2(1500, 540));
        Assert.Equal(100f, slider.Value);
        Release(new Vector2(1500, 540));
        // One event each for 25, 75 and 100; the release at the same place changes nothing and
        // adds none.
        Assert.Equal(3, seen.Count);
        Assert.Equal(1f, slider.Handle!.AnchorMin.X);
        Assert.Equal(1f, slider.Fill!.FillAmount);
    }

    [Fact]
    public void Tab_moves_the_focus_in_order_Enter_presses_and_arrows_go_to_the_nearest_widget()
    {
        var a = ButtonAt(Root, "a", 500, 800);
        var b = ButtonAt(Root, "b", 1000, 800);
        var c = ButtonAt(Root, "c", 500, 300);
        var pressed = new List<string>();
        foreach (var button in new[] { a, b, c }) button.OnClick.Add(() => pressed.Add(button.Name));

        // With nothing focused, Tab takes the first button.
        Tap(Key.Tab);
        Assert.Same(a, UI.Focused);
        Tap(Key.Tab);
        Assert.Same(b, UI.Focused);
        Tap(Key.Tab, shift: true);
        Assert.Same(a, UI.Focused);
        // Canvas y points up, so c at 300 lies straight below a at 800.
        Tap(Key.Down);
        Assert.Same(c, UI.Focused);
        Tap(Key.Left); // nothing there
        Assert.Same(c, UI.Focused);
        // Up returns from c to a, and Right then goes along the upper row to b, so Enter must
        // press b alone.
        Tap(Key.Up);
        Tap(Key.Right);
        Assert.Same(b, UI.Focused);
        Tap(Key.Enter);
        Assert.Equal(new[] { "b" }, pressed);

        b.GameObject.SetActive(false);
        // No frame is stepped after b is switched off: the focus must already read as empty.
        Assert.Null(UI.Focused);
    }

    [Fact]
    public void Arrows_with_nothing_focused_leave_the_widgets_alone()
    {
        var slider = UIFactory.Slider(Root, 0f, 10f, 5f);
        Tap(Key.Right);
        Assert.Equal(5f, slider.Value);
        // Focus is given explicitly, so the step to 5.5 does not depend on what the first tap did
        // to the focus.
        UI.Focus(slider);
        Tap(Key.Right);
        Assert.Equal(5.5f, slider.Value, 3);
    }

    [Fact]
    public void Esc_goes_to_the_topmost_back_handler()
    {
        var menu = Canvas.Create("menu", sortOrder: 0);
        var dialog = Canvas.Create("dialog", sortOrder: 5);
        var log = new List<string>();
        menu.GameObject.AddComponent<BackHandler>().OnBack.Add(() => log.Add("menu"));
        var close = ButtonAt(dialog.RectTransform, "close", 960, 540);
        close.OnClick.Add(() => log.Add("dialog closed"));
        // The dialog's handler has no callback, only a target button; Esc has to run that button's
        // click handlers.
        dialog.GameObject.AddComponent<BackHandler>().Target = close;

        Tap(Key.Escape);
        Assert.Equal(new[] { "dialog closed" }, log);
        dialog.GameObject.SetActive(false);
        // A single frame instead of Tap, because the flag must be read in the very frame of the
        // press.
        Frame(s => s.SetKey(Key.Escape, true));
        Assert.True(UI.EscapeConsumed);
        // The key is still held, but it is no new press: the flag drops and "menu" is not logged
        // again.
        Frame();
        Assert.False(UI.EscapeConsumed);
        Assert.Equal(new[] { "dialog closed", "menu" }, log);
    }
}
