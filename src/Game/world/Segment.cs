namespace Tarnwick.Pathfinding;

/// <summary>
/// One road piece type, shared by every road that uses it. <see cref="width"/> is the extent along
/// North–South and <see cref="length"/> along West–East while the piece is not turned.
/// </summary>
public class Segment
{
    public enum Type
    {
        TurnRight = 0,
        TurnLeft = 1,
        Forward = 2,
        OneOutput = 3,
        MultipleOutputs = 4,
    }

    public string name = string.Empty;
    public float width;
    public float length;
    /// <summary>Driving distance through the piece.</summary>
    public float roadLength;
    public Type type;
    /// <summary>Asset address of the piece's template (a city's scene for a <see cref="City"/>).</summary>
    public string asset = string.Empty;

    public override string ToString() => name;
}
