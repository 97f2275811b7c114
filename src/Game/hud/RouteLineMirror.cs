using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>
/// The route line again, wider and on the map layer, so that the map shows it at a readable width
/// while the driving view keeps its thin ribbon on the road.
/// </summary>
public class RouteLineMirror : Behaviour
{
    public LineRenderer? source;
    public LineRenderer? mirror;
    public Map? map;
    public float minimapWidth = 5f;
    public float mapWidth = 16f;

    public override void LateUpdate()
    {
        if (source is null || mirror is null) return;
        mirror.Width = map is { IsFullMapOpen: true } ? mapWidth : minimapWidth;
        mirror.SetPositions(source.Positions);
    }
}
