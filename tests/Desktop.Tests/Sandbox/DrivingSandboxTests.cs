/*
 * Plays the driving demo headless from start to manual control and judges the whole run by its
 * worst moments. The scenes are registered and loaded first, then the script is found and its
 * phase changes are recorded. RunUntil's condition samples the distance from the road and the
 * hitch separation as it goes, and the assertions afterwards check phase order, limits and the
 * final state.
 */
using System.Numerics;
using Tarnwick.Game;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Runtime;
using Tarnwick.Sandbox;
using Xunit.Abstractions;

namespace Tarnwick.Desktop.Tests.Sandbox;

public class DrivingSandboxTests(ITestOutputHelper output)
{
    /// <summary>
    /// Shortest distance from a point to the polyline, taken as the minimum over its segments.
    /// </summary>
    private static float DistanceToRoad(Vector3 p, Vector3[] path)
    {
        var best = float.MaxValue;
        // Drops the truck's height so it does not count as distance; p is a copy, so the caller's
        // vector is untouched.
        p.Y = 0f;
        for (var i = 0; i + 1 < path.Length; i++)
        {
            var a = path[i];
            var ab = path[i + 1] - a;
            // Projects p onto the segment, clamped to its ends. For a = (0,0,0), ab = (0,0,10) and
            // p = (3,0,12), 120 / 100 clamps to 1 and the distance is about 3.6. Neighbouring
            // points must differ, or the division is by zero.
            var t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector3.Distance(p, a + ab * t));
        }
        return best;
    }

    [Fact]
    public void Demo_couples_drives_the_road_through_the_bend_and_hands_over()
    {
        using var host = new HeadlessHost(0.02f, 0.02f);
        GameScenes.Register(host.Runtime);
        DrivingSandbox.Register(host.Runtime);
        host.LoadScene(DrivingSandbox.SceneName);
        var script = EngineObject.FindObjectOfType<DrivingSandboxScript>()!;
        var phases = new List<(DrivingSandboxScript.Phase Phase, long Frame)>();
        // Subscribed before the run starts, so that PullAway is recorded too.
        script.PhaseChanged.Add(p => phases.Add((p, host.FrameCount)));
        var path = DrivingSandbox.RoadPath();
        var worstOffRoad = 0f;
        var worstSeparation = 0f;
        var done = host.RunUntil(() =>
        {
            if (script.truck!.Transform.Position.Z > 0f) worstOffRoad = MathF.Max(worstOffRoad, DistanceToRoad(script.truck.Transform.Position, path));
            // Without a joint there is nothing to measure, so a lost trailer is caught by the
            // IsAttached check below.
            if (script.trailer!.Joint is { } j) worstSeparation = MathF.Max(worstSeparation, j.Separation);
            return script.CurrentPhase == DrivingSandboxScript.Phase.Manual;
        }, 8000);
        // Written before the assertions so that the figures are there when one fails.
        output.WriteLine(string.Join(", ", phases.Select(p => $"{p.Phase} at frame {p.Frame}")));
        output.WriteLine($"furthest from the road's centre {worstOffRoad:0.0} m; hitch separation at most {worstSeparation * 100f:0.0} cm");
        Assert.True(done, "the demo did not finish");
        Assert.Equal(
            [DrivingSandboxScript.Phase.PullAway, DrivingSandboxScript.Phase.CabView, DrivingSandboxScript.Phase.Bend, DrivingSandboxScript.Phase.Stop, DrivingSandboxScript.Phase.Manual],
            phases.Select(p => p.Phase));
        Assert.True(script.trailer!.IsAttached);
        Assert.True(worstOffRoad < 4f, "the rig left its lane");
        Assert.True(worstSeparation < 0.05f);
        Assert.False(script.truck!.useExternalInput);
    }
}
