namespace Tarnwick.Platform.Runtime;

/// <summary>Application-level facts and notifications of one runtime (pause, focus, quit, identity).</summary>
public sealed class ApplicationState
{
    private readonly GameRuntime runtime;

    internal ApplicationState(GameRuntime runtime) => this.runtime = runtime;

    public bool IsPaused { get; private set; }

    public bool IsFocused { get; private set; } = true;

    public bool IsQuitting { get; private set; }

    /// <summary>The application identifier (store pages use it).</summary>
    public string Identifier { get; set; } = "com.tarnwick.haul";

    public string Version { get; set; } = "0.1.0";

    public bool IsDevelopmentBuild { get; set; }

    /// <summary>Opens a web address; the desktop host sets it (never through a shell).</summary>
    public Func<string, bool>? UrlOpener { get; set; }

    /// <summary>Raised on pause (true) and resume (false), after the behaviours were told.</summary>
    public event Action<bool>? Paused;

    public event Action<bool>? FocusChanged;

    public event Action? Quitting;

    /// <summary>Asks the host to close the window at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Diagnostics.Log.Warning($"Refused to open '{url}': not an http(s) address.");
            return false;
        }
        return UrlOpener?.Invoke(uri.AbsoluteUri) ?? false;
    }

    public void RaisePause(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        runtime.ForEachActiveBehaviour(b => b.OnApplicationPause(paused));
        Paused?.Invoke(paused);
    }

    public void RaiseFocus(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        runtime.ForEachActiveBehaviour(b => b.OnApplicationFocus(focused));
        FocusChanged?.Invoke(focused);
    }

    public void RaiseQuit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        runtime.ForEachActiveBehaviour(static b => b.OnApplicationQuit());
        Quitting?.Invoke();
    }
}
