namespace Tarnwick.Game;

/// <summary>The refuel and repair buttons of the driving screen, shown while the truck stands in a station's zone.</summary>
public interface IServiceButtons
{
    void ActivateGasStationButton();

    void DeactivateGasStationButton();

    void ActivateRepairButton();

    void DeactivateRepairButton();
}
