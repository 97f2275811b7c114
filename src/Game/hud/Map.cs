using System.Numerics;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Game;

/// <summary>
/// The driving screen's map: one top-down orthographic camera above the truck renders into the
/// minimap's picture, or, with the full map open, into the big one with a wider view and a longer
/// route line. The buttons and the map key switch between the two.
/// </summary>
public class Map : Behaviour
{
    /// <summary>Height of the radar camera above the truck.</summary>
    public const float CAMERA_HEIGHT = 300f;

    public Camera? radarCamera;
    public float minimapCameraSize = 78f;
    public float mapCameraSize = 400f;
    public GameObject? minimap;
    public GameObject? map;
    public Button? openMapButton;
    public Button? closeMapButton;
    public RenderTexture? miniMapRenderTexture;
    public RenderTexture? mapRenderTexture;
    public NavigationDrawer? navigationDrawer;

    /// <summary>The truck the camera stays above.</summary>
    public Func<Transform?>? player;

    public bool IsFullMapOpen { get; private set; }

    public override void Start()
    {
        SetMode(full: false);
        openMapButton?.OnClick.Add(Open);
        closeMapButton?.OnClick.Add(Close);
    }

    public void Open() => SetMode(full: true);

    public void Close() => SetMode(full: false);

    public override void Update()
    {
        if (Input.State.WasPressed(InputAction.Map)) SetMode(!IsFullMapOpen);
    }

    public override void LateUpdate()
    {
        if (radarCamera is null) return;
        // Nothing shows the pictures while the driving screen is hidden (the main menu): no need to draw them.
        var shown = minimap is null && map is null || (minimap?.ActiveInHierarchy ?? false) || (map?.ActiveInHierarchy ?? false);
        if (radarCamera.Enabled != shown) radarCamera.Enabled = shown;
        var truck = player?.Invoke();
        if (truck is null || truck.IsDestroyed) return;
        // Straight down with North at the top of the picture, East to the right.
        radarCamera.Transform.SetPositionAndRotation(truck.Position + new Vector3(0, CAMERA_HEIGHT, 0), TopDown);
    }

    /// <summary>Looking down the −Y axis with +Z (North) as the picture's up.</summary>
    public static Quaternion TopDown => Rotations.Euler(90f, 0f, 0f);

    private void SetMode(bool full)
    {
        IsFullMapOpen = full;
        minimap?.SetActive(!full);
        map?.SetActive(full);
        if (radarCamera is not null)
        {
            radarCamera.TargetTexture = full ? mapRenderTexture : miniMapRenderTexture;
            radarCamera.OrthographicSize = full ? mapCameraSize : minimapCameraSize;
        }
        // Takes effect at the next route redraw.
        if (navigationDrawer is not null) navigationDrawer.maxPointCount = full ? 50 : 20;
    }
}
