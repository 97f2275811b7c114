using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.UI;

/// <summary>Clips the element's children to its rectangle, for drawing and for the pointer (scroll view viewports).</summary>
public sealed class RectMask : Behaviour
{
}
