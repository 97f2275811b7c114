/*
 * Works out by reflection which of the three per-frame methods a behaviour type overrides, and
 * caches the flags per type so that further instances need only a lookup.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Tarnwick.Platform.Runtime;

/// <summary>Which per-frame methods a behaviour type overrides, so the loop calls only those.</summary>
[Flags]
internal enum BehaviourCallbacks
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
}

internal static class BehaviourCallbackCache
{
    private static readonly ConcurrentDictionary<Type, BehaviourCallbacks> Cache = new();

    public static BehaviourCallbacks For(Type type) => Cache.GetOrAdd(type, Compute);

    private static BehaviourCallbacks Compute(Type type)
    {
        var result = BehaviourCallbacks.None;
        if (Overrides(type, nameof(Behaviour.FixedUpdate))) result |= BehaviourCallbacks.FixedUpdate;
        if (Overrides(type, nameof(Behaviour.Update))) result |= BehaviourCallbacks.Update;
        if (Overrides(type, nameof(Behaviour.LateUpdate))) result |= BehaviourCallbacks.LateUpdate;
        return result;
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // An override is declared below Behaviour while its base definition stays on Behaviour, so
        // the two types differ; a type that merely inherits the empty method gets Behaviour for
        // both and yields false.
        return m is not null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }
}
