using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>A repair station's zone: the player's truck driving in is offered a repair; driving out takes the offer away.</summary>
public sealed class RepairTrigger : Behaviour
{
    public override void OnTriggerEnter(Collider other)
    {
        if (GasolineTrigger.IsPlayer(other)) IStationServices.Current?.PlayerEnterRepairStation();
    }

    public override void OnTriggerExit(Collider other)
    {
        if (GasolineTrigger.IsPlayer(other)) IStationServices.Current?.PlayerExitRepairStation();
    }
}
