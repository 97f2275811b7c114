using System.Numerics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Rendering;

/// <summary>
/// A view into the world, drawn into the window or a <see cref="RenderTexture"/>. Cameras draw in
/// ascending <see cref="Depth"/>, render-texture cameras before window cameras. The view matrix
/// mirrors Z, taking the game's left-handed world into the right-handed clip space of the GPU.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";
    public const int LayerCount = 32;

    private RenderWorld? world;
    private float fieldOfView = 60f;
    private float nearClip = 0.3f;
    private float farClip = 1000f;
    private float orthographicSize = 5f;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Math.Clamp(float.IsFinite(value) ? value : 60f, 1f, 179f);
    }

    public float NearClip
    {
        get => nearClip;
        set => nearClip = Math.Max(0.01f, float.IsFinite(value) ? value : 0.3f);
    }

    public float FarClip
    {
        get => farClip;
        set => farClip = Math.Max(nearClip + 0.01f, float.IsFinite(value) ? value : 1000f);
    }

    public bool Orthographic { get; set; }

    /// <summary>Half the view height in metres (orthographic).</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = Math.Max(0.01f, float.IsFinite(value) ? value : 5f);
    }

    public float Depth { get; set; }

    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Layers drawn: bit n set draws objects on layer n.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Per layer, the distance beyond which its objects are not drawn; 0 uses the far clip.</summary>
    public float[] LayerCullDistances { get; } = new float[LayerCount];

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color BackgroundColor { get; set; } = new(0.2f, 0.25f, 0.3f);

    /// <summary>Part of the target drawn into, as fractions (x, y from the top-left, width, height).</summary>
    public Vector4 Rect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>Draw fog and sky on this camera (off for the minimap).</summary>
    public bool Fog { get; set; } = true;

    private int renderInterval = 1;

    /// <summary>
    /// A camera that draws into a render texture draws only every this many frames, and its picture
    /// stands in between (a minimap need not be redrawn at the window's rate). 1 draws every frame.
    /// </summary>
    public int RenderInterval
    {
        get => renderInterval;
        set => renderInterval = Math.Max(1, value);
    }

    /// <summary>Whether the camera draws in frame <paramref name="frame"/>: always into the window, and into a texture when its picture is due.</summary>
    public bool DrawsInFrame(long frame) =>
        TargetTexture is not { } target || renderInterval <= 1 || target.LastRenderedFrame < 0 || frame - target.LastRenderedFrame >= renderInterval || frame < target.LastRenderedFrame;

    /// <summary>The camera tagged "MainCamera" that is enabled, else the first enabled window camera.</summary>
    public static Camera? Main
    {
        get
        {
            if (!GameRuntime.HasCurrent) return null;
            var cams = RenderWorld.Current.Cameras;
            Camera? fallback = null;
            for (var i = 0; i < cams.Count; i++)
            {
                var c = cams[i];
                if (c.CompareTag(MainCameraTag)) return c;
                if (fallback is null && c.TargetTexture is null) fallback = c;
            }
            return fallback;
        }
    }

    /// <summary>Pixel size of what the camera draws into.</summary>
    public int PixelWidth => Math.Max(1, (int)MathF.Round((TargetTexture?.Width ?? Screen.Width) * Rect.Z));

    public int PixelHeight => Math.Max(1, (int)MathF.Round((TargetTexture?.Height ?? Screen.Height) * Rect.W));

    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>World to view space (GPU convention: the camera looks down −Z).</summary>
    public Matrix4x4 GetViewMatrix() => ViewMatrix(Transform.Position, Transform.Rotation);

    public static Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out var inverse);
        return inverse * Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    /// <summary>View to clip space with depth −1…1.</summary>
    public Matrix4x4 GetProjectionMatrix(float aspect) =>
        Orthographic ? OrthographicMatrix(orthographicSize * aspect, orthographicSize, nearClip, farClip)
                     : PerspectiveMatrix(fieldOfView, aspect, nearClip, farClip);

    public Matrix4x4 WorldToClip => GetViewMatrix() * GetProjectionMatrix(Aspect);

    public static Matrix4x4 PerspectiveMatrix(float fovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        var m = default(Matrix4x4);
        m.M11 = f / aspect;
        m.M22 = f;
        m.M33 = (far + near) / (near - far);
        m.M34 = -1f;
        m.M43 = 2f * far * near / (near - far);
        return m;
    }

    public static Matrix4x4 OrthographicMatrix(float halfWidth, float halfHeight, float near, float far)
    {
        var m = Matrix4x4.Identity;
        m.M11 = 1f / halfWidth;
        m.M22 = 1f / halfHeight;
        m.M33 = -2f / (far - near);
        m.M43 = -(far + near) / (far - near);
        return m;
    }

    /// <summary>
    /// A world point in viewport terms: x 0 (left) … 1 (right), y 0 (bottom) … 1 (top), z the
    /// distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), WorldToClip);
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var w = MathF.Abs(clip.W) < 1e-9f ? 1e-9f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, local.Z);
    }

    /// <summary>A world point in window pixels (origin top-left, as the mouse), z as in <see cref="WorldToViewportPoint"/>.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var targetW = TargetTexture?.Width ?? Screen.Width;
        var targetH = TargetTexture?.Height ?? Screen.Height;
        var x = (Rect.X + v.X * Rect.Z) * targetW;
        var y = (Rect.Y + (1f - v.Y) * Rect.W) * targetH;
        return new Vector3(x, y, v.Z);
    }

    /// <summary>The ray from the camera through a viewport point (x, y as in <see cref="WorldToViewportPoint"/>).</summary>
    public (Vector3 Origin, Vector3 Direction) ViewportPointToRay(Vector2 viewport)
    {
        Matrix4x4.Invert(WorldToClip, out var inverse);
        var ndc = new Vector2(viewport.X * 2f - 1f, viewport.Y * 2f - 1f);
        var near = Vector4.Transform(new Vector4(ndc, -1f, 1f), inverse);
        var far = Vector4.Transform(new Vector4(ndc, 1f, 1f), inverse);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return (a, Vector3.Normalize(b - a));
    }

    /// <summary>The ray through a window pixel (origin top-left).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var targetW = TargetTexture?.Width ?? Screen.Width;
        var targetH = TargetTexture?.Height ?? Screen.Height;
        var vx = (screen.X / Math.Max(1, targetW) - Rect.X) / Rect.Z;
        var vy = 1f - (screen.Y / Math.Max(1, targetH) - Rect.Y) / Rect.W;
        return ViewportPointToRay(new Vector2(vx, vy));
    }

    /// <summary>Whether an object on <paramref name="layer"/> with centre at <paramref name="distance"/> is drawn.</summary>
    public bool DrawsAt(int layer, float distance)
    {
        if ((uint)layer >= LayerCount || (CullingMask & (1 << layer)) == 0) return false;
        var limit = LayerCullDistances[layer];
        return limit <= 0f || distance <= limit;
    }

    public override void OnEnable()
    {
        world = RenderWorld.Of(GameObject);
        world.Add(world.Cameras, this);
    }

    public override void OnDisable() => world?.Remove(world.Cameras, this);
}
