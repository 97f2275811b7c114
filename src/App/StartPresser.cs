using Tarnwick.Menu;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.App;

/// <summary>Presses the main menu's start button once the menu has started (<c>--start</c>), then goes.</summary>
internal sealed class StartPresser : Behaviour
{
    public override void Update()
    {
        if (EngineObject.FindObjectOfType<MainMenu>() is not { startButton: { } start } || !start.Press()) return;
        Destroy(GameObject);
    }
}
