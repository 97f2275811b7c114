using System.Numerics;
using Tarnwick.Game;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Menu;

/// <summary>
/// The showroom of the garage scene: its own camera and light, and the spawn point on the
/// turntable where the model of the displayed truck or trailer stands. The model is moved onto the
/// layer only the showroom camera draws, stood on the turntable and framed by the camera.
/// </summary>
public sealed class Garage : Behaviour
{
    public Camera? camera;
    public Light? dirLight;
    public Transform? spawnPoint;

    /// <summary>The turntable the spawn point stands on; each new model starts from its front corner.</summary>
    public Turntable? turntable;
    public GarageController? garageController;
    public GameObject? currentSpawnedObj;

    /// <summary>Direction from the model to the camera (flat part) and how far above its centre the camera looks down from.</summary>
    public Vector3 viewDirection = Vector3.Normalize(new Vector3(-0.62f, 0f, 0.78f));
    public float viewElevation = 0.28f;

    /// <summary>Room around the model in the picture: 1 fills the view's height exactly.</summary>
    public float framing = 1.6f;

    /// <summary>The model on display is this far left of the picture's centre, as a share of the camera distance (room for a side panel).</summary>
    public float sideShift;

    /// <summary>The model on display is this far above the picture's centre, as a share of the camera distance (room for the bar below).</summary>
    public float liftShift = 0.02f;

    public void Init(GarageController controller) => garageController = controller;

    public void SwitchLight(bool on)
    {
        if (dirLight is not null) dirLight.Enabled = on;
    }

    /// <summary>Shows the camera and the light, or switches both off.</summary>
    public void Show(bool on)
    {
        if (camera is not null) camera.Enabled = on;
        SwitchLight(on);
    }

    /// <summary>Puts a copy of the template <paramref name="model"/> on the spawn point in place of the model shown before.</summary>
    public void Spawn(string? model)
    {
        if (currentSpawnedObj is not null) Destroy(currentSpawnedObj);
        currentSpawnedObj = null;
        if (string.IsNullOrEmpty(model) || spawnPoint is null) return;
        if (turntable is not null) turntable.Transform.LocalRotation = Quaternion.Identity;
        var copy = Instantiate(model, spawnPoint.Position, spawnPoint.Rotation, spawnPoint);
        SetLayer(copy.Transform, GameLayers.Showroom);
        currentSpawnedObj = copy;
        StandOnSpawnPoint(copy);
        Frame(copy);
    }

    /// <summary>The world-space box around everything the model draws; empty (at its position) when it draws nothing.</summary>
    public static Bounds ModelBounds(GameObject model)
    {
        Bounds? all = null;
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(includeInactive: false))
        {
            if (r.Mesh is null) continue;
            var b = r.WorldBounds;
            all = all is { } a ? a.Encapsulate(b) : b;
        }
        return all ?? new Bounds(model.Transform.Position, Vector3.Zero);
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (var i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }

    // Models are built around their hitch or axle: the box's centre goes over the spawn point and its bottom onto it.
    private void StandOnSpawnPoint(GameObject model)
    {
        var bounds = ModelBounds(model);
        var spot = spawnPoint!.Position;
        var shift = new Vector3(spot.X - bounds.Center.X, spot.Y - bounds.Min.Y, spot.Z - bounds.Center.Z);
        model.Transform.Position += shift;
    }

    // The camera looks at the model from the same side at a distance that fits its size, whatever it is.
    private void Frame(GameObject model)
    {
        if (camera is null || spawnPoint is null) return;
        var bounds = ModelBounds(model);
        // The model turns on the turntable: frame the sphere that holds it at every angle.
        var flat = new Vector2(bounds.Extents.X, bounds.Extents.Z).Length();
        var radius = MathF.Max(0.5f, MathF.Sqrt(flat * flat + bounds.Extents.Y * bounds.Extents.Y));
        var halfView = camera.FieldOfView * 0.5f * MathF.PI / 180f;
        var distance = radius * framing / MathF.Sin(halfView);
        var target = new Vector3(spawnPoint.Position.X, bounds.Center.Y, spawnPoint.Position.Z);
        var direction = Vector3.Normalize(viewDirection + new Vector3(0f, viewElevation, 0f));
        var eye = target + direction * distance;
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, -direction));
        var cameraTransform = camera.Transform;
        cameraTransform.Position = eye;
        cameraTransform.LookAt(target + right * (distance * sideShift) - Vector3.UnitY * (distance * liftShift));
    }
}
