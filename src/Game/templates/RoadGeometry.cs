namespace Tarnwick.Game;

/// <summary>
/// Sizes every road piece and city street shares, so that lanes meet at every seam whatever the
/// two pieces are: lanes lie symmetric about the centre line, and the first and last node of a lane
/// sit the same small distance inside the edge.
/// </summary>
public static class RoadGeometry
{
    /// <summary>Distance of a lane's centre from the road's centre line (right-hand traffic).</summary>
    public const float LaneOffset = 3.5f;

    /// <summary>Half the width of the asphalt: two 3.5 m lanes and a little shoulder.</summary>
    public const float AsphaltHalfWidth = 4.5f;

    /// <summary>How far inside an opening a lane's transition node sits; two of them face each other 3 m apart.</summary>
    public const float TransitionInset = 1.5f;

    /// <summary>Wanted distance between nodes along a lane; actual spacing stays within 8–10 m.</summary>
    public const float NodeSpacing = 9f;

    /// <summary>Radius of the trigger sphere on every lane node.</summary>
    public const float NodeColliderRadius = 0.5f;

    /// <summary>Radius of the road's centre line through a curve piece (the piece is twice as wide).</summary>
    public const float CurveRadius = 50f;

    /// <summary>Length of the barrier across an opening.</summary>
    public const float BarrierLength = 12f;

    /// <summary>How far from the city centre the streets' lanes stop at the crossing.</summary>
    public const float CityCrossingHalfSize = 12f;
}
