namespace Tarnwick.Desktop.Rendering;

/// <summary>What the scene renderer did in the last frame (debug overlay, benchmarks).</summary>
public sealed class RenderStats
{
    public int DrawCalls { get; internal set; }

    public long Triangles { get; internal set; }

    /// <summary>Mesh renderers drawn (after culling), summed over cameras.</summary>
    public int DrawnRenderers { get; internal set; }

    /// <summary>Mesh renderers rejected by frustum, layer or distance culling, summed over cameras.</summary>
    public int CulledRenderers { get; internal set; }

    public int Cameras { get; internal set; }

    public int ShadowDrawCalls { get; internal set; }

    /// <summary>Draw calls of the cameras that draw into the window, shadow pass left out (the figure that grows with the world's kinds).</summary>
    public int WindowDrawCalls { get; internal set; }

    /// <summary>Triangles of the cameras that draw into the window.</summary>
    public long WindowTriangles { get; internal set; }

    /// <summary>Time spent issuing the scene's draws on the main thread (not the GPU's time).</summary>
    public double CpuMilliseconds { get; internal set; }

    internal void Reset()
    {
        DrawCalls = 0;
        Triangles = 0;
        DrawnRenderers = 0;
        CulledRenderers = 0;
        Cameras = 0;
        ShadowDrawCalls = 0;
        WindowDrawCalls = 0;
        WindowTriangles = 0;
    }
}
