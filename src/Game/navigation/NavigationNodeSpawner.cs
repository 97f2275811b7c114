using Tarnwick.Game;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Pathfinding.Navigation;

/// <summary>
/// Marks spawn points on a road piece (its own navigation nodes when it has any) and whether the
/// player is inside its trigger zone. Nothing in the game rules reads it yet; tools and debug views do.
/// </summary>
public class NavigationNodeSpawner : Behaviour
{
    public const string PLAYER_TAG = GameLayers.PlayerTag;

    public Transform[] objects = Array.Empty<Transform>();

    /// <summary>Name of the object template to spawn.</summary>
    public string? prefabToSpawn;

    public int layerMask;

    /// <summary>Spawner active when player inside object trigger.</summary>
    public bool activeSpawner;

    public override void Awake()
    {
        var nodes = GetComponentsInChildren<Node>();
        if (nodes.Length == 0) return;
        var points = new Transform[nodes.Length];
        for (var i = 0; i < nodes.Length; i++) points[i] = nodes[i].Transform;
        objects = points;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (IsPlayer(other)) activeSpawner = true;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (IsPlayer(other)) activeSpawner = false;
    }

    public void Add(Transform point)
    {
        ArgumentNullException.ThrowIfNull(point);
        var grown = new Transform[objects.Length + 1];
        Array.Copy(objects, grown, objects.Length);
        grown[^1] = point;
        objects = grown;
    }

    private static bool IsPlayer(Collider other) => other.Tag.Contains(PLAYER_TAG, StringComparison.Ordinal);
}
