namespace Tarnwick.Platform.Runtime;

/// <summary>Something attached to a game object. Plain components have no lifecycle; see <see cref="Behaviour"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? gameObject;

    protected Component() : base(string.Empty) { }

    public GameObject GameObject
    {
        get
        {
            if (gameObject is null) throw new InvalidOperationException($"{GetType().Name} is not attached to a game object.");
            return gameObject;
        }
    }

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => gameObject?.Name ?? string.Empty;
        set => GameObject.Name = value;
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    internal void Attach(GameObject owner) => gameObject = owner;

    internal GameObject? GameObjectOrNull => gameObject;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Called when the component is attached, active or not; engine components reserve what they will need once enabled here.</summary>
    protected internal virtual void OnAdded() { }

    /// <summary>Called by the runtime when the component is removed or its object destroyed; engine components release resources here.</summary>
    protected internal virtual void OnRemoved() { }

    // Direct calls rather than events for the engine components that cache a pose or a layer
    // (colliders): thousands of them come and go with every road, and a delegate each adds up.

    /// <summary>The object's layer changed.</summary>
    internal virtual void OnLayerChanged() { }

    /// <summary>The object's transform or an ancestor moved, when the transform has <see cref="Transform.MoveListeners"/>.</summary>
    internal virtual void OnTransformMoved() { }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
