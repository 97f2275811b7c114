using Tarnwick.Game;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;
using Tarnwick.Vehicles;

namespace Tarnwick.Settings;

/// <summary>
/// Asks once how to steer on the screen: with the on-screen controls in use and the question not
/// yet answered, it puts the question panel up; with keys or the pad the question is answered for good.
/// </summary>
public sealed class ChooseSteeringInstantiator : Behaviour
{
    /// <summary>Object template of the question panel (carries a <see cref="ChooseSteeringMenu"/>).</summary>
    public string chooseSteeringMenuPrefab = ChooseSteeringMenu.TemplateAddress;

    public RectTransform? parentForMenu;

    /// <summary>The panel put up by this start, if any.</summary>
    public ChooseSteeringMenu? Shown { get; private set; }

    public override void Start()
    {
        if (SaveGameData.Instance?.general is not { } general || general.SteeringChosen) return;
        if (VehicleSettings.Current.controllerType == ControllerType.Mobile)
        {
            var panel = GameRuntime.Current.Templates.Instantiate(chooseSteeringMenuPrefab, parentForMenu?.Transform);
            Shown = panel.GetComponent<ChooseSteeringMenu>();
            Shown?.Init();
        }
        else general.SteeringChosen = true;
    }
}
