using System.Numerics;
using Tarnwick.Game;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Menu;

/// <summary>
/// What the menu camera shows behind the menu: the player's current truck turning slowly on a
/// lit stand, far below the world on the showroom layer. It sits on the menu camera's object, so it
/// shows (and picks up a truck bought or chosen in the garage) whenever the menu does.
/// </summary>
public sealed class MenuBackdrop : Behaviour
{
    /// <summary>Where the stand is: far beneath the world and apart from the garage's showroom.</summary>
    public static readonly Vector3 Origin = new(0f, -8000f, 0f);

    /// <summary>Turn of the stand, degrees per second of real time (it turns while the game is paused).</summary>
    public float turnSpeed = 9f;

    public Transform? stand;

    /// <summary>The truck model on the stand and its template.</summary>
    public GameObject? Shown { get; private set; }

    public string? ShownModel { get; private set; }

    public override void OnEnable() => ShowCurrentTruck();

    public override void Update()
    {
        if (stand is not null) stand.LocalRotation = Rotations.Yaw(turnSpeed * Time.UnscaledDeltaTime) * stand.LocalRotation;
    }

    /// <summary>Puts the current truck's display model on the stand unless it is there already.</summary>
    public void ShowCurrentTruck()
    {
        var model = CurrentModel();
        if (model == ShownModel && Shown is { IsDestroyed: false }) return;
        if (Shown is not null) Destroy(Shown);
        Shown = null;
        ShownModel = null;
        if (model is null || stand is null || !GameRuntime.Current.Templates.Contains(model)) return;
        Shown = Instantiate(model, stand.Position, stand.Rotation, stand);
        SetLayer(Shown.Transform, GameLayers.Showroom);
        ShownModel = model;
    }

    private static string? CurrentModel()
    {
        var trucks = Data.Instance?.trucks;
        var index = SaveGameData.Instance?.carData.CurrentTruckIndex ?? 0;
        return trucks is { Length: > 0 } ? trucks[Math.Clamp(index, 0, trucks.Length - 1)].model : null;
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (var i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }

    /// <summary>
    /// Builds the backdrop round <paramref name="cameraObject"/>: the camera looks from the front left
    /// at a stand right of the screen's middle (the menu's panel stands left), with its own light.
    /// </summary>
    public static MenuBackdrop Build(GameObject cameraObject)
    {
        var root = new GameObject("menu backdrop");
        root.Transform.Position = Origin;
        root.Layer = GameLayers.Showroom;
        var floorMaterial = new Material("menu/floor", Color.FromHex("#2B3440FF"));
        var standMaterial = new Material("menu/stand", Color.FromHex("#46515EFF"));
        var rim = new Material("menu/rim", Color.FromHex("#F2A516FF")) { Emission = Color.FromHex("#F2A516FF") * 0.2f };
        Part(root, "floor", Mesh.Cylinder(60f, 0.1f, 64), floorMaterial, new Vector3(0f, -0.05f, 0f));
        var standObject = new GameObject("stand", root.Transform) { Layer = GameLayers.Showroom };
        Part(standObject, "stand top", Mesh.Cylinder(6f, 0.3f, 48), standMaterial, new Vector3(0f, 0.15f, 0f));
        Part(root, "stand rim", Mesh.Cylinder(6.2f, 0.2f, 48), rim, new Vector3(0f, 0.1f, 0f));
        var spot = new GameObject("spot", standObject.Transform) { Layer = GameLayers.Showroom };
        spot.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);

        cameraObject.Transform.Position = Origin + new Vector3(-9.5f, 4.2f, -11.5f);
        var lookAt = Origin + new Vector3(-5.5f, 1.8f, 0f);
        cameraObject.Transform.Rotation = Rotations.LookRotation(lookAt - cameraObject.Transform.Position);
        var camera = cameraObject.GetComponent<Camera>() ?? cameraObject.AddComponent<Camera>();
        camera.CullingMask = 1 << GameLayers.Showroom;
        camera.FieldOfView = 40f;
        camera.NearClip = 0.5f;
        camera.FarClip = 150f;

        var lightObject = new GameObject("menu light", cameraObject.Transform);
        lightObject.Transform.Rotation = Rotations.LookRotation(new Vector3(0.5f, -1f, 0.7f));
        var light = lightObject.AddComponent<Light>();
        light.Intensity = 1.2f;
        light.Shadows = false;

        var backdrop = cameraObject.AddComponent<MenuBackdrop>();
        backdrop.stand = spot.Transform;
        return backdrop;
    }

    private static void Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 localPosition)
    {
        var go = new GameObject(name, parent.Transform) { Layer = GameLayers.Showroom };
        go.Transform.LocalPosition = localPosition;
        MeshRenderer.Attach(go, mesh, material);
    }
}
