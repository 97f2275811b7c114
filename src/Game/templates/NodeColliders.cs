using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>Gives a node object its small trigger sphere on the node layer, so sphere queries find it.</summary>
public static class NodeColliders
{
    public static void Attach(GameObject node)
    {
        node.Layer = GameLayers.Node;
        var sphere = node.AddComponent<SphereCollider>();
        sphere.Radius = RoadGeometry.NodeColliderRadius;
        sphere.IsTrigger = true;
    }
}
