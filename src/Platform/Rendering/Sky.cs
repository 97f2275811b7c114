using System.Numerics;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Rendering;

/// <summary>
/// Sky and time of day: a zenith-to-horizon gradient and a sun that rises in the east, stands in
/// the south at noon and sets in the west. While enabled it drives the scene's ambient light and
/// fog, and the direction, colour and intensity of its <see cref="Sun"/> light.
/// </summary>
public sealed class Sky : Behaviour
{
    /// <summary>A sun light and a sky that drives it, set to a time of day (hours), as every outdoor scene starts.</summary>
    public static Sky CreateWithSun(float timeOfDay, string name = "sky")
    {
        var sun = new GameObject("sun").AddComponent<Light>();
        var sky = new GameObject(name).AddComponent<Sky>();
        sky.TimeOfDay = timeOfDay;
        sky.Sun = sun;
        sky.Apply();
        return sky;
    }

    private static readonly Color DayZenith = new(0.26f, 0.50f, 0.88f);
    private static readonly Color DayHorizon = new(0.70f, 0.81f, 0.94f);
    private static readonly Color DuskZenith = new(0.20f, 0.25f, 0.50f);
    private static readonly Color DuskHorizon = new(0.96f, 0.58f, 0.32f);
    private static readonly Color NightZenith = new(0.02f, 0.03f, 0.08f);
    private static readonly Color NightHorizon = new(0.06f, 0.08f, 0.16f);

    private RenderWorld? world;
    private float timeOfDay = 13f;

    /// <summary>Hours since midnight, 0–24.</summary>
    public float TimeOfDay
    {
        get => timeOfDay;
        set => timeOfDay = Wrap24(float.IsFinite(value) ? value : 12f);
    }

    /// <summary>Real seconds for a full day; 0 stops the clock.</summary>
    public float DayLengthSeconds { get; set; }

    /// <summary>Highest elevation of the sun in degrees.</summary>
    public float MaxSunElevation { get; set; } = 62f;

    /// <summary>The light the sky turns and colours; may be null.</summary>
    public Light? Sun { get; set; }

    /// <summary>Angular size of the drawn sun disc (degrees).</summary>
    public float SunSize { get; set; } = 3.5f;

    public Color ZenithColor { get; private set; } = DayZenith;

    public Color HorizonColor { get; private set; } = DayHorizon;

    public Color SunColor { get; private set; } = Color.White;

    /// <summary>Unit vector from the ground towards the sun.</summary>
    public Vector3 ToSun { get; private set; } = Vector3.Normalize(new Vector3(0.3f, 0.8f, -0.5f));

    /// <summary>Sun elevation in degrees (negative below the horizon).</summary>
    public float SunElevation { get; private set; }

    public override void OnEnable()
    {
        world = RenderWorld.Of(GameObject);
        world.Add(world.Skies, this);
        Apply();
    }

    public override void OnDisable() => world?.Remove(world.Skies, this);

    public override void Update()
    {
        if (DayLengthSeconds > 0f) TimeOfDay = timeOfDay + Time.UnscaledDeltaTime * 24f / DayLengthSeconds;
        Apply();
    }

    /// <summary>Recomputes colours and the sun for the current time and pushes them to the scene.</summary>
    public void Apply()
    {
        // Sun path: azimuth 90° (east) at 6 h through 180° (south) to 270° (west) at 18 h.
        var dayPhase = (timeOfDay - 6f) / 12f;
        var elevation = MathF.Sin(dayPhase * MathF.PI) * MaxSunElevation;
        var azimuth = (90f + (timeOfDay - 6f) * 15f) * Mathf.Deg2Rad;
        var el = elevation * Mathf.Deg2Rad;
        ToSun = Vector3.Normalize(new Vector3(MathF.Cos(el) * MathF.Sin(azimuth), MathF.Sin(el), MathF.Cos(el) * MathF.Cos(azimuth)));
        SunElevation = elevation;

        // 1 at full day, 0 at night; dusk in between while the sun is low.
        var day = Math.Clamp((elevation + 6f) / 24f, 0f, 1f);
        var dusk = 1f - Math.Clamp(MathF.Abs(elevation - 2f) / 14f, 0f, 1f);
        var zenith = Color.Lerp(NightZenith, DayZenith, day);
        var horizon = Color.Lerp(NightHorizon, DayHorizon, day);
        ZenithColor = Color.Lerp(zenith, DuskZenith, dusk * 0.5f);
        HorizonColor = Color.Lerp(horizon, DuskHorizon, dusk * 0.8f);
        SunColor = Color.Lerp(new Color(1f, 0.97f, 0.9f), new Color(1f, 0.6f, 0.3f), dusk);

        var settings = (world ?? RenderWorld.Of(GameObject)).Settings;
        settings.SkyZenith = ZenithColor;
        settings.SkyHorizon = HorizonColor;
        settings.FogColor = HorizonColor;
        settings.AmbientColor = Color.Lerp(new Color(0.06f, 0.07f, 0.13f), new Color(0.52f, 0.56f, 0.64f), day);
        settings.Night = NightAt(elevation);

        if (Sun is { } light && !light.IsDestroyed)
        {
            // The light travels away from the sun; keep a little height at night so shading stays sane.
            var travel = -ToSun;
            if (travel.Y > -0.15f) travel = Vector3.Normalize(new Vector3(travel.X, -0.15f, travel.Z));
            light.Transform.Rotation = Rotations.LookRotation(travel, MathF.Abs(travel.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
            light.Color = SunColor;
            light.Intensity = 0.1f + 0.95f * day;
        }
    }

    /// <summary>
    /// How dark it is with the sun at <paramref name="elevation"/> degrees: 0 while it stands over 12°,
    /// rising through the dusk to 1 once it is 2° below the horizon. Lights come on before the sun sets.
    /// </summary>
    public static float NightAt(float elevation)
    {
        var t = Math.Clamp((12f - elevation) / 14f, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static float Wrap24(float h)
    {
        h %= 24f;
        return h < 0f ? h + 24f : h;
    }
}
