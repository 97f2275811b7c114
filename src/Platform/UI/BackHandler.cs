using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.UI;

/// <summary>
/// What Esc does on a screen: the topmost active handler (highest canvas, then latest in drawing
/// order) presses its <see cref="Target"/> button, or raises <see cref="OnBack"/> when it has none.
/// </summary>
public sealed class BackHandler : Behaviour
{
    public Button? Target { get; set; }

    public GameEvent OnBack { get; } = new();

    internal void Invoke()
    {
        if (Target is { IsDestroyed: false } button) button.Press();
        else OnBack.Raise();
    }

    public override void OnDestroy() => OnBack.Clear();
}
