using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.UI;

/// <summary>Keeps an element out of its parent's layout group (badges, overlays placed by hand).</summary>
public sealed class LayoutIgnore : Behaviour
{
}
