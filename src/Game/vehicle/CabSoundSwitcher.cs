using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Vehicles;

namespace Tarnwick.Game;

/// <summary>Plays the truck's interior sound set in the cab view and the exterior one in every other view.</summary>
public sealed class CabSoundSwitcher : Behaviour
{
    public GameObject? exteriorSounds;
    public GameObject? interiorSounds;

    /// <summary>The chase camera; the main camera's when not set.</summary>
    public VehicleCamera? chaseCamera;

    public override void Start()
    {
        chaseCamera ??= Camera.Main?.GetComponent<VehicleCamera>();
        chaseCamera?.ModeChanged.Add(OnModeChanged);
        Switch(chaseCamera?.cameraMode ?? VehicleCameraMode.TPS);
    }

    public override void OnDestroy()
    {
        if (chaseCamera is { IsDestroyed: false } c) c.ModeChanged.Remove(OnModeChanged);
    }

    private void OnModeChanged(VehicleCameraMode mode) => Switch(mode);

    public void Switch(VehicleCameraMode mode)
    {
        var inside = mode == VehicleCameraMode.FPS;
        interiorSounds?.SetActive(inside);
        exteriorSounds?.SetActive(!inside);
    }
}
