using System.Numerics;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>
/// Draws a trailer's display model, with a load if it has one, into a picture: a camera on the
/// showroom layer, far below the world, looks at the model once and then the stage is taken down.
/// </summary>
public sealed class TrailerPictureShot : Behaviour
{
    public const int Width = 512;
    public const int Height = 256;

    /// <summary>Frames the stage waits for the drawing before it goes anyway (a host that draws nothing).</summary>
    public const int MaxFrames = 10;

    private static readonly Vector3 StageCentre = new(20_000f, -2_000f, 20_000f);
    private static int stageCount;

    private Camera? shotCamera;
    private RenderTexture? target;
    private int frames;

    /// <summary>Builds the stage and returns the picture it draws into.</summary>
    public static RenderTexture Take(string modelTemplate, string? load, string name, Vector3 loadOffset = default)
    {
        var target = new RenderTexture(Width, Height, name);
        // Stages of pictures asked for in the same frame stand apart, so no camera sees another's model.
        var centre = StageCentre + new Vector3(60f * (Interlocked.Increment(ref stageCount) % 64), 0f, 0f);
        var stage = new GameObject("picture stage " + name);
        stage.Transform.Position = centre;
        var model = Instantiate(modelTemplate, centre, Rotations.Yaw(0f), stage.Transform);
        if (load is not null) Instantiate(load, model.Transform).Transform.LocalPosition += loadOffset;
        SetLayer(stage.Transform, GameLayers.Showroom);

        var eye = new GameObject("picture camera", stage.Transform);
        var look = new Vector3(0f, 2f, -0.5f);
        var from = Vector3.Normalize(new Vector3(-0.78f, 0.42f, 0.46f));
        eye.Transform.Position = centre + look + from * 17.5f;
        eye.Transform.Rotation = Rotations.LookRotation(-from);
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 30f;
        camera.NearClip = 1f;
        camera.FarClip = 60f;
        camera.TargetTexture = target;
        camera.CullingMask = 1 << GameLayers.Showroom;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.86f, 0.88f, 0.9f);
        camera.Fog = false;
        // Drawn before the window's cameras so the picture is ready when the interface shows it.
        camera.Depth = -100f;

        var shot = stage.AddComponent<TrailerPictureShot>();
        shot.shotCamera = camera;
        shot.target = target;
        return target;
    }

    public override void LateUpdate()
    {
        // Kept for a frame after the first drawing, then the model and camera go.
        frames++;
        if ((target!.LastRenderedFrame >= 0 && frames >= 2) || frames > MaxFrames)
        {
            shotCamera!.Enabled = false;
            Destroy(GameObject);
        }
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (var i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }
}
