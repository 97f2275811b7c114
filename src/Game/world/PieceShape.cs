namespace Tarnwick.Pathfinding;

/// <summary>The drawn shape of a road piece; its openings follow from it.</summary>
public enum PieceShape
{
    /// <summary>Road along the piece's own West–East axis.</summary>
    Straight,
    /// <summary>Enters on its own West side and turns left, leaving on its North side.</summary>
    CurveLeft,
    /// <summary>Enters on its own West side and turns right, leaving on its South side.</summary>
    CurveRight,
    /// <summary>A straight with a side road on its own North side, closed by a barrier when unused.</summary>
    Junction,
}
