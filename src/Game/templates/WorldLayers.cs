namespace Tarnwick.Game;

/// <summary>Physics layers of the world's objects.</summary>
public static class WorldLayers
{
    /// <summary>Trigger spheres of navigation nodes; stitching and the traffic probe query it.</summary>
    public const int Node = 9;

    public const string NodeName = "Node";

    public static int NodeMask => 1 << Node;
}
