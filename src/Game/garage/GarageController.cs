using Tarnwick.Game;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Menu;

/// <summary>The garage's menu panel.</summary>
public sealed class GarageController : Behaviour
{
    /// <summary>The garage's messages stay fully visible this long (real seconds), then fade in steps of this length.</summary>
    public const float MessageHold = 2.5f;
    public const float MessageFadeStep = 0.02f;

    public GUITextFadeOut? message;
}
