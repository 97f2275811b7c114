namespace Tarnwick.Platform.UI;

/// <summary>Keyboard navigation directions.</summary>
public enum MoveDirection
{
    Left,
    Right,
    Up,
    Down,
}
