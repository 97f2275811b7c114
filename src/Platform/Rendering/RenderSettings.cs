namespace Tarnwick.Platform.Rendering;

/// <summary>The scene-wide look: ambient light and distance fog. A <see cref="Sky"/> drives these by time of day.</summary>
public sealed class RenderSettings
{
    public Color AmbientColor { get; set; } = new(0.38f, 0.42f, 0.50f);

    public bool FogEnabled { get; set; } = true;

    public Color FogColor { get; set; } = new(0.72f, 0.80f, 0.90f);

    /// <summary>Fog begins at this distance (m) and is full at <see cref="FogEnd"/>.</summary>
    public float FogStart { get; set; } = 250f;

    public float FogEnd { get; set; } = 900f;

    /// <summary>Sky colours used when a camera clears to the sky but no <see cref="Sky"/> is enabled.</summary>
    public Color SkyZenith { get; set; } = new(0.28f, 0.52f, 0.88f);

    public Color SkyHorizon { get; set; } = new(0.72f, 0.82f, 0.94f);

    /// <summary>
    /// When set, a ground of this colour stretches under everything out to the far clip, just below
    /// <see cref="HorizonGroundHeight"/>, so the world's own ground never ends in mid-air before the fog.
    /// </summary>
    public Color? HorizonGround { get; set; }

    public float HorizonGroundHeight { get; set; } = -0.15f;

    /// <summary>How dark it is, 0 by day to 1 at night (a <see cref="Sky"/> sets it): materials glow by it with their night emission.</summary>
    public float Night { get; set; }
}
