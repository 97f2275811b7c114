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

    /// <summary>Opens web addresses; the desktop host sets the system's opener (never through a shell).</summary>
    public IUrlOpener? UrlOpener { get; set; }

    /// <summary>Raised on pause (true) and resume (false), after the behaviours were told.</summary>
    public event Action<bool>? Paused;

    public event Action<bool>? FocusChanged;

    public event Action? Quitting;

    /// <summary>Asks the host to close the window at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>Opens an absolute http(s) address in its normalised form; anything else is refused (false, logged).</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Diagnostics.Log.Warning("Refused to open an address that is not http(s).");
            return false;
        }
        return UrlOpener?.Open(uri) ?? false;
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
