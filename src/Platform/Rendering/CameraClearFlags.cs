namespace Tarnwick.Platform.Rendering;

/// <summary>What a camera paints before drawing the scene.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky gradient (or the scene's sky colours).</summary>
    Skybox = 0,
    SolidColor = 1,
    /// <summary>Keeps the colour of cameras drawn before, clears depth only (overlay cameras).</summary>
    DepthOnly = 2,
}
