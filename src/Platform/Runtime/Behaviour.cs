using System.Collections;
using Tarnwick.Platform.Physics;

namespace Tarnwick.Platform.Runtime;

/// <summary>
/// A component with a lifecycle: Awake when first active, OnEnable/OnDisable with its
/// enabled state and its object's activity, Start before its first update, the three
/// updates, OnDestroy, and the physics, visibility and application callbacks.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    // Lifecycle bookkeeping, owned by LifecycleManager.
    internal bool awakeCalled;
    internal bool enableCalled;
    internal bool startCalled;
    internal bool startQueued;
    internal bool inBatch;
    internal int updateIndex = -1;
    internal int fixedUpdateIndex = -1;
    internal int lateUpdateIndex = -1;
    internal BehaviourCallbacks callbacks;
    internal List<Coroutine>? coroutines;

    /// <summary>An enabled behaviour on an active object receives updates.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsDestroyed) return;
            GameObjectOrNull?.Runtime.Lifecycle.EnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && enableCalled;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void FixedUpdate() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }

    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }

    public virtual void OnBecameVisible() { }
    public virtual void OnBecameInvisible() { }

    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationFocus(bool focused) { }
    public virtual void OnApplicationQuit() { }

    /// <summary>Starts a routine; it runs to its first yield at once and then with the frame loop.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        ThrowIfDestroyed();
        return GameObject.Runtime.Coroutines.Start(this, routine);
    }

    /// <summary>Stops a routine started by this behaviour. A finished or foreign routine is ignored.</summary>
    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is null || !ReferenceEquals(routine.Owner, this)) return;
        routine.Stop();
    }

    public void StopAllCoroutines()
    {
        if (coroutines is null) return;
        for (var i = coroutines.Count - 1; i >= 0; i--) coroutines[i].Stop();
    }

    /// <summary>Calls an action after a delay in game time, as a routine of this behaviour.</summary>
    public Coroutine Invoke(Action action, float delaySeconds) => StartCoroutine(InvokeAfter(action, delaySeconds));

    private static IEnumerator InvokeAfter(Action action, float delaySeconds)
    {
        yield return new WaitForSeconds(delaySeconds);
        action();
    }
}
