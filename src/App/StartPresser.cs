using Tarnwick.Game;
using Tarnwick.Menu;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.App;

/// <summary>
/// Presses the main menu's start button once the menu has started (<c>--start</c>); on a first
/// start it then picks the saved current city on the world map (the one <c>--city</c> set), then goes.
/// </summary>
internal sealed class StartPresser : Behaviour
{
    private MainMenu? pressed;

    public override void Update()
    {
        if (pressed is null)
        {
            if (EngineObject.FindObjectOfType<MainMenu>() is not { startButton: { } start } menu || !start.Press()) return;
            pressed = menu;
        }
        if (pressed.mapMenu is { menuObject.ActiveSelf: true } map)
        {
            var city = SaveGameData.Instance?.general.CurrentCity;
            var choice = map.cityInfo.FirstOrDefault(c => c.city.name == city) ?? map.cityInfo.FirstOrDefault();
            choice?.buttonChooseStartCity.Press();
        }
        Destroy(GameObject);
    }
}
