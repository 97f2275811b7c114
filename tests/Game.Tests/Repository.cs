/*
 * Walks up from the test binaries to the nearest directory holding Tarnwick.sln.
 */
namespace Tarnwick.Game.Tests;

/// <summary>The checked-out repository the tests were built from.</summary>
internal static class Repository
{
    /// <summary>
    /// Found once, during type initialization, so a failed search reaches callers as a
    /// TypeInitializationException.
    /// </summary>
    public static string Root { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tarnwick.sln"))) return dir.FullName;
        }
        throw new InvalidOperationException("The repository root (with Tarnwick.sln) was not found above the test binaries.");
    }
}
