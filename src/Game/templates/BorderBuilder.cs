using System.Numerics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>The barrier that closes an unused opening: a wall across the road, lying along its own North–South axis.</summary>
public static class BorderBuilder
{
    public static readonly Vector3 Size = new(1.2f, 1.4f, RoadGeometry.BarrierLength);

    public static void Build(GameObject root)
    {
        var prop = root.AddComponent<WorldProp>();
        prop.Kind = WorldProp.PropKind.Barrier;
        prop.Size = Size;
        SolidColliders.AddBox(root, Size);
    }
}
