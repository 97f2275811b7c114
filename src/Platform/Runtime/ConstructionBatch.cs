namespace Tarnwick.Platform.Runtime;

/// <summary>
/// Components added while a scene or a template is being built wait here, so that Awake and
/// OnEnable run once the whole object tree exists (a component's Awake may look up its siblings).
/// </summary>
internal sealed class ConstructionBatch
{
    internal readonly List<Component> Pending = new();
    internal int Depth;

    /// <summary>Opened by the lifecycle manager itself (not a scene load's), so it may serve again once flushed.</summary>
    internal bool Reusable;
}
