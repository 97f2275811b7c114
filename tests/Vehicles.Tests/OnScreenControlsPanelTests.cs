/*
 * Presses the on-screen driving controls with a simulated mouse and checks the driver input that
 * comes out. Frame puts the pointer and button into the global input state and steps the headless
 * host, which lets the panel react; Read then turns the current on-screen controls into a
 * DriverInput. The settings are static and outlive a test, so the constructor selects the mobile
 * controller again and each test picks its own steering mode before the first frame.
 */
using System.Numerics;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;
using Tarnwick.Vehicles;

namespace Tarnwick.Vehicles.Tests;

public sealed class OnScreenControlsPanelTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly OnScreenControlsPanel panel;

    public OnScreenControlsPanelTests()
    {
        // The host comes first, since the screen, canvas and panel are set up within it. The
        // height of 1080 has to match the one in Pixel.
        host = new HeadlessHost();
        Screen.SetSize(1920, 1080);
        panel = OnScreenControlsPanel.Build(Canvas.Create("Canvas").RectTransform);
        VehicleSettings.Current.controllerType = ControllerType.Mobile;
    }

    public void Dispose() => host.Dispose();

    private static InputState State => Platform.Input.Input.State;

    // Canvas point (y up, from the bottom-left) to a window pixel (y down).
    private static Vector2 Pixel(float x, float y) => new(x, 1080f - y);

    /// <summary>
    /// The step comes last, so the panel sees the pointer and button of this same frame.
    /// </summary>
    private void Frame(Vector2 pointer, bool down)
    {
        State.BeginFrame();
        State.MousePosition = pointer;
        State.SetMouseButton(MouseButton.Left, down);
        host.Step();
    }

    /// <summary>
    /// Passes a blank InputState, so no key or mouse button reaches the result and whatever is read
    /// came through the on-screen controls.
    /// </summary>
    private DriverInput Read() => DriverInput.Read(new InputState(), VehicleSettings.Current, OnScreenControls.Current);

    [Fact]
    public void Holding_the_right_arrow_steers_right_and_letting_go_returns()
    {
        VehicleSettings.Current.mobileController = SteeringMode.TouchScreen;
        // A frame with the button up comes first, so the next one is a fresh press on the arrow.
        Frame(Pixel(400f, 160f), false);
        for (var i = 0; i < 20; i++) Frame(Pixel(400f, 160f), true);
        Assert.True(Read().Steer > 0.5f);
        // The arrows get 30 frames to return, after which the steer must be exactly 0.
        for (var i = 0; i < 30; i++) Frame(Pixel(400f, 160f), false);
        Assert.Equal(0f, Read().Steer);
    }

    [Fact]
    public void Gas_pedal_gives_throttle_whatever_the_steering_mode()
    {
        VehicleSettings.Current.mobileController = SteeringMode.Gyro;
        // The gas pedal: 170 × 260 at 60 from the bottom-right corner.
        var gas = Pixel(1920f - 60f - 85f, 60f + 130f);
        // The centre of the pedal is at canvas (1775, 190), which is pixel (1775, 890).
        Frame(gas, false);
        for (var i = 0; i < 30; i++) Frame(gas, true);
        Assert.True(Read().Throttle > 0.9f);
    }

    [Theory]
    [InlineData(SteeringMode.TouchScreen, "Arrows")]
    [InlineData(SteeringMode.SteeringWheel, "Wheel")]
    [InlineData(SteeringMode.Joystick, "Joystick")]
    [InlineData(SteeringMode.Gyro, "Tilt")]
    public void Only_the_chosen_steering_shows_and_nothing_shows_for_the_keyboard(SteeringMode mode, string shown)
    {
        VehicleSettings.Current.mobileController = mode;
        host.Step();
        foreach (var group in new[] { "Arrows", "Wheel", "Joystick", "Tilt" })
        {
            Assert.Equal(group == shown, panel.Transform.Find(group)!.GameObject.ActiveSelf);
        }
        Assert.True(panel.Transform.Find("Pedals")!.GameObject.ActiveSelf);
        // Switches the same live panel, so this also shows that visibility follows a settings
        // change after one step.
        VehicleSettings.Current.controllerType = ControllerType.Keyboard;
        host.Step();
        Assert.False(panel.Transform.Find(shown)!.GameObject.ActiveSelf);
        Assert.False(panel.Transform.Find("Pedals")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Joystick_dragged_right_steers_right_and_springs_back()
    {
        VehicleSettings.Current.mobileController = SteeringMode.Joystick;
        var centre = Pixel(230f, 230f);
        Frame(centre, false);
        Frame(centre, true);
        Frame(centre + new Vector2(60f, 0f), true);
        Frame(centre + new Vector2(120f, 0f), true);
        Assert.True(Read().Steer > 0.9f);
        // Released while still 120 px out: unlike the arrows, the stick has to be back at 0 after
        // a single frame.
        Frame(centre + new Vector2(120f, 0f), false);
        Assert.Equal(0f, Read().Steer);
    }
}
