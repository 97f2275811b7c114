/*
 * Tests keyboard and gamepad focus by feeding button, axis and key states to the fixture frame by
 * frame and reading UI.Focused.
 */
using Tarnwick.Platform.Input;
using Tarnwick.Platform.UI;

namespace Tarnwick.Platform.Tests.UI;

public sealed class PadAndHudFocusTests : UIFixture
{
    /// <summary>
    /// A press takes two frames, down and then up, so that the next call with the same button
    /// counts as a new press.
    /// </summary>
    private void Pad(GamepadButton button)
    {
        Frame(s => s.SetButton(button, true));
        Frame(s => s.SetButton(button, false));
    }

    private void Stick(float x, float y) => Frame(s =>
    {
        s.SetAxis(GamepadAxis.LeftX, x);
        s.SetAxis(GamepadAxis.LeftY, y);
    });

    [Fact]
    public void The_pad_moves_the_focus_presses_with_A_and_backs_out_with_B()
    {
        // Canvas positions grow upwards, so 700 lies above 400.
        var top = ButtonAt(Root, "top", 960, 700);
        var bottom = ButtonAt(Root, "bottom", 960, 400);
        var log = new List<string>();
        bottom.OnClick.Add(() => log.Add("bottom"));
        Root.GameObject.AddComponent<BackHandler>().OnBack.Add(() => log.Add("back"));

        Pad(GamepadButton.DPadDown); // nothing focused: the first widget takes it
        Assert.Same(top, UI.Focused);
        Stick(0f, 0.9f); // the stick counts once when it leaves the centre, not every frame it is held
        Stick(0f, 0.9f);
        Assert.Same(bottom, UI.Focused);
        // The stick has to pass through the centre before the push the other way. Positive Y moves
        // the focus down, negative Y up.
        Stick(0f, 0f);
        Stick(0f, -0.9f);
        Assert.Same(top, UI.Focused);
        Pad(GamepadButton.DPadDown);
        Pad(GamepadButton.South);
        Pad(GamepadButton.East);

        Assert.Equal(["bottom", "back"], log);
        Assert.True(UI.Focused == bottom);
    }

    [Fact]
    public void Buttons_of_a_driving_screen_never_take_the_focus_so_the_arrows_stay_with_the_truck()
    {
        Canvas.Navigable = false;
        var horn = ButtonAt(Root, "horn", 960, 540);

        Tap(Key.Left);
        Tap(Key.Tab);
        // Even a direct request is refused while the canvas is not navigable.
        UI.Focus(horn);
        Assert.Null(UI.Focused);

        // The new canvas keeps its default setting, so the first arrow key can give its button the
        // focus.
        var pause = global::Tarnwick.Platform.UI.Canvas.Create("pause", sortOrder: 10);
        var resume = ButtonAt(pause.RectTransform, "resume", 960, 540);
        Tap(Key.Down);
        Assert.Same(resume, UI.Focused);
    }
}
