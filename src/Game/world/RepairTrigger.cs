using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>A repair station's zone: reports the player's truck driving in and out. Only colliders whose tag contains "Player" count.</summary>
public sealed class RepairTrigger : Behaviour
{
    public override void OnTriggerEnter(Collider other)
    {
        if (other.Tag.Contains(MissionTrigger.PLAYER_TAG, StringComparison.Ordinal)) IPlayerZoneReceiver.Current?.PlayerEnterRepairStation();
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.Tag.Contains(MissionTrigger.PLAYER_TAG, StringComparison.Ordinal)) IPlayerZoneReceiver.Current?.PlayerExitRepairStation();
    }
}
