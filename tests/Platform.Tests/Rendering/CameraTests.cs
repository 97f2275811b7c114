/*
 * Checks how a camera maps world points to the viewport and window, what it culls, which camera
 * counts as the main one and when a texture camera draws. Every test gets a fresh headless host
 * and a 1920 × 1080 screen, creates its cameras on new game objects and queries them directly
 * without rendering a picture. North is +Z and east is +X throughout.
 */
using System.Numerics;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Tests.Rendering;

public class CameraTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the
    /// screen size is set.
    /// </summary>
    private readonly HeadlessHost host = new();

    public CameraTests() => Screen.SetSize(1920, 1080);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Places the camera 100 m up and pitches it 90° so that it looks straight down, which leaves
    /// north as the top of the picture.
    /// </summary>
    private static Camera TopDown(bool orthographic)
    {
        var cam = new GameObject("top").AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 50f;
        cam.Transform.Position = new Vector3(0f, 100f, 0f);
        cam.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
        return cam;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_top_down_camera_shows_north_up_and_east_right(bool orthographic)
    {
        var cam = TopDown(orthographic);
        var east = cam.WorldToViewportPoint(new Vector3(20f, 0f, 0f));
        var north = cam.WorldToViewportPoint(new Vector3(0f, 0f, 20f));
        Assert.True(east.X > 0.55f && MathF.Abs(east.Y - 0.5f) < 0.01f, $"east at {east}");
        Assert.True(north.Y > 0.55f && MathF.Abs(north.X - 0.5f) < 0.01f, $"north at {north}");
        // In window pixels north is above the centre (smaller y).
        Assert.True(cam.WorldToScreenPoint(new Vector3(0f, 0f, 20f)).Y < 540f);
    }

    [Fact]
    public void A_camera_facing_east_sees_north_on_its_left()
    {
        var cam = new GameObject("c").AddComponent<Camera>();
        cam.Transform.Rotation = Rotations.Yaw(90f);
        var ahead = cam.WorldToViewportPoint(new Vector3(50f, 0f, 0f));
        var north = cam.WorldToViewportPoint(new Vector3(50f, 0f, 10f));
        Assert.Equal(0.5f, ahead.X, 3);
        // The Z of a viewport point is its distance along the view direction, so it also tells
        // points in front from points behind.
        Assert.Equal(50f, ahead.Z, 3);
        Assert.True(north.X < 0.5f);
        Assert.True(cam.WorldToViewportPoint(new Vector3(-50f, 0f, 0f)).Z < 0f, "a point behind has negative depth");
    }

    [Fact]
    public void A_screen_ray_goes_back_through_the_pixel_it_came_from()
    {
        var cam = new GameObject("c").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(3f, 12f, -20f);
        cam.Transform.LookAt(new Vector3(10f, 0f, 30f));
        var target = new Vector3(8f, 1f, 25f);
        var screen = cam.WorldToScreenPoint(target);
        var (origin, direction) = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // The direction is measured from the ray's own origin, so the check holds wherever along
        // the line of sight the ray begins. A dot product above 0.9999 allows an error of about
        // 0.8°.
        var toTarget = Vector3.Normalize(target - origin);
        Assert.True(Vector3.Dot(direction, toTarget) > 0.9999f);
    }

    /// <summary>
    /// The second vector holds half sizes: the last box reaches from z = -15 to z = 5, so part of
    /// it is in view although its centre is behind the camera.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool> CullingCases => new()
    {
        { new Vector3(0f, 0f, 50f), new Vector3(1f), true },      // ahead
        { new Vector3(0f, 0f, -50f), new Vector3(1f), false },    // behind
        { new Vector3(0f, 0f, 2000f), new Vector3(1f), false },   // beyond the far plane
        { new Vector3(500f, 0f, 50f), new Vector3(1f), false },   // far off to the side
        { new Vector3(0f, 0f, -5f), new Vector3(10f), true },     // straddles the camera
    };

    [Theory]
    [MemberData(nameof(CullingCases))]
    public void The_frustum_keeps_boxes_in_view_and_drops_the_rest(Vector3 centre, Vector3 extents, bool visible)
    {
        var cam = new GameObject("c").AddComponent<Camera>();
        // Sets the far plane the 2000 m case relies on; the camera itself stays at the origin,
        // looking along +Z.
        cam.FarClip = 1000f;
        var frustum = Frustum.FromMatrix(cam.WorldToClip);
        Assert.Equal(visible, frustum.Intersects(new Bounds(centre, extents)));
    }

    [Fact]
    public void Culling_mask_and_layer_distances_decide_what_a_camera_draws()
    {
        var cam = new GameObject("c").AddComponent<Camera>();
        // Layers 0 and 8 are in the mask, and layer 8 alone gets a distance limit, so layer 0
        // still draws at 5000 m.
        cam.CullingMask = (1 << 0) | (1 << 8);
        cam.LayerCullDistances[8] = 100f;
        Assert.True(cam.DrawsAt(0, 5000f));
        Assert.True(cam.DrawsAt(8, 99f));
        Assert.False(cam.DrawsAt(8, 101f));
        Assert.False(cam.DrawsAt(3, 1f));
        // An int shift in C# uses the low five bits of the count, so 1 << 40 equals 1 << 8, a bit
        // that is set in this mask. Layer numbers past 31 must be refused all the same.
        Assert.False(cam.DrawsAt(40, 1f));
    }

    [Fact]
    public void Main_is_the_tagged_camera_and_falls_back_to_a_window_camera()
    {
        var map = new GameObject("map").AddComponent<Camera>();
        // A camera that draws into a texture is passed over as the main one, even though it was
        // created first.
        map.TargetTexture = new RenderTexture(64, 64);
        var plain = new GameObject("plain").AddComponent<Camera>();
        Assert.Same(plain, Camera.Main);
        var tagged = new GameObject("main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(tagged, Camera.Main);
        tagged.Enabled = false;
        Assert.Same(plain, Camera.Main);
    }

    [Fact]
    public void An_empty_window_gives_a_finite_projection()
    {
        // A zero by zero window would make a plain width / height ratio 0 / 0, which is NaN and
        // would spread through the matrix.
        Screen.SetSize(0, 0);
        var cam = new GameObject("c").AddComponent<Camera>();
        var m = cam.WorldToClip;
        Assert.True(float.IsFinite(m.M11) && float.IsFinite(m.M22));
        Screen.SetSize(1920, 1080);
    }

    // A texture camera drawn every other frame: due when never drawn, then every second frame; a window camera always.
    [Theory]
    [InlineData(-1L, 10L, true)]
    [InlineData(10L, 11L, false)]
    [InlineData(10L, 12L, true)]
    [InlineData(10L, 5L, true)]
    public void A_texture_camera_with_an_interval_draws_when_its_picture_is_due(long lastDrawn, long frame, bool draws)
    {
        var cam = new GameObject("map camera").AddComponent<Camera>();
        cam.RenderInterval = 2;
        // Without a target texture the interval of 2 is ignored. Once a texture is set, the gap
        // since its last drawn frame decides: 11 - 10 is too short, 12 - 10 is enough.
        Assert.True(cam.DrawsInFrame(frame));
        var texture = new RenderTexture(8, 8, "map");
        cam.TargetTexture = texture;
        texture.LastRenderedFrame = lastDrawn;
        // In the case with frame 5 after frame 10 the frame number has gone backwards, and the
        // picture must count as due rather than wait for frame 12.
        Assert.Equal(draws, cam.DrawsInFrame(frame));
    }
}
