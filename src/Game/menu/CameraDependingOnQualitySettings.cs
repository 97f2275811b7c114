using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Settings;

/// <summary>
/// Sets its camera's far clip and per-layer draw distances by the quality level: each authored
/// distance times the level's multiplier, where a result below 1 m becomes 0 (the layer then draws
/// to the far clip).
/// </summary>
public sealed class CameraDependingOnQualitySettings : Behaviour
{
    public float cameraFarDistance = 700f;

    /// <summary>Authored draw distance per layer (0: to the far clip).</summary>
    public float[] distances = Array.Empty<float>();

    public float ultraMultiplier = 2.3f;
    public float veryHighMultiplier = 1.7f;
    public float highMultiplier = 1.3f;
    public float middleMultiplier = 1f;
    public float lowMultiplier = 0.7f;
    public float veryLowMultiplier = 0.5f;

    private Camera? cam;

    public override void OnEnable()
    {
        cam = GetComponent<Camera>();
        GraphicSettingsController.OnChangedQuality += Apply;
        Apply(QualitySettings.Level);
    }

    public override void OnDisable() => GraphicSettingsController.OnChangedQuality -= Apply;

    public float MultiplierOf(int quality) => quality switch
    {
        0 => veryLowMultiplier,
        1 => lowMultiplier,
        2 => middleMultiplier,
        3 => highMultiplier,
        4 => veryHighMultiplier,
        5 => ultraMultiplier,
        _ => 1f,
    };

    public void Apply(int quality)
    {
        if (cam is null) return;
        var m = MultiplierOf(quality);
        var layers = cam.LayerCullDistances;
        for (var i = 0; i < layers.Length; i++)
        {
            var d = i < distances.Length ? m * distances[i] : 0f;
            layers[i] = d < 1f ? 0f : d;
        }
        cam.FarClip = m * cameraFarDistance;
    }
}
