using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Pathfinding;

public partial class PathInstantiator
{
    /// <summary>What one loaded road (or a city loaded on its own) consists of.</summary>
    public sealed class PathComponents
    {
        /// <summary>The road; none for a lone city.</summary>
        public Path? path;

        /// <summary>The city scenes this record loaded (a city already loaded by an earlier record is not loaded again).</summary>
        public List<AssetHandle<Scene>> scenes = new();

        /// <summary>The loaded pieces, in road order.</summary>
        public List<GameObject> prefabComponents = new();

        /// <summary>[city1, city2] for a road, [city] for a lone city.</summary>
        public List<City> cities = new();
    }
}
