/*
 * Checks that a sky turns its time of day into a sun direction, sky colours, light strength, fog
 * colour and a night value. Each case creates a Sky in a fresh headless runtime, sets TimeOfDay
 * and calls Apply, which must come after the change and before the results are read. The
 * scene-wide results are read from RenderWorld.Current.Settings. The clock test calls no Apply and
 * lets host frames move the time instead.
 */
using System.Numerics;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Tests.Rendering;

public class SkyTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    // Directions towards the sun: east (+X) in the morning, south (−Z) at noon, west (−X) in the evening.
    [Theory]
    [InlineData(7f, 1f, 0f)]
    [InlineData(12f, 0f, -1f)]
    [InlineData(17f, -1f, 0f)]
    public void The_sun_rises_east_stands_south_at_noon_and_sets_west(float hour, float x, float z)
    {
        var sky = new GameObject("sky").AddComponent<Sky>();
        sky.TimeOfDay = hour;
        sky.Apply();
        // Height is dropped so that only the compass direction is compared; a dot product above
        // 0.9 allows about 25 degrees of error.
        var flat = Vector3.Normalize(new Vector3(sky.ToSun.X, 0f, sky.ToSun.Z));
        Assert.True(Vector3.Dot(flat, new Vector3(x, 0f, z)) > 0.9f, $"at {hour} h the sun is towards {sky.ToSun}");
        Assert.True(sky.SunElevation > 0f);
    }

    [Fact]
    public void At_night_the_sun_is_down_the_sky_dark_and_the_light_dim()
    {
        var sun = new GameObject("sun").AddComponent<Light>();
        var sky = new GameObject("sky").AddComponent<Sky>();
        sky.Sun = sun;
        sky.TimeOfDay = 12f;
        sky.Apply();
        // The noon values are copied before the hour changes, because the same sky and light are
        // read again at midnight.
        var dayZenith = sky.ZenithColor;
        var dayIntensity = sun.Intensity;
        // Direction is the way the light travels, so a high sun gives a clearly negative Y.
        Assert.True(sun.Direction.Y < -0.5f, "at noon the light comes down");

        sky.TimeOfDay = 0f;
        sky.Apply();
        Assert.True(sky.SunElevation < 0f);
        Assert.True(sky.ZenithColor.B < dayZenith.B * 0.5f);
        Assert.True(sun.Intensity < dayIntensity * 0.5f);
        Assert.Equal(sky.HorizonColor, RenderWorld.Current.Settings.FogColor);
    }

    // Lamps and windows glow by the scene's darkness: none at noon, some at dusk, full at night, and in step with the hour.
    [Theory]
    [InlineData(12f, 0f, 0f)]
    [InlineData(17.6f, 0.15f, 0.8f)]
    [InlineData(21.5f, 1f, 1f)]
    [InlineData(3f, 1f, 1f)]
    [InlineData(6.3f, 0.2f, 0.8f)]
    public void The_night_glow_follows_the_hour(float hour, float min, float max)
    {
        var sky = new GameObject("sky").AddComponent<Sky>();
        var lamp = new Material("lamp") { Emission = new Color(0.1f, 0f, 0f), NightEmission = new Color(0.8f, 0.6f, 0.4f) };
        sky.TimeOfDay = hour;
        sky.Apply();
        var night = RenderWorld.Current.Settings.Night;
        Assert.InRange(night, min, max);
        var glow = lamp.EmissionAt(night);
        // Emission is the base and NightEmission is scaled by night: at night = 1 the red part is
        // 0.1 + 0.8 = 0.9, and blue, with no base, is 0.4.
        Assert.Equal(0.1f + 0.8f * night, glow.X, 4);
        Assert.Equal(0.4f * night, glow.Z, 4);
    }

    [Fact]
    public void A_running_day_clock_wraps_past_midnight()
    {
        var sky = new GameObject("sky").AddComponent<Sky>();
        sky.TimeOfDay = 23.9f;
        sky.DayLengthSeconds = 24f; // one game hour per real second
        // Twelve frames of 1/6 s make 2 s, or two game hours: 23.9 + 2 = 25.9, which wraps to
        // about 1.9.
        host.RunFrames(12, 1f / 60f * 10f);
        Assert.InRange(sky.TimeOfDay, 1.5f, 2.5f);
    }
}
