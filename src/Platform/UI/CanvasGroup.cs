using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.UI;

/// <summary>
/// Opacity and input for a whole subtree: children draw at the product of all enclosing group
/// alphas; a non-interactable group makes every widget inside ignore input; a group that does not
/// block raycasts lets the pointer through to what lies below.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;
}
