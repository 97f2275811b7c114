namespace Tarnwick.Sandbox;

/// <summary>What the command line says about the sandbox: how many props, the billboard's image, the road to build.</summary>
public sealed record SandboxSettings(int Props, string? Image = null, string? Road = null);
