using Tarnwick.Menu;

namespace Tarnwick.Game;

/// <summary>
/// Puts the garage's panel into the menu scene and joins it to the main menu: the garage button
/// opens it (the first time with the showroom's scene loading behind the loading screen), and
/// leaving it gives the screen back to the main menu.
/// </summary>
public static class MenuGarage
{
    public static GarageController Attach(MainMenu menu)
    {
        var garage = GaragePanel.Build();
        garage.loadShowroomScene = () => SceneLoader.Instance?.LoadGarage();
        menu.GarageOpened.Add(() =>
        {
            // The main panel would stand in front of the showroom; Back brings it again.
            menu.mainPanelCanvas?.GameObject.SetActive(false);
            garage.Activate(menu.EventDispatcher);
        });
        garage.Closed.Add(() => menu.EnableMenu(true));
        return garage;
    }
}
