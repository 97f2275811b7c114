using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>The on-screen pointer at a place of the world, with the texts it shows near and far.</summary>
public interface ITargetArrow
{
    void PointTo(Transform target, string message, string tooFarWarning);

    /// <summary>Stops pointing and hides the pointer.</summary>
    void Reset();
}
