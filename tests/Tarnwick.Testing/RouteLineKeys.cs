using System.Numerics;
using Tarnwick.Game;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Testing;

/// <summary>
/// A player at the keyboard who watches the screen: it reads the route line the game draws and
/// sets the keys a player would hold for the next frame (W to keep a speed, S to slow, A or D
/// toward a point of the line ahead, and slower behind a car in its lane), into the input state a
/// host fills. It never touches the game itself, so a recording of its keys replays without it.
/// </summary>
public sealed class RouteLineKeys
{
    /// <summary>Speed held on the line, km/h.</summary>
    public float cruiseKmh = 45f;

    /// <summary>How far ahead on the line the truck aims, metres.</summary>
    public float lookAhead = 14f;

    /// <summary>Degrees off the aim point before a steering key goes down.</summary>
    public float deadBand = 3f;

    /// <summary>Distance kept to a car ahead, metres between centres.</summary>
    public float followGap = 14f;

    private static float GapAhead(Vector3 at, Vector3 forward)
    {
        var nearest = float.MaxValue;
        foreach (var car in EngineObject.FindObjectsOfType<Car>())
        {
            var d = (car.Transform.Position with { Y = 0 }) - at;
            var ahead = Vector3.Dot(d, forward);
            if (ahead <= 0f || MathF.Abs(forward.X * d.Z - forward.Z * d.X) > 2.5f) continue;
            nearest = MathF.Min(nearest, ahead);
        }
        return nearest;
    }

    /// <summary>Sets the keys for the next frame; false (keys up) when there is no line or no truck.</summary>
    public bool Feed(InputState input)
    {
        input.SetKey(Key.W, false);
        input.SetKey(Key.S, false);
        input.SetKey(Key.A, false);
        input.SetKey(Key.D, false);
        var drawer = EngineObject.FindObjectOfType<NavigationDrawer>();
        if (GameController.Instance?.player.CarController is not { } truck || drawer?.lineRenderer is not { PositionCount: > 1 } line) return false;
        var points = line.Positions;
        var at = truck.Transform.Position with { Y = 0 };
        var aim = points[^1] with { Y = 0 };
        for (var i = 1; i < points.Length; i++)
        {
            var p = points[i] with { Y = 0 };
            if (Vector3.Distance(p, at) >= lookAhead)
            {
                aim = p;
                break;
            }
        }
        var forward = truck.Transform.Forward with { Y = 0 };
        var to = aim - at;
        // Positive yaw turns clockwise seen from above: a target to the right has a positive angle.
        var angle = MathF.Atan2(forward.Z * to.X - forward.X * to.Z, forward.X * to.X + forward.Z * to.Z) * 180f / MathF.PI;
        if (angle > deadBand) input.SetKey(Key.D, true);
        else if (angle < -deadBand) input.SetKey(Key.A, true);
        var wanted = MathF.Abs(angle) > 30f ? cruiseKmh * 0.4f : cruiseKmh;
        // A car ahead on the lane: the player keeps behind it, as anyone watching the road would.
        var gap = GapAhead(at, forward);
        if (gap < followGap + truck.speed / 3.6f) wanted = MathF.Min(wanted, gap < followGap ? 0f : cruiseKmh * 0.3f);
        if (truck.speed < wanted) input.SetKey(Key.W, true);
        else if (truck.speed > wanted + 8f) input.SetKey(Key.S, true);
        return true;
    }
}
