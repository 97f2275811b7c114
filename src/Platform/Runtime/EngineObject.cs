using System.Numerics;

namespace Tarnwick.Platform.Runtime;

/// <summary>Base of every object the runtime owns: game objects and their components.</summary>
public abstract class EngineObject
{
    private string name;

    protected EngineObject(string name) => this.name = name;

    public virtual string Name
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    /// <summary>True once the object has been torn down at the end of a frame (or immediately).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the call to <see cref="Destroy"/> until the object is gone.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>An object that exists and is not being destroyed.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed && !obj.IsDestroying;

    /// <summary>Throws a clear error when code keeps working on an object that is gone.</summary>
    protected internal void ThrowIfDestroyed()
    {
        if (IsDestroyed)
            throw new ObjectDestroyedException($"{GetType().Name} '{name}' has been destroyed and cannot be used.");
    }

    /// <summary>Destroys a game object (with its children) or a component at the end of the frame. A second call does nothing.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroying) return;
        GameRuntime.Current.QueueDestroy(obj);
    }

    /// <summary>Destroys at once, running the teardown callbacks now.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        GameRuntime.Current.DestroyNow(obj);
    }

    public static void DontDestroyOnLoad(GameObject gameObject) => GameRuntime.Current.Scenes.MoveToPersistent(gameObject);

    public static GameObject Instantiate(string template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        GameRuntime.Current.Templates.Instantiate(template, position, rotation, parent);

    public static GameObject Instantiate(string template, Transform? parent = null) =>
        GameRuntime.Current.Templates.Instantiate(template, parent);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component =>
        GameRuntime.Current.Scenes.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : Component
    {
        var result = new List<T>();
        GameRuntime.Current.Scenes.FindObjectsOfType(result, includeInactive);
        return result;
    }

    public override string ToString() => $"{name} ({GetType().Name})";
}
