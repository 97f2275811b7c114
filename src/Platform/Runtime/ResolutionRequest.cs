namespace Tarnwick.Platform.Runtime;

/// <summary>A window size and full-screen state the game asked the host for.</summary>
public readonly record struct ResolutionRequest(int Width, int Height, bool FullScreen);
