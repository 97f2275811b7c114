using System.Numerics;
using Tarnwick.Game;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Testing;

/// <summary>
/// A headless runtime with the layers, the vehicles and the traffic registered (no world): lane
/// nodes are laid where a test wants them, and cars and spawners come from the game's own templates.
/// </summary>
public sealed class TrafficRig : SceneFixture
{
    public TrafficRig(float step = DefaultStep) : base(step)
    {
        new GameLayers().Register(Runtime);
        new VehicleRegistration().Register(Runtime);
        new TrafficRegistration().Register(Runtime);
        Player = new GameObject("player").Transform;
    }

    /// <summary>Where the spawner looks for the player's truck.</summary>
    public Transform Player { get; }

    /// <summary>A lane node with its trigger sphere, facing <paramref name="yaw"/>.</summary>
    public Node NodeAt(Vector3 position, Node.SpecialRole role = Node.SpecialRole.No, float yaw = 0f)
    {
        var go = new GameObject(FormattableString.Invariant($"node {position.X:0.#} {position.Z:0.#}"));
        go.Transform.SetPositionAndRotation(position, Rotations.Yaw(yaw));
        var node = go.AddComponent<Node>();
        node.specialRole = role;
        NodeColliders.Attach(go);
        return node;
    }

    private Node? farLoop;

    /// <summary>
    /// A lane node a car may appear on: it leads on into a loop of lane far from everything, so it is no
    /// lane end that leads nowhere.
    /// </summary>
    public Node SpotAt(Vector3 position, float yaw = 0f)
    {
        var spot = NodeAt(position, yaw: yaw);
        if (farLoop is null)
        {
            farLoop = NodeAt(new Vector3(5000f, 0f, 5000f));
            var back = NodeAt(new Vector3(5000f, 0f, 5010f));
            farLoop.AddOutputNode(back);
            back.AddOutputNode(farLoop);
        }
        spot.AddOutputNode(farLoop);
        return spot;
    }

    /// <summary>A one-way lane round a circle, clockwise seen from above, every node leading to the next.</summary>
    public List<Node> Ring(Vector3 centre, float radius, int count)
    {
        var nodes = new List<Node>(count);
        for (var i = 0; i < count; i++)
        {
            var a = i * MathF.Tau / count;
            var at = centre + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * radius;
            // Clockwise: the lane runs along +90° from the radius.
            nodes.Add(NodeAt(at, yaw: a * Mathf.Rad2Deg + 90f));
        }
        for (var i = 0; i < count; i++) nodes[i].AddOutputNode(nodes[(i + 1) % count]);
        return nodes;
    }

    /// <summary>A car of <paramref name="kind"/> standing at a pose, not yet given a node.</summary>
    public Car CarAt(TrafficCarKind kind, Vector3 position, float yaw = 0f) =>
        Runtime.Templates.Instantiate(kind.Template, position, Rotations.Yaw(yaw)).GetComponent<Car>()!;

    /// <summary>A spawner with its probe around <see cref="Player"/>, set up by <paramref name="setup"/> before it starts.</summary>
    public CarSpawner Spawner(Action<CarSpawner>? setup = null)
    {
        var spawner = new GameObject("car spawner").AddComponent<CarSpawner>();
        spawner.probe = CarSpawnProbe.Create();
        spawner.player = Player;
        spawner.botNames = TrafficCarKinds.Names;
        spawner.randomSeed = 7;
        setup?.Invoke(spawner);
        return spawner;
    }
}
