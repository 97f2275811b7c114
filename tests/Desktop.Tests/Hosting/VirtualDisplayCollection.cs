namespace Tarnwick.Desktop.Tests.Hosting;

/// <summary>
/// Runs of the real game under xvfb-run, one after another: "xvfb-run -a" picks its display number
/// without a lock, so two started at once can pick the same one. The rest of the tests run beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class VirtualDisplayCollection
{
    public const string Name = "virtual display";
}
