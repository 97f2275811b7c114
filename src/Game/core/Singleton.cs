using Tarnwick.Platform.Runtime;

namespace Tarnwick.Utils;

/// <summary>
/// Base of components that exist once. The first one becomes <see cref="Instance"/> and survives
/// scene unloads; any later one destroys its whole object before anything else of it starts.
/// Derived types that add creation steps call <c>base.Awake()</c> first.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    /// <summary>The one instance, or null before it exists (or after it was destroyed).</summary>
    public static T? Instance => GameRuntime.HasCurrent ? GameRuntime.Current.GetSingleton(typeof(T)) as T : null;

    /// <summary>True when this component found an existing instance and removed its own object.</summary>
    protected bool IsDuplicate { get; private set; }

    public override void Awake()
    {
        var existing = Instance;
        if (existing is not null && !ReferenceEquals(existing, this))
        {
            IsDuplicate = true;
            Destroy(GameObject);
            return;
        }
        GameRuntime.Current.SetSingleton(typeof(T), this);
        DontDestroyOnLoad(Transform.Root.GameObject);
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) GameRuntime.Current.SetSingleton(typeof(T), null);
    }
}
