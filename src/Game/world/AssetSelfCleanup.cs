using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Pathfinding;

/// <summary>When its object is destroyed, gives the object's instance back to the asset loader.</summary>
public sealed class AssetSelfCleanup : Behaviour
{
    public override void OnDestroy()
    {
        if (GameRuntime.HasCurrent) GameRuntime.Current.GetService<AssetLoader>()?.ReleaseInstance(GameObject);
    }
}
