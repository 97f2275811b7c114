using Tarnwick.Platform.Input;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Game;

/// <summary>Presses the button on the same object when its key goes down, while the button is shown and usable.</summary>
public sealed class HudKey : Behaviour
{
    public Key key;

    private Button? button;

    public override void Awake() => button = GetComponent<Button>();

    public override void Update()
    {
        if (button is { IsInteractableInHierarchy: true } b && Input.GetKeyDown(key)) b.Press();
    }

    /// <summary>Binds <paramref name="key"/> to <paramref name="target"/>, which never takes keyboard focus (keys drive the truck).</summary>
    public static HudKey Bind(Button target, Key key)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.Focusable = false;
        var k = target.GameObject.AddComponent<HudKey>();
        k.key = key;
        return k;
    }
}
