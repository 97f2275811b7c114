using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>Gives a node object its small trigger sphere on the node layer.</summary>
public static class NodeColliders
{
    public static void Attach(GameObject node)
    {
        node.Layer = WorldLayers.Node;
    }
}
