using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.UI;

/// <summary>
/// How a child takes part when its layout group controls the length along the group's axis: a
/// child with <see cref="FixedLength"/> keeps its own size, the others share what is left by their
/// <see cref="Flexible"/> weights (a label of fixed width, a slider taking the rest, a fixed value label).
/// </summary>
public sealed class LayoutElement : Behaviour
{
    private float flexible = 1f;

    public bool FixedLength { get; set; }

    public float Flexible
    {
        get => flexible;
        set => flexible = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }
}
