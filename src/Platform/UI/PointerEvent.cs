using System.Numerics;

namespace Tarnwick.Platform.UI;

/// <summary>The pointer as a widget sees it: where it is (window pixels), how far it moved this frame, and where it went down.</summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 Delta, Vector2 PressPosition);
