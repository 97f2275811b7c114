using Tarnwick.Platform.Input;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>
/// A development build's way to try the gas station with a fresh save: F7 leaves a quarter of the
/// truck's tank, reported through the player as burnt fuel would be.
/// </summary>
public sealed class FuelDrainKey : Behaviour
{
    public GameController? game;

    public override void Update()
    {
        if (Application.IsDevelopmentBuild && Input.State.GetKeyDown(Key.F7)) Drain();
    }

    public void Drain()
    {
        if (game is not { player: { } player } || player.CarController is not { } truck) return;
        truck.fuelTank = MathF.Max(0f, truck.fuelTankCapacity) * 0.25f;
        player.UpdateFuel(truck.fuelTank);
    }
}
