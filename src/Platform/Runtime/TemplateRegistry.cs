using System.Numerics;

namespace Tarnwick.Platform.Runtime;

/// <summary>
/// Object templates: named builders that dress a fresh root object. Instantiating one builds the
/// whole tree first and only then wakes its behaviours. Templates come in through
/// <see cref="Assets.AssetLoader"/>, which keeps names unique.
/// </summary>
public sealed class TemplateRegistry
{
    private readonly GameRuntime runtime;
    private readonly Dictionary<string, Action<GameObject>> builders = new(StringComparer.Ordinal);

    internal TemplateRegistry(GameRuntime runtime) => this.runtime = runtime;

    internal void Register(string name, Action<GameObject> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        builders[name] = builder ?? throw new ArgumentNullException(nameof(builder));
    }

    public bool Contains(string name) => builders.ContainsKey(name);

    public IEnumerable<string> Names => builders.Keys;

    public GameObject Instantiate(string name, Transform? parent = null) =>
        Instantiate(name, parent?.Position ?? Vector3.Zero, parent?.Rotation ?? Quaternion.Identity, parent);

    /// <summary>Builds a new object from a template at a world pose, optionally under a parent.</summary>
    public GameObject Instantiate(string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (!builders.TryGetValue(name, out var builder))
            throw new KeyNotFoundException($"Unknown object template '{name}': no builder is registered under that name.");
        var batch = runtime.Lifecycle.BeginBatch();
        GameObject? root = null;
        try
        {
            root = new GameObject(name, parent);
            root.Transform.SetPositionAndRotation(position, rotation);
            builder(root);
        }
        catch
        {
            // A builder that throws leaves no half-built object behind.
            if (root is not null) runtime.DestroyNow(root);
            throw;
        }
        finally
        {
            runtime.Lifecycle.EndBatch(batch);
        }
        return root;
    }
}
