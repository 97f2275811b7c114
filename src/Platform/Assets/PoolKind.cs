using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Assets;

/// <summary>One kind of pooled object: its template, how many to make up front, and the objects it keeps.</summary>
public sealed class PoolKind
{
    internal PoolKind(string name, string template, int prewarm, GameObject holder)
    {
        Name = name;
        Template = template;
        Prewarm = prewarm;
        Holder = holder;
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

    /// <summary>Inactive parent of stored objects, in the scene that survives unloads.</summary>
    internal GameObject Holder { get; }

    internal Stack<GameObject> Stored { get; } = new();

    internal HashSet<GameObject> Lent { get; } = new(ReferenceEqualityComparer.Instance);
}
