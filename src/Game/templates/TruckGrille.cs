namespace Tarnwick.Game;

/// <summary>The face of a truck's grille: the first thing a player sees of it in a mirror.</summary>
public enum TruckGrille
{
    /// <summary>Horizontal bars in the trim colour.</summary>
    Bars,

    /// <summary>A dark mesh in a chrome surround.</summary>
    Mesh,

    /// <summary>Tall vertical chrome slats.</summary>
    Slats,
}
