using System.Numerics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>What a prop of the world is and how big, so the dressing can draw it; the geometry side places it.</summary>
public sealed class WorldProp : Component
{
    public enum PropKind
    {
        Building,
        Tree,
        Barrier,
        StationCanopy,
        Pad,
    }

    public PropKind Kind { get; set; }

    /// <summary>Extent along the object's own X, Y and Z.</summary>
    public Vector3 Size { get; set; }

    /// <summary>A small number the dressing uses to vary colours.</summary>
    public int Variant { get; set; }
}
