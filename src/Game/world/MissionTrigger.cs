using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>
/// A city's mission zone: when the player's truck drives in, it reports the city (the name of the
/// scene that holds the zone). Only colliders whose tag contains "Player" count.
/// </summary>
public sealed class MissionTrigger : Behaviour
{
    public const string PLAYER_TAG = GameLayers.PlayerTag;

    /// <summary>Raised with the name of the zone's scene; the mission flow subscribes here.</summary>
    public readonly GameEvent<string> PlayerEntered = new();

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.Tag.Contains(PLAYER_TAG, StringComparison.Ordinal)) return;
        PlayerEntered.Raise(GameObject.Scene.Name);
    }
}
