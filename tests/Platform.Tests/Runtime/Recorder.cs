/*
 * Turns lifecycle callbacks into text entries of the form "id.Callback", so tests can compare call
 * order as a list of strings. Several recorders can share one Journal, which shows the order
 * between objects. OnAwake and OnUpdate let a test act from inside a callback.
 */
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Tests.Runtime;

/// <summary>A behaviour that writes every lifecycle call it gets into a shared log.</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Starts as a private list, so calls made before a shared journal is assigned are kept apart
    /// from it.
    /// </summary>
    public List<string> Journal { get; set; } = new();
    public string Id { get; set; } = "r";
    public Action<Recorder>? OnAwake { get; set; }
    public Action<Recorder>? OnUpdate { get; set; }
    public bool RecordFixedUpdate { get; set; }

    private void Note(string what) => Journal.Add($"{Id}.{what}");

    public override void Awake()
    {
        // Written before the hook runs, so the entry stands even if the hook throws, and precedes
        // whatever the hook causes.
        Note("Awake");
        OnAwake?.Invoke(this);
    }

    public override void OnEnable() => Note("OnEnable");
    public override void Start() => Note("Start");
    /// <summary>
    /// Off by default, because the number of fixed steps varies with frame time and would change
    /// exact journals.
    /// </summary>
    public override void FixedUpdate()
    {
        if (RecordFixedUpdate) Note("FixedUpdate");
    }

    public override void Update()
    {
        Note("Update");
        OnUpdate?.Invoke(this);
    }

    public override void LateUpdate() => Note("LateUpdate");
    public override void OnDisable() => Note("OnDisable");
    public override void OnDestroy() => Note("OnDestroy");
}
