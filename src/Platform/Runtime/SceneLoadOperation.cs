using System.Runtime.CompilerServices;

namespace Tarnwick.Platform.Runtime;

/// <summary>A scene load or unload in progress. Poll <see cref="IsDone"/>, yield it from a routine, or await it.</summary>
public sealed class SceneLoadOperation : YieldInstruction
{
    private readonly TaskCompletionSource<Scene> completion = new();

    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public bool IsDone { get; private set; }

    /// <summary>0 before the build starts, 1 when the scene is loaded.</summary>
    public float Progress { get; internal set; }

    public Scene? Scene { get; internal set; }

    public Exception? Error { get; private set; }

    public event Action<SceneLoadOperation>? Completed;

    public Task<Scene> Task => completion.Task;

    public TaskAwaiter<Scene> GetAwaiter() => completion.Task.GetAwaiter();

    internal void Complete(Scene scene)
    {
        Scene = scene;
        Progress = 1f;
        IsDone = true;
        FrameLoopCompletion.SetResult(completion, scene);
        Completed?.Invoke(this);
    }

    internal void Fail(Exception error)
    {
        Error = error;
        IsDone = true;
        FrameLoopCompletion.SetException(completion, error);
        Completed?.Invoke(this);
    }
}
