using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Assets;

/// <summary>One kind of pooled object: its template, how many to make up front, and the objects it keeps.</summary>
public sealed class PoolKind
{
    private readonly Func<PoolKind, GameObject> makeHolder;
    private GameObject? holder;

    internal PoolKind(string name, string template, int prewarm, Func<PoolKind, GameObject> makeHolder)
    {
        Name = name;
        Template = template;
        Prewarm = prewarm;
        this.makeHolder = makeHolder;
    }

    public string Name { get; }

    /// <summary>Name of the object template the pool instantiates.</summary>
    public string Template { get; }

    public int Prewarm { get; }

    /// <summary>Objects created for this kind so far.</summary>
    public int Created { get; internal set; }

    /// <summary>Objects stored and ready to hand out.</summary>
    public int Available => Stored.Count;

    /// <summary>Objects handed out and not yet released.</summary>
    public int InUse => Lent.Count;

    /// <summary>
    /// Inactive parent of stored objects, in the scene that survives unloads. Made on first use, so
    /// registering a pool before any scene is loaded creates no object (and no stand-in scene).
    /// </summary>
    internal GameObject Holder => holder is { IsDestroyed: false } h ? h : holder = makeHolder(this);

    internal Stack<GameObject> Stored { get; } = new();

    internal HashSet<GameObject> Lent { get; } = new(ReferenceEqualityComparer.Instance);
}
