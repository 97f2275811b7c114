using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>A gas station's zone: the player's truck driving in is offered fuel; driving out takes the offer away.</summary>
public sealed class GasolineTrigger : Behaviour
{
    public override void OnTriggerEnter(Collider other)
    {
        if (IsPlayer(other)) IStationServices.Current?.PlayerEnterGasStation();
    }

    public override void OnTriggerExit(Collider other)
    {
        if (IsPlayer(other)) IStationServices.Current?.PlayerExitGasStation();
    }

    internal static bool IsPlayer(Collider other) => other.GameObject.Tag.Contains(GameLayers.PlayerTag, StringComparison.Ordinal);
}
