/*
 * Tests the driving map in a small scene: its camera, the route line, the truck's marker and the
 * flat icons. The constructor places a truck, builds a straight route and a Map wired to them, and
 * runs one frame so the minimap state is set up. Map, marker and icons get the truck through a
 * delegate. Tests then open the map, tap its key, move or turn the truck, and compare the camera
 * and the rotations with the directions on the ground.
 */
using System.Numerics;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game.Tests.Hud;

/// <summary>The driving screen's map with its camera, the truck's marker and the flat icons.</summary>
public sealed class MapTests : IDisposable
{
    private readonly SceneFixture fixture = new();
    private readonly Transform truck;
    private readonly Map map;
    private readonly Camera camera;
    private readonly NavigationDrawer drawer;
    private readonly List<Connection> route = new();

    public MapTests()
    {
        truck = fixture.Object("truck").Transform;
        truck.Position = new Vector3(500, 0, 300);
        camera = fixture.Add<Camera>("radar camera", c => c.Orthographic = true);
        drawer = fixture.Add<NavigationDrawer>("route line", d => d.lineRenderer = d.GameObject.AddComponent<LineRenderer>());
        // 61 nodes make 60 connections, more than either the 20 points or the 50 points expected
        // below, so the counts show the drawer's limit and not the route's length.
        var nodes = Enumerable.Range(0, 61).Select(i => fixture.Object($"n{i}").AddComponent<Node>()).ToArray();
        for (var i = 0; i < 60; i++)
        {
            // The nodes lie one unit apart along Z; node 0 is left where it was created.
            nodes[i + 1].Transform.Position = new Vector3(0, 0, i + 1);
            route.Add(new Connection(nodes[i], nodes[i + 1]));
        }
        map = fixture.Add<Map>("map", m =>
        {
            m.radarCamera = camera;
            m.mapCameraSize = 500f;
            m.minimap = fixture.Object("minimap");
            m.map = fixture.Object("full map");
            m.miniMapRenderTexture = new RenderTexture(256, 256, "minimap");
            m.mapRenderTexture = new RenderTexture(1024, 1024, "map");
            m.navigationDrawer = drawer;
            m.player = () => truck;
        });
        fixture.Frame();
    }

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void Opening_the_map_widens_the_view_into_the_big_picture_and_lengthens_the_next_route_closing_undoes_it()
    {
        Assert.Same(map.miniMapRenderTexture, camera.TargetTexture);
        Assert.Equal(78f, camera.OrthographicSize);
        Assert.False(map.map!.ActiveSelf);

        map.Open();
        // The drawer has to redraw after the map opens, because the new length applies only to the
        // next route drawn.
        drawer.Redraw(route);
        Assert.Equal(50, drawer.PointCount);
        Assert.Same(map.mapRenderTexture, camera.TargetTexture);
        Assert.Equal(500f, camera.OrthographicSize);
        Assert.True(map.map.ActiveSelf);
        Assert.False(map.minimap!.ActiveSelf);

        map.Close();
        drawer.Redraw(route);
        Assert.Equal(20, drawer.PointCount);
        Assert.Same(map.miniMapRenderTexture, camera.TargetTexture);
    }

    [Fact]
    public void The_map_key_toggles_the_full_map()
    {
        var input = Input.State;
        // Press and release each get their own input frame, so M counts as one fresh press per
        // tap. Without the release, the second tap would find the key already down.
        void Tap()
        {
            input.BeginFrame();
            input.SetKey(Key.M, true);
            fixture.Frame();
            input.BeginFrame();
            input.SetKey(Key.M, false);
            fixture.Frame();
        }
        Tap();
        Assert.True(map.IsFullMapOpen);
        Tap();
        Assert.False(map.IsFullMapOpen);
    }

    [Fact]
    public void From_above_the_truck_the_map_shows_North_up_and_East_right()
    {
        fixture.Frame();
        // Viewport coordinates put the middle of the picture at 0.5. A step of 30 units must move
        // a point by more than 0.1 on its own axis and hardly at all on the other.
        var centre = camera.WorldToViewportPoint(truck.Position);
        var east = camera.WorldToViewportPoint(truck.Position + new Vector3(30, 0, 0));
        var north = camera.WorldToViewportPoint(truck.Position + new Vector3(0, 0, 30));

        Assert.Equal(0.5f, centre.X, 3);
        Assert.Equal(0.5f, centre.Y, 3);
        Assert.True(east.X > 0.6f && MathF.Abs(east.Y - 0.5f) < 1e-3f, $"East at {east}");
        Assert.True(north.Y > 0.6f && MathF.Abs(north.X - 0.5f) < 1e-3f, $"North at {north}");
        Assert.True(centre.Z > 0f, "the truck is in front of the camera");
    }

    [Fact]
    public void A_truck_heading_30_degrees_turns_its_marker_to_30_and_flat_icons_to_210_which_keep_still_while_paused()
    {
        var marker = fixture.Add<MapPlayer>("marker", m => m.player = () => truck);
        var icon = fixture.Add<MapObjectRotation>("icon", m => m.player = () => truck);
        truck.Rotation = Rotations.Yaw(30f);
        // Called by hand to start the icon following the truck; OnBecameInvisible below stops it
        // again.
        icon.OnBecameVisible();
        fixture.RunSeconds(0.5f);

        Assert.Equal(truck.Position, marker.Transform.Position);
        Assert.Equal(30f, Rotations.YawOf(marker.Transform.Rotation), 2);
        // The marker's up axis must stay upright, so it turns about the vertical only.
        Assert.Equal(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, marker.Transform.Rotation), new Vector3Tolerance(1e-4f));
        // 210 is the heading of 30 plus 180. The angle between the rotations is compared, not
        // their components, because a quaternion and its negative are the same rotation.
        Assert.True(Rotations.Angle(Rotations.Euler(-90f, 210f, 0f), icon.Transform.Rotation) < 0.1f, $"icon at {Rotations.ToEuler(icon.Transform.Rotation)}");
        // Lying flat, its face toward the camera above.
        Assert.Equal(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, icon.Transform.Rotation), new Vector3Tolerance(1e-4f));

        var paused = icon.Transform.Rotation;
        Time.TimeScale = 0f;
        truck.Rotation = Rotations.Yaw(120f);
        // Sixty frames pass, but no game time, so the icon must keep its rotation although the
        // truck has turned.
        fixture.Frames(60);
        Assert.Equal(paused, icon.Transform.Rotation);

        Time.TimeScale = 1f;
        fixture.RunSeconds(0.5f);
        Assert.True(Rotations.Angle(MapObjectRotation.IconRotation(120f), icon.Transform.Rotation) < 0.1f);

        icon.OnBecameInvisible();
        truck.Rotation = Rotations.Yaw(200f);
        fixture.RunSeconds(0.5f);
        // The truck is now at 200 degrees, but the hidden icon must still have the rotation for
        // 120.
        Assert.True(Rotations.Angle(MapObjectRotation.IconRotation(120f), icon.Transform.Rotation) < 0.1f);
    }

    /// <summary>
    /// Vector3's own equality is exact, so rotated axes need a comparer that accepts a small
    /// distance.
    /// </summary>
    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that count as equal must share a hash, and nearness gives no usable buckets, so
        /// all get the same one.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
