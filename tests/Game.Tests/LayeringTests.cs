/*
 * Loads compiled assemblies by name and fails when their metadata names a windowing, desktop, app
 * or sandbox assembly they must stay independent of.
 */
using System.Reflection;

namespace Tarnwick.Game.Tests;

public class LayeringTests
{
    [Theory]
    [InlineData("Tarnwick.Platform")]
    [InlineData("Tarnwick.Vehicles")]
    [InlineData("Tarnwick.Game")]
    public void Engine_and_game_never_reference_the_window_backend(string assemblyName)
    {
        var assembly = Assembly.Load(assemblyName);
        // The compiler records an assembly here when code really uses it, so an unused project
        // reference passes.
        var referenced = assembly.GetReferencedAssemblies().Select(a => a.Name ?? string.Empty).ToArray();
        Assert.DoesNotContain(referenced, n => n.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain("Tarnwick.Desktop", referenced);
        Assert.DoesNotContain("Tarnwick.App", referenced);
        Assert.DoesNotContain("Tarnwick.Sandbox", referenced);
        if (assemblyName != "Tarnwick.Game") Assert.DoesNotContain("Tarnwick.Game", referenced);
    }
}
