/*
 * Checks how holding a button becomes a gradual input between 0 and 1, and that VehicleSettings
 * rejects senseless values. The ramp advances as the headless host steps, so the expected numbers
 * are rate times frame time.
 */
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Runtime;
using Tarnwick.Vehicles;

namespace Tarnwick.Vehicles.Tests;

public class VehicleButtonInputTests
{
    [Fact]
    public void Held_button_rises_at_the_sensitivity_and_falls_back_at_the_gravity_within_0_to_1()
    {
        using var host = new HeadlessHost(0.1f);
        VehicleSettings.Current.UIButtonSensitivity = 2f;
        VehicleSettings.Current.UIButtonGravity = 4f;
        var button = new GameObject("gas").AddComponent<VehicleButtonInput>();
        host.Step();
        button.Press();
        host.Step();
        // A rate of 2 per second over one 0.1 s frame gives 0.2. After release, 4 per second takes
        // off 0.4, so 1 becomes 0.6.
        Assert.Equal(0.2f, button.input, 3);
        host.RunFrames(20);
        Assert.Equal(1f, button.input);
        button.Release();
        host.Step();
        Assert.Equal(0.6f, button.input, 3);
        host.RunFrames(5);
        Assert.Equal(0f, button.input);
    }

    [Fact]
    public void Hiding_a_held_button_lets_go_of_it()
    {
        using var host = new HeadlessHost(0.1f);
        var go = new GameObject("left");
        var button = go.AddComponent<VehicleButtonInput>();
        button.Press();
        host.RunFrames(5);
        go.SetActive(false);
        // No step runs after hiding, so deactivation itself has to reset the button.
        Assert.False(button.pressing);
        Assert.Equal(0f, button.input);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(float.PositiveInfinity)]
    public void Settings_keep_their_value_when_given_nonsense(float bad)
    {
        using var host = new HeadlessHost();
        var s = VehicleSettings.Current;
        s.fixedTimeStep = bad;
        s.UIButtonSensitivity = bad;
        Assert.Equal(0.02f, s.fixedTimeStep);
        Assert.Equal(3f, s.UIButtonSensitivity);
    }
}
