/*
 * Holds one object's components, tag, layer and active state, while the parent and child links
 * live in its Transform. The constructor places the object under a parent or among a scene's roots
 * and settles its activity; later, SetActive and AddComponent update the object's own state first
 * and then hand over to Runtime.Lifecycle. The lookups read the live component list, and those
 * that span the tree walk the transforms. Activity has two parts: activeSelf is the object's own
 * flag, activeInHierarchy also takes the parents into account.
 */
using System.Numerics;

namespace Tarnwick.Platform.Runtime;

/// <summary>A named object in a scene: a transform, a tag, a layer, an active flag and components.</summary>
public sealed class GameObject : EngineObject
{
    public const string UntaggedTag = "Untagged";

    private readonly List<Component> components = new(4);
    private string tag = UntaggedTag;
    private int layer;
    private bool activeSelf = true;
    internal bool activeInHierarchy;
    internal Scene? scene;

    /// <summary>Creates an object at the root of the active scene (the scene being built, else the active one).</summary>
    public GameObject(string name) : this(name, null, true) { }

    public GameObject(string name, Transform? parent) : this(name, parent, true) { }

    public GameObject(string name, Transform? parent, bool active) : base(name)
    {
        Runtime = GameRuntime.Current;
        activeSelf = active;
        Transform = new Transform();
        Transform.Attach(this);
        // The transform goes in directly, as AddComponent refuses one; this makes it the first
        // entry of the list.
        components.Add(Transform);
        if (parent is not null)
        {
            // Checked before linking, so a destroyed parent never gains a child. The new object
            // takes the parent's scene, not the active one.
            parent.ThrowIfDestroyed();
            scene = parent.GameObject.scene;
            Transform.SetParentInternal(parent, worldPositionStays: false);
            activeInHierarchy = activeSelf && parent.GameObject.activeInHierarchy;
        }
        else
        {
            scene = Runtime.Scenes.ActiveSceneForNewObjects;
            scene.AddRoot(this);
            activeInHierarchy = activeSelf;
        }
    }

    internal GameRuntime Runtime { get; }

    public Transform Transform { get; }

    public Scene Scene => scene ?? throw new ObjectDestroyedException($"Game object '{Name}' is in no scene.");

    public string Tag
    {
        get => tag;
        // Null and empty both become the untagged value, so the tag is never null and CompareTag
        // with either returns false.
        set => tag = string.IsNullOrEmpty(value) ? UntaggedTag : value;
    }

    public bool CompareTag(string value) => string.Equals(tag, value, StringComparison.Ordinal);

    /// <summary>Physics layer, 0–31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            // The cast turns negatives into huge numbers (-1 becomes 4294967295), so one
            // comparison covers both ends of the range.
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is between 0 and 31.");
            if (layer == value) return;
            layer = value;
            // Engine components (colliders) cache the layer.
            for (var i = 0; i < components.Count; i++) components[i].OnLayerChanged();
        }
    }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        ThrowIfDestroyed();
        if (activeSelf == value) return;
        activeSelf = value;
        // Under an inactive parent, SetActive(true) sets activeSelf but passes false on, so the
        // object stays inactive in the hierarchy.
        var parentActive = Transform.Parent is null || Transform.Parent.GameObject.activeInHierarchy;
        Runtime.Lifecycle.SetHierarchyActive(this, value && parentActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    /// <summary>Attaches a component made elsewhere (components whose constructor needs arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ThrowIfDestroyed();
        if (component is Transform) throw new InvalidOperationException("A game object has exactly one transform.");
        // The order matters: the component knows its object before it is listed, and is listed
        // before OnAdded runs, so lookups made there already find it. The lifecycle manager comes
        // last and sees a fully attached component.
        component.Attach(this);
        components.Add(component);
        component.OnAdded();
        Runtime.Lifecycle.ComponentAdded(component);
        return component;
    }

    /// <summary>
    /// Takes the component off the list and nothing more; no teardown callback runs from here.
    /// </summary>
    internal void RemoveComponentInternal(Component component) => components.Remove(component);

    /// <summary>
    /// Returns the first match in the order of adding, and T may be an interface. A component
    /// queued for destruction is still found until IsDestroyed is set.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var found = GetComponent<T>();
        component = found!;
        return found is not null;
    }

    /// <summary>
    /// Appends without clearing, which lets GetComponentsInChildren gather a whole tree in one
    /// list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed) results.Add(t);
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, since nothing below it can be
        // active in the hierarchy. Otherwise the object itself comes first, then each child's
        // branch in full before the next child.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            // Skips this level but keeps climbing, because an inactive object can have an active
            // parent.
            if (!includeInactive && !t.GameObject.activeInHierarchy) continue;
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            t.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Finds an active object by name in the loaded scenes; a '/'-separated name is a path from a root.</summary>
    public static GameObject? Find(string name) => GameRuntime.Current.Scenes.FindGameObject(name);

    public static GameObject? FindWithTag(string tag) => GameRuntime.Current.Scenes.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => GameRuntime.Current.Scenes.FindAllWithTag(tag);

    /// <summary>Convenience: a new object placed at a world pose.</summary>
    public static GameObject Create(string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        // Posed after parenting, because the constructor attaches the transform without keeping
        // its world position.
        go.Transform.SetPositionAndRotation(position, rotation);
        return go;
    }
}
