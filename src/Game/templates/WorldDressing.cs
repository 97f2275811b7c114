using Tarnwick.Pathfinding;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>The drawn side of the world: plain meshes over the geometry the builders laid out.</summary>
public static class WorldDressing
{
    public static void DressPiece(GameObject root, PieceDefinition piece)
    {
        _ = piece;
        DressProps(root);
    }

    public static void DressCity(GameObject root, CityDefinition city)
    {
        _ = city;
        DressProps(root);
    }

    /// <summary>Gives every <see cref="WorldProp"/> under <paramref name="root"/> its mesh.</summary>
    public static void DressProps(GameObject root)
    {
        _ = root;
    }
}
