using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>
/// A city's mission zone: when the player's truck drives in, it reports the city (the name of the
/// scene that holds the zone) to the zone receiver. Only colliders whose tag contains "Player" count.
/// </summary>
public sealed class MissionTrigger : Behaviour
{
    public const string PLAYER_TAG = GameLayers.PlayerTag;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.Tag.Contains(PLAYER_TAG, StringComparison.Ordinal)) return;
        IPlayerZoneReceiver.Current?.PlayerEnteredMissionTriggerInCity(GameObject.Scene.Name);
    }
}
