using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>A city's delivery zone: reports the player's truck driving in. Only colliders whose tag contains "Player" count.</summary>
public sealed class MissionTriggerFinish : Behaviour
{
    public override void OnTriggerEnter(Collider other)
    {
        if (!other.Tag.Contains(MissionTrigger.PLAYER_TAG, StringComparison.Ordinal)) return;
        IPlayerZoneReceiver.Current?.PlayerDeliveredFreight();
    }
}
