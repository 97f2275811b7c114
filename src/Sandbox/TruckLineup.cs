/*
 * Registers a sandbox scene that stands the catalogue's truck models in one row on a plain ground,
 * with one light and one fixed camera. Register only hands Build over as the scene's callback;
 * Build then places each model through the templates of the current runtime.
 */
using System.Numerics;
using Tarnwick.Game;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Sandbox;

/// <summary><c>--sandbox trucks</c>: every catalogue truck's display model in one row, seen at three quarters.</summary>
internal static class TruckLineup
{
    public const string SceneName = "truck-lineup";

    private const float Spacing = 7f;

    public static void Register(GameRuntime runtime) =>
        AssetLoader.Of(runtime).RegisterScene("sandbox/" + SceneName, _ => Build(), sceneName: SceneName);

    private static void Build()
    {
        MeshRenderer.Attach(new GameObject("ground"), Mesh.Plane(200f, 200f), new Material("ground", new Color(0.42f, 0.44f, 0.46f)));
        var trucks = CatalogueTrucks.All;
        // Half the row's length, which centres it on x = 0: six trucks give 5 * 7 * 0.5 = 17.5, so
        // x runs from -17.5 to 17.5.
        var half = (trucks.Count - 1) * Spacing * 0.5f;
        for (var i = 0; i < trucks.Count; i++)
            GameRuntime.Current.Templates.Instantiate(trucks[i].Model, new Vector3(i * Spacing - half, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));

        var sun = new GameObject("sun").AddComponent<Light>();
        sun.Transform.Rotation = Rotations.Euler(50f, 30f, 0f);
        var cam = new GameObject("lineup camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.55f, 0.68f, 0.80f);
        // Adding half moves the camera back as the row grows; with half at 17.5 it stands at z =
        // 35.5.
        cam.Transform.Position = new Vector3(2f, 8f, 18f + half);
        cam.Transform.LookAt(new Vector3(2f, 1.5f, 0f));
    }
}
