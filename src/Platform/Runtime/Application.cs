/*
 * Forwards each call to the ApplicationState of whichever runtime is current at that moment and
 * stores nothing itself, so answers can differ once another runtime becomes current.
 */
namespace Tarnwick.Platform.Runtime;

/// <summary>The application state of the current runtime.</summary>
public static class Application
{
    public static ApplicationState State => GameRuntime.Current.Application;

    public static bool IsPaused => State.IsPaused;

    public static string Identifier => State.Identifier;

    public static string Version => State.Version;

    public static bool IsDevelopmentBuild => State.IsDevelopmentBuild;

    public static bool OpenUrl(string url) => State.OpenUrl(url);

    public static void Quit() => State.Quit();
}
