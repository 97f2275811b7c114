using System.Collections;

namespace Tarnwick.Platform.Runtime;

/// <summary>
/// Named scene builders. A builder creates the scene's objects; a routine builder can spread the work over frames.
/// Builders come in through <see cref="Assets.AssetLoader"/>, which keeps names unique.
/// </summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Func<Scene, IEnumerator?>> builders = new(StringComparer.Ordinal);

    internal void Register(string name, Action<Scene> builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        Register(name, scene =>
        {
            builder(scene);
            return null;
        });
    }

    /// <summary>Registers a builder that yields while it works; a yielded float in [0, 1] is reported as the load progress.</summary>
    internal void Register(string name, Func<Scene, IEnumerator?> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        builders[name] = builder;
    }

    public bool Contains(string name) => builders.ContainsKey(name);

    public IEnumerable<string> Names => builders.Keys;

    internal Func<Scene, IEnumerator?> Get(string name) =>
        builders.TryGetValue(name, out var b) ? b : throw new KeyNotFoundException($"Unknown scene '{name}': no builder is registered under that name.");
}
