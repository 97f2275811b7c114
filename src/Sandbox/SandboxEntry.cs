using Tarnwick.Desktop.Hosting;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Sandbox;

/// <summary>One test ground: its <c>--sandbox</c> name, a line for the help, its default prop count and how it opens in a ready window.</summary>
public sealed record SandboxEntry(string Name, string Summary, int DefaultProps, Action<DesktopHost, GameRuntime, SandboxSettings> Open);
