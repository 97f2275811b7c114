/*
 * Draws the cameras of a render world for one frame. Render times RenderAll, which sorts the
 * cameras and hands those due to RenderCamera. That collects the visible renderers, draws the
 * shadow map if wanted, then the background, opaque groups, horizon plane, transparent surfaces
 * and lines. The draw lists, instance buffers, shadow target and night value are shared and
 * refilled from camera to camera. GL state has to end up as raylib's 2-D drawing expects it, which
 * RecoverState sees to after an exception. Construction, drawing and Dispose all need the window's
 * GL context.
 */
using System.Numerics;
using Raylib_cs;
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Camera = Tarnwick.Platform.Rendering.Camera;
using Color = Tarnwick.Platform.Rendering.Color;
using Material = Tarnwick.Platform.Rendering.Material;
using Mesh = Tarnwick.Platform.Rendering.Mesh;
using RlColor = Raylib_cs.Color;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Draws the render world with raylib's GL layer: cameras in order (render-texture cameras first),
/// frustum and distance culling, one instanced draw per mesh and material (or one draw per object
/// with batching off), a shadow map from the sun at High quality and above, lines as ribbons.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const int GlFloat = 0x1406;
    private static readonly CameraOrder Order = new();
    /// <summary>
    /// Stretched by its model matrix when drawn, so one upload serves every far clip.
    /// </summary>
    private static readonly Mesh GroundPlane = Mesh.Plane(1f, 1f);
    private readonly Material horizonGround = new("horizon ground");

    private readonly SceneShader shader;
    private readonly DrawList mainList = new();
    private readonly DrawList shadowList = new();
    private readonly List<Camera> cameras = new();
    private readonly InstanceBuffer mainBuffer = new();
    private readonly InstanceBuffer shadowBuffer = new();
    private uint shadowFbo;
    private uint shadowDepth;
    private int shadowSize;
    private bool disposed;
    // How dark the scene being drawn is: lamps and windows glow by it.
    private float night;

    public SceneRenderer()
    {
        shader = new SceneShader();
        if (!shader.IsValid) throw new InvalidOperationException("The scene shader did not compile (GLSL 330 is needed).");
    }

    /// <summary>Group draws by mesh and material (true) or draw every renderer on its own.</summary>
    public bool Batching { get; set; } = true;

    public RenderStats Stats { get; } = new();

    /// <summary>Draws every camera of <paramref name="world"/>; call between BeginDrawing and EndDrawing.</summary>
    public void Render(RenderWorld world, int windowWidth, int windowHeight)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            RenderAll(world, windowWidth, windowHeight);
        }
        finally
        {
            // Set in the finally block so that a failed frame is timed too. Stats.Reset leaves
            // this figure alone, so the previous frame's time can be read until now.
            Stats.CpuMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }
    }

    private void RenderAll(RenderWorld world, int windowWidth, int windowHeight)
    {
        Stats.Reset();
        cameras.Clear();
        // Copied, so that sorting does not reorder the world's own list.
        for (var i = 0; i < world.Cameras.Count; i++) cameras.Add(world.Cameras[i]);
        SortCameras(cameras);
        if (cameras.Count == 0)
        {
            // No camera will clear the window, so it is done here; otherwise the last picture
            // would stay.
            Raylib.ClearBackground(new RlColor(24, 26, 30, 255));
            return;
        }
        var renderers = world.Renderers;
        // Cleared once, before any camera runs. Collect and MarkSeen only set the flag, so after
        // the loop it says whether at least one camera saw the renderer.
        for (var i = 0; i < renderers.Count; i++) renderers[i].SeenThisFrame = false;
        for (var i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            // A window without area gives window cameras nowhere to draw, but cameras with a
            // render texture still run.
            if (cam.TargetTexture is null && (windowWidth <= 0 || windowHeight <= 0)) continue;
            if (!cam.DrawsInFrame(GameRuntime.HasCurrent ? GameRuntime.Current.Clock.FrameCount : 0))
            {
                // Its picture stands, and so does what it shows: the renderers it sees stay visible.
                MarkSeen(world, cam);
                continue;
            }
            try
            {
                // Taken before drawing, so the difference afterwards is this camera's share
                // without shadows. With 30 calls, 10 of them shadow, before and 75 with 25 after,
                // the window gains 50 − 20 = 30.
                var calls = Stats.DrawCalls - Stats.ShadowDrawCalls;
                var triangles = Stats.Triangles;
                RenderCamera(world, cam, windowWidth, windowHeight);
                Stats.Cameras++;
                if (cam.TargetTexture is null)
                {
                    Stats.WindowDrawCalls += Stats.DrawCalls - Stats.ShadowDrawCalls - calls;
                    Stats.WindowTriangles += Stats.Triangles - triangles;
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // One broken camera or mesh must not take the frame down, nor flood the log at 60 lines a second.
                RecoverState(cam.TargetTexture is not null);
                // The key is made of the exception's type and message without the camera's name,
                // so cameras failing in the same way share one log entry.
                Log.Once(LogLevel.Error, "render:" + e.GetType().Name + ":" + e.Message, $"Drawing camera '{cam.Name}' failed: {e}");
            }
        }
        // Seen by any camera counts: map icons are drawn only into the map's render texture.
        for (var i = 0; i < renderers.Count; i++) renderers[i].SetVisible(renderers[i].SeenThisFrame);
    }

    // Insertion sort: a handful of cameras, and List.Sort would allocate a delegate every frame.
    private static void SortCameras(List<Camera> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var c = list[i];
            var j = i - 1;
            // Only a strictly greater camera moves, so cameras that compare equal keep the order
            // the world lists them in.
            while (j >= 0 && Order.Compare(list[j], c) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
    }

    /// <summary>
    /// An exception can leave RenderCamera at any step, so this resets the state without regard to
    /// how far drawing had come.
    /// </summary>
    private static void RecoverState(bool inTexture)
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableFramebuffer();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Raylib.EndScissorMode();
        if (inTexture) Raylib.EndTextureMode();
        // Back to the window's 2-D set-up for the overlays.
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        // Drawing units are screen units with the origin at the top left, whereas the viewport is
        // in render pixels; on a high-DPI window the two differ.
        Rlgl.Ortho(0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private void RenderCamera(RenderWorld world, Camera cam, int windowWidth, int windowHeight)
    {
        var rt = cam.TargetTexture;
        var targetW = rt?.Width ?? windowWidth;
        var targetH = rt?.Height ?? windowHeight;
        var rect = cam.Rect;
        // Rect holds fractions of the target, with Y counted from the top. In a 1280×720 window,
        // (0.75, 0, 0.25, 0.25) gives px 960, py 0, pw 320 and ph 180.
        var px = (int)MathF.Round(rect.X * targetW);
        var py = (int)MathF.Round(rect.Y * targetH);
        // At least one pixel each way, so the aspect ratio never divides by zero.
        var pw = Math.Max(1, (int)MathF.Round(rect.Z * targetW));
        var ph = Math.Max(1, (int)MathF.Round(rect.W * targetH));
        var aspect = (float)pw / ph;

        var camPos = cam.Transform.Position;
        var camRot = cam.Transform.Rotation;
        var view = Camera.ViewMatrix(camPos, camRot);
        var proj = cam.GetProjectionMatrix(aspect);
        // System.Numerics multiplies row vectors from the left, so the view comes before the
        // projection.
        var viewProj = view * proj;
        var frustum = Frustum.FromMatrix(viewProj);
        var settings = world.Settings;
        night = settings.Night;
        var sun = world.Sun;
        var isWindow = rt is null;

        Collect(world, cam, camPos, frustum, mainList);

        // Shadow pass into its own target before the camera's target is bound.
        var shadows = isWindow && sun is not null && sun.Shadows && QualitySettings.ShadowsEnabled;
        var lightViewProj = Matrix4x4.Identity;
        if (shadows) lightViewProj = RenderShadows(world, cam, camPos, camRot, sun!, windowWidth, windowHeight);

        if (rt is not null) Raylib.BeginTextureMode(GpuResources.GetTarget(rt));
        DrawBackground(world, cam, camPos, viewProj, px, py, pw, ph);
        // The background is still queued in raylib's batch. It has to be flushed before the
        // viewport, depth test and culling change, or it would be drawn under the 3-D state.
        Rlgl.DrawRenderBatchActive();

        // The 2-D matrices of the current target. DrawLines replaces them, so they are put back at
        // the end.
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        // GL's viewport origin is the bottom-left corner.
        Rlgl.Viewport(px, targetH - py - ph, pw, ph);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // The view mirrors Z, which turns every triangle's winding around.
        Rlgl.SetCullFace(0);

        // Instanced takes model matrices from vertex attributes, Single from a uniform, so each
        // must be paired with its own draw method.
        var program = Batching ? shader.Instanced : shader.Single;
        Rlgl.EnableShader(program.Id);
        SetFrameUniforms(program, world, cam, camPos, viewProj, lightViewProj, shadows, sun, settings);
        if (Batching)
        {
            // Must come after Collect's last Add and before Upload, since it sets every group's
            // Start and the instance count.
            mainList.Build();
            mainBuffer.Upload(mainList.Instances, mainList.InstanceCount);
            foreach (var g in mainList.Used) DrawGroupInstanced(program, g, mainBuffer);
        }
        else
        {
            // Needed without batching too: DrawGroupSingly finds its matrices at g.Start + i. Only
            // the upload to the GPU is left out.
            mainList.Build();
            foreach (var g in mainList.Used) DrawGroupSingly(program, g, mainList.Instances);
        }

        if (settings.HorizonGround is { } groundColour && cam.Fog)
        {
            // One big plane centred under the camera; the fog takes it into the horizon colour.
            Rlgl.EnableShader(shader.Single.Id);
            // Uniform values belong to one program, so those set on the instanced program do not
            // reach this one.
            SetFrameUniforms(shader.Single, world, cam, camPos, viewProj, lightViewProj, shadows, sun, settings);
            horizonGround.Color = groundColour;
            // A far clip of 1000 gives a scale of 2200; for a plane one unit wide that is 1100 to
            // either side, beyond the far plane.
            var size = cam.FarClip * 2.2f;
            var model = Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateTranslation(camPos.X, settings.HorizonGroundHeight, camPos.Z);
            DrawOne(shader.Single, GroundPlane, horizonGround, model);
        }

        // Transparent surfaces back to front, one by one, without writing depth.
        if (mainList.Transparent.Count > 0)
        {
            mainList.SortTransparentBackToFront();
            Rlgl.EnableShader(shader.Single.Id);
            SetFrameUniforms(shader.Single, world, cam, camPos, viewProj, lightViewProj, shadows, sun, settings);
            Rlgl.EnableColorBlend();
            // The depth test stays on, so opaque geometry in front still hides these surfaces.
            Rlgl.DisableDepthMask();
            foreach (var (r, model, _) in mainList.Transparent) DrawOne(shader.Single, r.Mesh!, r.Material!, model);
            // Must be on again before the next camera clears its target, because GL's depth clear
            // obeys the depth mask.
            Rlgl.EnableDepthMask();
        }
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(0);

        DrawLines(world, cam, camPos, view, proj);

        // From here on the state goes back to what raylib's 2-D drawing expects: culling of back
        // faces, no depth test, the saved matrices and a full-size viewport.
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.Viewport(0, 0, isWindow ? Raylib.GetRenderWidth() : targetW, isWindow ? Raylib.GetRenderHeight() : targetH);
        if (rt is not null)
        {
            Raylib.EndTextureMode();
            // Stamped only once the whole picture is drawn; an exception on the way leaves the old
            // frame number.
            rt.LastRenderedFrame = GameRuntime.HasCurrent ? GameRuntime.Current.Clock.FrameCount : 0;
        }
    }

    /// <summary>
    /// Applies Collect's visibility test for a camera that skips this frame, but only sets the
    /// flag: nothing is listed for drawing or counted in the statistics. It reads the target
    /// texture's size, so it may be called only for cameras that have one.
    /// </summary>
    private void MarkSeen(RenderWorld world, Camera cam)
    {
        var rt = cam.TargetTexture!;
        var rect = cam.Rect;
        // Each side counts as at least one pixel, so a rectangle without area does not divide by
        // zero.
        var aspect = Math.Max(1f, rect.Z * rt.Width) / Math.Max(1f, rect.W * rt.Height);
        var camPos = cam.Transform.Position;
        var frustum = Frustum.FromMatrix(Camera.ViewMatrix(camPos, cam.Transform.Rotation) * cam.GetProjectionMatrix(aspect));
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.SeenThisFrame || r.Mesh is not { TriangleCount: > 0 } mesh || r.Material is null) continue;
            var bounds = mesh.Bounds.Transformed(r.DrawMatrix);
            var distance = MathF.Max(0f, Vector3.Distance(camPos, bounds.Center) - bounds.Extents.Length());
            if (cam.DrawsAt(r.GameObject.Layer, distance) && distance <= cam.FarClip && frustum.Intersects(bounds)) r.SeenThisFrame = true;
        }
    }

    /// <summary>
    /// Refills the list with what the camera sees. Opaque renderers are grouped by mesh and
    /// material, while transparent ones are kept apart with their distance, because they must be
    /// drawn in depth order.
    /// </summary>
    private void Collect(RenderWorld world, Camera cam, Vector3 camPos, in Frustum frustum, DrawList list)
    {
        list.Clear();
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            var mat = r.Material;
            // Renderers with nothing to draw are passed over before counting, so they appear
            // neither as drawn nor as culled.
            if (mesh is null || mat is null || mesh.TriangleCount == 0) continue;
            var model = r.DrawMatrix;
            var bounds = mesh.Bounds.Transformed(model);
            // Distance to the sphere around the bounds, not to their centre, and zero inside it. A
            // centre 100 away with extents (3, 4, 0), length 5, gives 95, so a large object is not
            // dropped while its near side is in range.
            var distance = MathF.Max(0f, Vector3.Distance(camPos, bounds.Center) - bounds.Extents.Length());
            var visible = cam.DrawsAt(r.GameObject.Layer, distance) && distance <= cam.FarClip && frustum.Intersects(bounds);
            if (visible) r.SeenThisFrame = true;
            if (!visible)
            {
                Stats.CulledRenderers++;
                continue;
            }
            Stats.DrawnRenderers++;
            if (mat.Transparent) list.Transparent.Add((r, model, distance));
            else list.Add(mesh, mat, model);
        }
    }

    /// <summary>
    /// Draws the depth of the shadow casters as the sun sees them and returns the light's matrix,
    /// with which the main pass finds its place in the map. It ends with the window's framebuffer
    /// bound, not the one it found.
    /// </summary>
    private Matrix4x4 RenderShadows(RenderWorld world, Camera cam, Vector3 camPos, Quaternion camRot, Light sun, int windowWidth, int windowHeight)
    {
        var size = QualitySettings.ShadowMapSize;
        EnsureShadowTarget(size);
        // A square of ground around what the camera looks at, sized by quality.
        var range = QualitySettings.Level >= 5 ? 160f : QualitySettings.Level == 4 ? 120f : 80f;
        var forward = Vector3.Transform(Vector3.UnitZ, camRot);
        var flat = new Vector3(forward.X, 0f, forward.Z);
        // Moves the centre ahead, where most of the view lies: a range of 80 puts it 48 in front.
        // Looking straight up or down gives no heading to normalise, so the centre then stays at
        // the camera.
        var centre = camPos + (flat.LengthSquared() > 1e-4f ? Vector3.Normalize(flat) * range * 0.6f : Vector3.Zero);
        // Height is dropped, so a camera that only rises or sinks does not move the shadowed area.
        centre.Y = 0f;
        var dir = Vector3.Normalize(sun.Direction);
        // The up vector must not be parallel to the direction, so a nearly vertical sun switches
        // from Y to Z.
        var lightRot = Platform.Mathematics.Rotations.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var view = Camera.ViewMatrix(centre, lightRot);
        // Snap the centre to whole shadow texels so the edges do not crawl as the camera moves.
        var texel = 2f * range / size;
        var c = Vector3.Transform(centre, view);
        view *= Matrix4x4.CreateTranslation(MathF.Round(c.X / texel) * texel - c.X, MathF.Round(c.Y / texel) * texel - c.Y, 0f);
        // Depth reaches 400 units to both sides of the centre, so casters standing between the sun
        // and the ground are included.
        var proj = Camera.OrthographicMatrix(range, range, -400f, 400f);
        var lightViewProj = view * proj;
        // Casters are tested against the light's volume, not the camera's, because an object out
        // of view can still throw its shadow into it.
        var frustum = Frustum.FromMatrix(lightViewProj);

        shadowList.Clear();
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.CastShadows || r.Mesh is not { TriangleCount: > 0 } mesh || r.Material is not { } mat || mat.Transparent || mat.Unlit) continue;
            // Only the camera's layer mask counts here; its distance limits, which Collect applies
            // through DrawsAt, do not.
            if ((cam.CullingMask & (1 << r.GameObject.Layer)) == 0) continue;
            var model = r.DrawMatrix;
            if (!frustum.Intersects(mesh.Bounds.Transformed(model))) continue;
            shadowList.Add(mesh, mat, model);
        }
        shadowList.Build();

        // Sends shapes still queued by raylib to the window before the framebuffer changes, or
        // they would land in the shadow target.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(shadowFbo);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Both sides of a triangle write depth, so open or single-sided meshes cast a shadow
        // whichever way they face the sun.
        Rlgl.DisableBackfaceCulling();
        var depth = shader.Depth;
        Rlgl.EnableShader(depth.Id);
        SceneShader.Program.SetMatrix(depth.ViewProj, lightViewProj);
        // With no casters this returns at once and the loop does not run; the map has been cleared
        // all the same, so no old shadows remain.
        shadowBuffer.Upload(shadowList.Instances, shadowList.InstanceCount);
        foreach (var g in shadowList.Used)
        {
            var gpu = MeshGpu.Get(g.Mesh);
            foreach (var part in gpu.Parts)
            {
                // Without batching every caster is its own draw, as in the main pass.
                var calls = Batching ? 1 : g.Count;
                for (var k = 0; k < calls; k++)
                {
                    BindInstances(part.Vao, shadowBuffer, g.Start + k);
                    Rlgl.DrawVertexArrayElementsInstanced(0, part.IndexCount, null, Batching ? g.Count : 1);
                    Stats.ShadowDrawCalls++;
                    // Counted in both figures, so that RenderAll can subtract the shadow part.
                    // Shadow triangles are not added to Stats.Triangles.
                    Stats.DrawCalls++;
                }
            }
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableFramebuffer();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        // A window camera's background follows in raylib's 2-D units and needs the whole window as
        // its viewport.
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        return lightViewProj;
    }

    private void EnsureShadowTarget(int size)
    {
        // The target is kept from frame to frame and rebuilt only when the quality settings ask
        // for another size.
        if (shadowFbo != 0 && shadowSize == size) return;
        ReleaseShadowTarget();
        shadowFbo = Rlgl.LoadFramebuffer();
        // The false asks for a texture instead of a renderbuffer, since the main pass has to
        // sample the depth.
        shadowDepth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(shadowFbo, shadowDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        shadowSize = size;
    }

    private void ReleaseShadowTarget()
    {
        if (shadowFbo == 0) return;
        Rlgl.UnloadFramebuffer(shadowFbo);
        Rlgl.UnloadTexture(shadowDepth);
        // Zero marks the target as absent: a second release returns at once, and
        // EnsureShadowTarget builds a new one.
        shadowFbo = 0;
        shadowDepth = 0;
    }

    /// <summary>
    /// Sets the values that hold for a whole camera pass. The caller must have enabled the same
    /// program first, because GL writes uniforms to the program in use.
    /// </summary>
    private void SetFrameUniforms(SceneShader.Program p, RenderWorld world, Camera cam, Vector3 camPos, in Matrix4x4 viewProj, in Matrix4x4 lightViewProj, bool shadows, Light? sun, RenderSettings settings)
    {
        SceneShader.Program.SetMatrix(p.ViewProj, viewProj);
        SceneShader.Program.SetMatrix(p.LightViewProj, lightViewProj);
        // Without a sun the scene gets a dim grey light along a fixed slant.
        var lightDir = sun is null ? Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f)) : Vector3.Normalize(sun.Direction);
        var lightColor = sun is null ? new Vector3(0.2f) : sun.Color.ToRgb() * sun.Intensity;
        SceneShader.Program.SetVec3(p.LightDir, lightDir);
        SceneShader.Program.SetVec3(p.LightColor, lightColor);
        SceneShader.Program.SetVec3(p.Ambient, settings.AmbientColor.ToRgb());
        SceneShader.Program.SetVec3(p.CameraPos, camPos);
        SceneShader.Program.SetVec3(p.FogColor, settings.FogColor.ToRgb());
        var fogOn = settings.FogEnabled && cam.Fog;
        var fogEnd = Math.Min(settings.FogEnd, cam.FarClip);
        // Fog ends no later than the far clip and starts no later than 60 % of that end. FogStart
        // 400 and FogEnd 1000 with a far clip of 500 give fog from 300 to 500.
        var fogStart = Math.Min(settings.FogStart, fogEnd * 0.6f);
        SceneShader.Program.SetVec3(p.Fog, new Vector3(fogStart, fogEnd, fogOn ? 1f : 0f));
        SceneShader.Program.SetInt(p.Shadows, shadows ? 1 : 0);
        SceneShader.Program.SetFloat(p.ShadowTexel, shadowSize > 0 ? 1f / shadowSize : 0f);
        SceneShader.Program.SetInt(p.Texture, 0);
        SceneShader.Program.SetInt(p.ShadowMap, 1);
        Rlgl.ActiveTextureSlot(1);
        // Slot 1 is bound even without shadows, to the white default, so the shadow sampler never
        // refers to a texture left over from elsewhere.
        Rlgl.EnableTexture(shadows ? shadowDepth : Rlgl.GetTextureIdDefault());
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>
    /// Sets what differs between materials; emission depends on the night value that RenderCamera
    /// stored for the current scene.
    /// </summary>
    private void SetMaterial(SceneShader.Program p, Material m)
    {
        SceneShader.Program.SetVec4(p.Color, m.Color.ToVector4());
        SceneShader.Program.SetVec3(p.Emission, m.EmissionAt(night));
        SceneShader.Program.SetVec2(p.TexScale, m.TextureScale);
        SceneShader.Program.SetInt(p.Unlit, m.Unlit ? 1 : 0);
        // Slot 0 has to be active before GetTexture runs: on first use it loads and binds a
        // texture, which would otherwise push the shadow map out of slot 1.
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(m.Texture is null ? Rlgl.GetTextureIdDefault() : GpuResources.GetTexture(m.Texture).Id);
    }

    private void DrawGroupInstanced(SceneShader.Program p, DrawList.Group g, InstanceBuffer buffer)
    {
        var gpu = MeshGpu.Get(g.Mesh);
        SetMaterial(p, g.Material);
        foreach (var part in gpu.Parts)
        {
            BindInstances(part.Vao, buffer, g.Start);
            Rlgl.DrawVertexArrayElementsInstanced(0, part.IndexCount, null, g.Count);
            Stats.DrawCalls++;
            // Widened before multiplying: 60 000 triangles in 50 000 instances make 3 billion,
            // more than an int holds.
            Stats.Triangles += (long)part.IndexCount / 3 * g.Count;
        }
        // Unbound so that buffer calls made later cannot alter this part's recorded layout.
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Sets the material once for the group and only the model matrix per object, so objects cost
    /// one draw call per mesh part.
    /// </summary>
    private void DrawGroupSingly(SceneShader.Program p, DrawList.Group g, Matrix4x4[] instances)
    {
        SetMaterial(p, g.Material);
        var gpu = MeshGpu.Get(g.Mesh);
        for (var i = 0; i < g.Count; i++)
        {
            SceneShader.Program.SetMatrix(p.Model, instances[g.Start + i]);
            foreach (var part in gpu.Parts)
            {
                Rlgl.EnableVertexArray(part.Vao);
                Rlgl.DrawVertexArrayElements(0, part.IndexCount, null);
                Stats.DrawCalls++;
                Stats.Triangles += part.IndexCount / 3;
            }
        }
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// For what cannot be grouped: the horizon plane and transparent surfaces, whose order matters.
    /// The caller enables the program and sets its frame uniforms.
    /// </summary>
    private void DrawOne(SceneShader.Program p, Mesh mesh, Material m, in Matrix4x4 model)
    {
        SetMaterial(p, m);
        SceneShader.Program.SetMatrix(p.Model, model);
        foreach (var part in MeshGpu.Get(mesh).Parts)
        {
            Rlgl.EnableVertexArray(part.Vao);
            Rlgl.DrawVertexArrayElements(0, part.IndexCount, null);
            Stats.DrawCalls++;
            Stats.Triangles += part.IndexCount / 3;
        }
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Points a part's instance attributes at one stretch of the buffer. The vertex array remembers
    /// them, so this is repeated before each instanced draw: the shadow and main passes use
    /// different buffers and starts.
    /// </summary>
    private static void BindInstances(uint vao, InstanceBuffer buffer, int firstInstance)
    {
        Rlgl.EnableVertexArray(vao);
        Rlgl.EnableVertexBuffer(buffer.Id);
        // The starting instance is expressed as a byte offset. Instance 10 starts at 640, and its
        // four rows lie at 640, 656, 672 and 688, one attribute slot each.
        var offset = firstInstance * 64;
        for (uint c = 0; c < 4; c++)
        {
            var loc = SceneShader.InstanceLocation + c;
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, 64, offset + (int)c * 16);
            // A divisor of 1 moves to the next matrix per instance instead of per vertex.
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
    }

    private void DrawBackground(RenderWorld world, Camera cam, Vector3 camPos, in Matrix4x4 viewProj, int x, int y, int w, int h)
    {
        var settings = world.Settings;
        // GL clears ignore the viewport, so the scissor is what keeps the clear inside this
        // camera's rectangle.
        Raylib.BeginScissorMode(x, y, w, h);
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.DepthOnly:
                // Clear depth alone: mask colour writes off for the clear.
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(cam.BackgroundColor.ToRaylib());
                break;
            default:
                {
                    var zenith = settings.SkyZenith;
                    var horizon = settings.SkyHorizon;
                    // Clears depth as well as colour, and leaves the horizon colour standing below
                    // the gradient.
                    Raylib.ClearBackground(horizon.ToRaylib());
                    // Gradient from the top of the view down to where the horizon crosses the screen.
                    var fwd = Vector3.Transform(Vector3.UnitZ, cam.Transform.Rotation);
                    var flat = new Vector3(fwd.X, 0f, fwd.Z);
                    // The bottom edge serves as the horizon when the camera looks straight up or
                    // down or the far point cannot be projected.
                    var horizonY = (float)(y + h);
                    if (flat.LengthSquared() > 1e-4f)
                    {
                        // A point far ahead at the camera's own height lands on the horizon line
                        // once projected.
                        var far = camPos + Vector3.Normalize(flat) * 5000f;
                        far.Y = camPos.Y;
                        var clip = Vector4.Transform(new Vector4(far, 1f), viewProj);
                        // Clip Y runs from −1 at the bottom to 1 at the top, while pixels count
                        // downwards: 0.5 in a view 720 high gives 180 below its top.
                        if (clip.W > 1e-4f) horizonY = y + (1f - (clip.Y / clip.W * 0.5f + 0.5f)) * h;
                    }
                    // Kept between one pixel and the full height, so a horizon outside the view
                    // still gives a drawable rectangle.
                    var gradientEnd = (int)Math.Clamp(horizonY, y + 1, y + h);
                    // The less sky is in view, the closer the top colour is to the horizon's. In a
                    // view 720 high, a gradient of 648 pixels starts at the zenith colour and one
                    // of 324 halfway between.
                    var top = Color.Lerp(zenith, horizon, Math.Clamp(1f - (gradientEnd - y) / (float)(h * 0.9f), 0f, 1f));
                    Raylib.DrawRectangleGradientV(x, y, w, gradientEnd - y, top.ToRaylib(), horizon.ToRaylib());
                    if (world.ActiveSky is { } sky && cam.Fog) DrawSun(sky, camPos, viewProj, x, y, w, h);
                    break;
                }
        }
        Raylib.EndScissorMode();
    }

    private static void DrawSun(Sky sky, Vector3 camPos, in Matrix4x4 viewProj, int x, int y, int w, int h)
    {
        if (sky.SunElevation < -3f) return;
        // Placed relative to the camera, so only the direction matters and the sun does not shift
        // as the camera travels.
        var p = camPos + sky.ToSun * 1000f;
        var clip = Vector4.Transform(new Vector4(p, 1f), viewProj);
        // Behind the camera W is not positive, and dividing by it would mirror the sun into the
        // view.
        if (clip.W <= 1e-4f) return;
        var sx = x + (clip.X / clip.W * 0.5f + 0.5f) * w;
        var sy = y + (1f - (clip.Y / clip.W * 0.5f + 0.5f)) * h;
        // A SunSize of 5 in a view 720 high gives a radius of 30 pixels; small views keep at least
        // 4.
        var radius = MathF.Max(4f, h * sky.SunSize / 60f * 0.5f);
        var c = sky.SunColor.ToRaylib();
        Raylib.DrawCircleGradient((int)sx, (int)sy, radius * 4f, new RlColor(c.R, c.G, c.B, (byte)90), new RlColor(c.R, c.G, c.B, (byte)0));
        Raylib.DrawCircleV(new Vector2(sx, sy), radius, new RlColor((byte)255, (byte)250, (byte)235, (byte)255));
    }

    /// <summary>
    /// Queues every line segment as two triangles turned towards the camera, then sends them
    /// through raylib's own batch and shader instead of the scene shader.
    /// </summary>
    private void DrawLines(RenderWorld world, Camera cam, Vector3 camPos, in Matrix4x4 view, in Matrix4x4 proj)
    {
        var lines = world.Lines;
        if (lines.Count == 0) return;
        // raylib's matrices are laid out for column vectors, those of System.Numerics for row
        // vectors, hence the transposes.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // A ribbon's winding changes with its direction and the camera's place, so culling would
        // drop some of them.
        Rlgl.DisableBackfaceCulling();
        var any = false;
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            if ((cam.CullingMask & (1 << line.GameObject.Layer)) == 0) continue;
            var pts = line.Positions;
            if (pts.Length < 2) continue;
            var toWorld = line.UseWorldSpace ? Matrix4x4.Identity : line.Transform.LocalToWorldMatrix;
            var half = line.Width * 0.5f;
            // A loop adds a closing segment: four points give four segments, the last from point 3
            // to (3 + 1) % 4 = 0; an open line has three.
            var segments = line.Loop ? pts.Length : pts.Length - 1;
            Rlgl.Begin(DrawMode.Triangles);
            for (var i = 0; i < segments; i++)
            {
                var a = Vector3.Transform(pts[i], toWorld);
                var b = Vector3.Transform(pts[(i + 1) % pts.Length], toWorld);
                var dir = b - a;
                if (dir.LengthSquared() < 1e-10f) continue;
                var toCam = camPos - (a + b) * 0.5f;
                var side = Vector3.Cross(dir, toCam);
                // The cross product vanishes when the segment points straight at the camera;
                // normalising it would give NaN vertices.
                if (side.LengthSquared() < 1e-10f) continue;
                side = Vector3.Normalize(side) * half;
                // Shifts the ribbon towards the camera, so a line lying on a surface is not lost
                // in that surface's depth.
                var lift = Vector3.Normalize(toCam) * line.DepthOffset;
                // Colours advance by segment number, not by length: in four segments the second
                // runs from 25 % to 50 % of the blend.
                var ca = Color.Lerp(line.StartColor, line.EndColor, (float)i / segments).ToRaylib();
                var cb = Color.Lerp(line.StartColor, line.EndColor, (float)(i + 1) / segments).ToRaylib();
                Vertex(a - side + lift, ca);
                Vertex(a + side + lift, ca);
                Vertex(b + side + lift, cb);
                Vertex(a - side + lift, ca);
                Vertex(b + side + lift, cb);
                Vertex(b - side + lift, cb);
                Stats.Triangles += 2;
            }
            Rlgl.End();
            any = true;
        }
        if (any)
        {
            // Vertices are only queued until here, so they must be flushed while the line matrices
            // are set and culling is off.
            Rlgl.DrawRenderBatchActive();
            Stats.DrawCalls++;
        }
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Vector3 p, RlColor c)
    {
        // The colour comes first, because rlgl gives a vertex the colour current at the time it is
        // added.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Frees only what this renderer made itself; meshes, textures and render targets are left to
    /// GpuResources.ReleaseAll.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        ReleaseShadowTarget();
        mainBuffer.Dispose();
        shadowBuffer.Dispose();
        shader.Dispose();
    }

    private sealed class CameraOrder : IComparer<Camera>
    {
        // Render-texture cameras first (the window may show their images), then by depth.
        public int Compare(Camera? a, Camera? b)
        {
            var ta = a!.TargetTexture is null ? 1 : 0;
            var tb = b!.TargetTexture is null ? 1 : 0;
            return ta != tb ? ta.CompareTo(tb) : a.Depth.CompareTo(b.Depth);
        }
    }
}
