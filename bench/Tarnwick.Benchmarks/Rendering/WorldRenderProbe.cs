/*
 * Measures what drawing the built world costs, view by view and variant by variant. Run reads the
 * options, opens the window, builds the road and two cameras, then for each view cycles through
 * the variants in short turns, collecting wall times, processor time and renderer counts before
 * printing one line per variant. Show switches a variant on, Frame draws the unmeasured frames
 * after each switch, and the measured loop repeats Frame's steps with a clock around the drawing.
 * The window has to exist before anything is drawn and is closed last.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Game;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Settings;
using Tarnwick.Testing;
using Camera = Tarnwick.Platform.Rendering.Camera;

namespace Tarnwick.Benchmarks.Rendering;

/// <summary>
/// The real world (a road with its two cities) drawn by the real renderer from a few fixed views, as
/// the driving scene sees it: a chase view at the truck base, one over the city, one on the open road,
/// each with the minimap's camera drawing into its texture. Prints triangles, draw calls and the
/// median wall time of drawing a frame (the swap included) and the processor time of a
/// whole frame, all threads, per view. Needs a display (xvfb-run).
/// <code>
/// world-render [--quality 0-5] [--frames N] [--hour H] [--no-map] [--size WxH] [--meshes] [--split]
/// --split measures, in turns, without the minimap, without the cities' art, without the pieces' art, without
/// the ground's, with the ground's alone and with no art at all.
/// </code>
/// </summary>
public static class WorldRenderProbe
{
    /// <summary>
    /// Not constants, because --size replaces them before the window opens; window, Screen and
    /// every Render call must agree on them.
    /// </summary>
    private static int Width = 1280;
    private static int Height = 720;

    public static void Run(string[] args)
    {
        var quality = IntArg(args, "--quality", 2);
        var frames = IntArg(args, "--frames", 120);
        var hour = IntArg(args, "--hour", 14);
        var withMap = !args.Contains("--no-map");
        var size = Array.IndexOf(args, "--size");
        // Takes effect only if the value splits at 'x' into exactly two parts: "1920x1080" does,
        // while "1920" is ignored and leaves the default. Two parts that aren't whole numbers make
        // int.Parse throw, unlike the options read by IntArg.
        if (size >= 0 && size + 1 < args.Length && args[size + 1].Split('x') is [var w, var h])
        {
            Width = int.Parse(w, CultureInfo.InvariantCulture);
            Height = int.Parse(h, CultureInfo.InvariantCulture);
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The window the game opens at this level: multisampled from Medium up.
        if (QualitySettings.MsaaOf(quality) > 0) Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        // The multisampling hint counts only for a window created after it, so the flags have to
        // be set before this call.
        Raylib.InitWindow(Width, Height, "world render probe");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("No display: run this probe under xvfb-run.");
        try
        {
            // Disposed on leaving the try block, which comes before the finally, so the rig is
            // torn down while the window is still open.
            using var rig = new WorldRig();
            QualitySettings.SetQualityLevel(quality);
            Screen.SetSize(Width, Height);
            var road = rig.Catalogue.Paths[0];
            rig.BuildRoad(road);
            var world = rig.Runtime.GetOrCreateService(static _ => new RenderWorld());
            var sky = Sky.CreateWithSun(hour);
            world.Settings.HorizonGround = WorldPalette.Grass;

            var camObject = new GameObject("probe camera") { Tag = Camera.MainCameraTag };
            var cam = camObject.AddComponent<Camera>();
            cam.FieldOfView = 60f;
            var distances = camObject.AddComponent<CameraDependingOnQualitySettings>();
            distances.cameraFarDistance = 700f;
            // Indexed by layer number: Detail + 1 entries make Detail the last valid index, and
            // TrafficCar must not lie above it. Layers not set below stay at 0.
            distances.distances = new float[GameLayers.Detail + 1];
            distances.distances[GameLayers.TrafficCar] = 350f;
            distances.distances[GameLayers.Detail] = DrivingScene.DetailDistance;
            distances.Apply(quality);

            var radar = new GameObject("probe radar").AddComponent<Camera>();
            radar.Orthographic = true;
            radar.NearClip = 1f;
            // The camera hangs CAMERA_HEIGHT above the truck point, so the extra 200 keeps ground
            // lying up to 200 below that point in range.
            radar.FarClip = Map.CAMERA_HEIGHT + 200f;
            radar.Fog = false;
            radar.ClearFlags = CameraClearFlags.SolidColor;
            radar.Depth = -10f;
            radar.CullingMask &= ~(1 << GameLayers.Detail);
            radar.RenderInterval = 2;
            radar.OrthographicSize = 78f;
            radar.TargetTexture = new RenderTexture(512, 512, "probe minimap");
            radar.Enabled = withMap;

            var renderer = new SceneRenderer();
            // The views rest on the truck base, the road's middle segment and the city centre. The
            // chase views put the eye 13 behind and 4.5 above their point and look 45 ahead; Truck
            // is the point the minimap camera hangs over.
            var basePoint = rig.Controller.GetTruckBaseInCity(road.city1);
            var ahead = Vector3.Transform(Vector3.UnitZ, basePoint.Rotation);
            var anchors = rig.Instantiator.SegmentAnchors;
            var mid = anchors[anchors.Count / 2];
            var lane = mid.pathNodes;
            var roadAt = lane[0].Transform.Position;
            // Direction from the first lane node to the fourth, or to the last on a shorter lane.
            // The lane needs two nodes at different places, as a zero vector can't be normalised.
            var roadAhead = Vector3.Normalize(lane[Math.Min(3, lane.Length - 1)].Transform.Position - roadAt);
            var centre = rig.Catalogue.CentreOf(road.city1);
            (string Name, Vector3 Eye, Vector3 Target, Vector3 Truck)[] views =
            [
                ("truck base", basePoint.Position - ahead * 13f + Vector3.UnitY * 4.5f, basePoint.Position + ahead * 45f, basePoint.Position),
                ("into town", basePoint.Position + ahead * 13f + Vector3.UnitY * 4.5f, centre, basePoint.Position),
                ("open road", roadAt - roadAhead * 13f + Vector3.UnitY * 4.5f, roadAt + roadAhead * 45f, roadAt),
                ("over the city", centre + new Vector3(-150f, 190f, -230f), centre, centre),
            ];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"world render: road {road}, quality {QualitySettings.LevelName}, hour {hour}, minimap {(withMap ? "on" : "off")}, {world.MeshRenderers.Count} mesh renderers"));
            if (args.Contains("--meshes"))
            {
                foreach (var r in world.MeshRenderers) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {r.GameObject.Name} {r.Mesh?.Name}: {r.Mesh?.TriangleCount} triangles, {r.Mesh?.VertexCount} vertices, bounds {r.WorldBounds.Size}"));
            }
            // Variants measured in turns, a few frames each, so a machine whose load drifts shows in all of them alike.
            var dressing = world.MeshRenderers.Where(r => r.GameObject.Name == WorldDressing.DressingName).ToList();
            (string Name, Action Set)[] variants = args.Contains("--split")
                ?
                [
                    ("all", () => Show(dressing, _ => true, radar, withMap)),
                    ("no minimap", () => Show(dressing, _ => true, radar, false)),
                    ("no cities", () => Show(dressing, r => r.Mesh?.Name.StartsWith("city/", StringComparison.Ordinal) != true, radar, withMap)),
                    ("no pieces", () => Show(dressing, r => r.Mesh?.Name.StartsWith("piece/", StringComparison.Ordinal) != true, radar, withMap)),
                    ("no ground", () => Show(dressing, r => r.Mesh?.Name.Contains(" Ground ", StringComparison.Ordinal) != true, radar, withMap)),
                    ("ground only", () => Show(dressing, r => r.Mesh?.Name.Contains(" Ground ", StringComparison.Ordinal) == true, radar, withMap)),
                    ("nothing", () => Show(dressing, _ => false, radar, false)),
                ]
                : [("all", () => Show(dressing, _ => true, radar, withMap))];
            const int turns = 6;
            // 120 frames give 6 turns of 20. The division rounds down, so 100 frames give 96
            // samples, and the minimum of 1 means at least 6, which keeps the median and p90
            // lookups below within the list.
            var chunk = Math.Max(1, frames / turns);
            var times = new List<double>[variants.Length];
            // Processor time of every thread (the software rasteriser's too) per frame: the work done, whatever else the machine runs.
            var work = new double[variants.Length];
            var process = Process.GetCurrentProcess();
            foreach (var view in views)
            {
                cam.Transform.Position = view.Eye;
                cam.Transform.LookAt(view.Target);
                // A quarter turn about X takes +Z to -Y, so the camera looks straight down.
                radar.Transform.SetPositionAndRotation(view.Truck + new Vector3(0, Map.CAMERA_HEIGHT, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
                // Times, work and counts start afresh for each view, while within a view they
                // build up over all the turns.
                for (var v = 0; v < variants.Length; v++) times[v] = new List<double>();
                Array.Clear(work);
                var stats = new (long Window, int WindowDraws, long All, int Draws)[variants.Length];
                for (var turn = 0; turn < turns; turn++)
                {
                    for (var v = 0; v < variants.Length; v++)
                    {
                        variants[v].Set();
                        // Three frames outside both measurements, so that the cost of switching
                        // variants doesn't land in the first sample.
                        for (var i = 0; i < 3; i++) Frame(rig, renderer, world);
                        process.Refresh();
                        var cpu = process.TotalProcessorTime;
                        for (var i = 0; i < chunk; i++)
                        {
                            // Outside the stopwatch but inside the processor-time span: "draw"
                            // covers rendering and the swap alone, "work" the game's frame as
                            // well.
                            rig.Frame();
                            var started = Stopwatch.GetTimestamp();
                            Raylib.BeginDrawing();
                            renderer.Render(world, Width, Height);
                            Raylib.EndDrawing();
                            times[v].Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                        }
                        // Process may hold on to values it has read, so it is refreshed before
                        // each reading; otherwise the difference could come out too small.
                        process.Refresh();
                        work[v] += (process.TotalProcessorTime - cpu).TotalMilliseconds;
                        var s = renderer.Stats;
                        // Overwritten every turn, so the printed triangles and draw calls are
                        // those of the last measured frame, not averages.
                        stats[v] = (s.WindowTriangles, s.WindowDrawCalls, s.Triangles, s.DrawCalls);
                    }
                }
                Console.WriteLine($"  {view.Name}");
                for (var v = 0; v < variants.Length; v++)
                {
                    var t = times[v];
                    // Sorted so that percentiles can be read by index: with 120 samples the median
                    // is item 60 and the p90 item 108. Work is a plain mean, its total divided by
                    // the same count.
                    t.Sort();
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"    {variants[v].Name,-11} draw {t[t.Count / 2],6:0.00} ms (p90 {t[t.Count * 9 / 10],6:0.00}), work {work[v] / t.Count,6:0.00} ms, window {stats[v].Window,7} triangles in {stats[v].WindowDraws,3} draws, all cameras {stats[v].All,7} triangles in {stats[v].Draws,3} draws"));
                }
            }
            // The first variant is "all" with or without --split, so every dressing renderer is
            // enabled again before things are released.
            variants[0].Set();
            renderer.Dispose();
            GpuResources.ReleaseAll();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Sets every dressing renderer, shown or hidden, so the outcome doesn't depend on the variant
    /// before. Renderers outside the list are left alone, so even "nothing" still draws those. A
    /// renderer without a mesh passes the "no ..." filters, which test for != true, but fails
    /// "ground only".
    /// </summary>
    private static void Show(List<MeshRenderer> dressing, Func<MeshRenderer, bool> shown, Camera radar, bool map)
    {
        foreach (var r in dressing) r.Enabled = shown(r);
        radar.Enabled = map;
    }

    /// <summary>
    /// Same order of calls as the measured loop; a change to one belongs in the other too, or the
    /// warm-up no longer prepares what is timed.
    /// </summary>
    private static void Frame(WorldRig rig, SceneRenderer renderer, RenderWorld world)
    {
        rig.Frame();
        Raylib.BeginDrawing();
        renderer.Render(world, Width, Height);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Uses the first exact match of the name. A missing option, one with nothing after it or a
    /// value that isn't a whole number gives the fallback: "--hour --no-map" yields 14. The range
    /// isn't checked here.
    /// </summary>
    private static int IntArg(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }
}
