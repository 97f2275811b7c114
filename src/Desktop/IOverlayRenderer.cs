namespace Tarnwick.Desktop;

/// <summary>
/// Draws on top of the 3-D scene each frame (the interface, debug panels). The window host calls
/// every registered overlay in order, in window pixels, with raylib's 2-D state set up.
/// </summary>
public interface IOverlayRenderer
{
    void Draw(int width, int height);
}
