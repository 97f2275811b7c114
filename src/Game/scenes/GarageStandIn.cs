using Tarnwick.Menu;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Game;

/// <summary>
/// Holds the garage's place until the garage is built: shown when the menu's garage button is
/// pressed (and when the scene first loads, which that press caused); its back button returns to the menu.
/// </summary>
public sealed class GarageStandIn : Behaviour
{
    public GameObject? panel;
    public Button? backButton;

    private MainMenu? menu;

    public override void Start()
    {
        menu = GameRuntime.Current.Scenes.FindObjectOfType<MainMenu>(includeInactive: true);
        menu?.GarageOpened.Add(Show);
        backButton?.OnClick.Add(Back);
        Show();
    }

    public override void OnDestroy() => menu?.GarageOpened.Remove(Show);

    private void Show() => panel?.SetActive(true);

    private void Back()
    {
        panel?.SetActive(false);
        menu?.EnableMenu(true);
    }
}
