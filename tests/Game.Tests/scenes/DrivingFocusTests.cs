using Tarnwick.Platform.Input;
using Tarnwick.Platform.UI;

namespace Tarnwick.Game.Tests.scenes;

/// <summary>With no screen open, the keys belong to the truck: neither the loading screen nor the HUD ever takes the focus.</summary>
public sealed class DrivingFocusTests
{
    private static void NothingTakesTheFocus(DrivingRig rig)
    {
        var keys = new FocusWalk(rig.Frame);
        foreach (var key in new[] { Key.Down, Key.Up, Key.Left, Key.Right, Key.Tab, Key.Enter })
        {
            keys.Press(key);
            Assert.Null(UISystem.Current.Focused);
        }
        keys.Press(GamepadButton.DPadDown);
        Assert.Null(UISystem.Current.Focused);
    }

    [Fact]
    public void The_loading_screen_and_then_the_driving_HUD_never_hold_the_focus()
    {
        using var rig = new DrivingRig();
        rig.Open(DrivingScene.SceneName);
        Assert.True(rig.Loader.IsLoadingScreenShown);
        NothingTakesTheFocus(rig);

        rig.RunUntilStarted();
        rig.RunSeconds(0.6f);
        Assert.False(rig.Loader.IsLoadingScreenShown);
        NothingTakesTheFocus(rig);
    }
}
