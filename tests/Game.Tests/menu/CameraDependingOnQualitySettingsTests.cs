/*
 * Checks how a camera's far clip and layer cull distances follow the graphics quality level. Each
 * test puts the adapting component beside a camera, applies levels through GraphicSettingsArrows
 * and reads the camera back. The rig is made anew for each case and disposed after it.
 */
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Settings;

namespace Tarnwick.Game.Tests.Menus;

public sealed class CameraDependingOnQualitySettingsTests : IDisposable
{
    private readonly SettingsRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Level 0 halves, level 2 keeps and level 5 multiplies by 2.3: 700 × 2.3 = 1610. Layer 1 at
    /// level 0 gives 1 × 0.5 = 0.5, below one, hence 0.
    /// </summary>
    [Theory]
    [InlineData(0, 350f, 0f, 75f)]
    [InlineData(2, 700f, 1f, 150f)]
    [InlineData(5, 1610f, 2.3f, 345f)]
    public void The_level_multiplies_far_clip_and_layer_distances_and_a_result_below_one_metre_draws_to_the_far_clip(int level, float far, float layer1, float layer2)
    {
        var go = new GameObject("camera");
        var cam = go.AddComponent<Camera>();
        // Inactive until both fields are set, so the component becomes active with them in place.
        go.SetActive(false);
        var adapt = go.AddComponent<CameraDependingOnQualitySettings>();
        adapt.cameraFarDistance = 700f;
        adapt.distances = [0f, 1f, 150f];
        go.SetActive(true);

        GraphicSettingsArrows.ApplyQualityLevel(level);

        Assert.Equal(far, cam.FarClip, 0.01f);
        Assert.Equal(0f, cam.LayerCullDistances[0]);
        Assert.Equal(layer1, cam.LayerCullDistances[1], 0.01f);
        Assert.Equal(layer2, cam.LayerCullDistances[2], 0.01f);
        Assert.Equal(0f, cam.LayerCullDistances[3]);
    }

    [Fact]
    public void A_disabled_camera_no_longer_follows_the_level()
    {
        var go = new GameObject("camera");
        var cam = go.AddComponent<Camera>();
        var adapt = go.AddComponent<CameraDependingOnQualitySettings>();
        adapt.cameraFarDistance = 700f;
        GraphicSettingsArrows.ApplyQualityLevel(2);
        adapt.Enabled = false;
        // Level 5 would give 1610 if the component still followed.
        GraphicSettingsArrows.ApplyQualityLevel(5);
        Assert.Equal(700f, cam.FarClip, 0.01f);
    }
}
