using System.Numerics;
using System.Text.Json;
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Assets;

/// <summary>
/// Keeps objects for reuse: kinds are registered by pool name with a template and a prewarm count;
/// <see cref="Acquire"/> hands out a stored object (or creates one when none is left) at a pose,
/// <see cref="Release"/> deactivates it and keeps it for the next acquire.
/// Stored objects sit under an inactive holder in the scene that survives unloads, so they never
/// wake while stored and scene changes do not take them.
/// </summary>
public sealed class ObjectPool
{
    private readonly GameRuntime runtime;
    private readonly Dictionary<string, PoolKind> kinds = new(StringComparer.Ordinal);
    private readonly Dictionary<GameObject, PoolKind> owners = new(ReferenceEqualityComparer.Instance);
    private GameObject? root;

    public ObjectPool(GameRuntime runtime) => this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));

    /// <summary>The pool of the current runtime (created on first use).</summary>
    public static ObjectPool Current => Of(GameRuntime.Current);

    /// <summary>The pool of <paramref name="runtime"/> (created on first use).</summary>
    public static ObjectPool Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetOrCreateService(static rt => new ObjectPool(rt));
    }

    public IReadOnlyCollection<PoolKind> Kinds => kinds.Values;

    public bool HasKind(string name) => kinds.ContainsKey(name);

    public PoolKind GetKind(string name) =>
        kinds.TryGetValue(name, out var kind) ? kind : throw new KeyNotFoundException($"Unknown pool '{name}': no kind is registered under that name.");

    /// <summary>Registers a kind and creates <paramref name="prewarm"/> stored objects at once.</summary>
    public PoolKind Register(string name, string template, int prewarm = 0)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentException.ThrowIfNullOrWhiteSpace(template);
        if (prewarm < 0) throw new ArgumentOutOfRangeException(nameof(prewarm), prewarm, $"Pool '{name}': the prewarm count is 0 or more.");
        if (kinds.ContainsKey(name)) throw new InvalidOperationException($"Pool '{name}' is already registered.");
        if (!runtime.Templates.Contains(template)) throw new KeyNotFoundException($"Pool '{name}': unknown object template '{template}'.");
        var kind = new PoolKind(name, template, prewarm, MakeHolder);
        kinds.Add(name, kind);
        for (var i = 0; i < prewarm; i++) kind.Stored.Push(Create(kind));
        return kind;
    }

    /// <summary>Creates stored objects of a kind until it has made at least <paramref name="count"/>, so later acquires up to that many create nothing.</summary>
    public void Reserve(string name, int count)
    {
        var kind = GetKind(name);
        while (kind.Created < count) kind.Stored.Push(Create(kind));
    }

    /// <summary>
    /// Registers the kinds listed in a JSON file: <c>{ "pools": [ { "name": "car", "template": "traffic/car", "prewarm": 20 } ] }</c>.
    /// A malformed file or entry fails with an error naming the file and the entry.
    /// </summary>
    public void LoadKinds(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var file = Path.GetFileName(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Pool kinds '{file}': cannot read the file ({e.Message}).", e);
        }
        LoadKindsFromJson(text, file);
    }

    /// <summary>As <see cref="LoadKinds"/>, from text; <paramref name="source"/> names it in errors.</summary>
    public void LoadKindsFromJson(string json, string source)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Pool kinds '{source}': not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("pools", out var pools) || pools.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException($"Pool kinds '{source}': expected an object with a \"pools\" array.");
            var index = 0;
            foreach (var item in pools.EnumerateArray())
            {
                var where = $"Pool kinds '{source}', pools[{index}]";
                if (item.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{where}: expected an object.");
                var name = ReadString(item, "name", where);
                where = $"Pool kinds '{source}', pool '{name}'";
                var template = ReadString(item, "template", where);
                var prewarm = 0;
                if (item.TryGetProperty("prewarm", out var p))
                {
                    if (p.ValueKind != JsonValueKind.Number || !p.TryGetInt32(out prewarm) || prewarm < 0)
                        throw new InvalidDataException($"{where}: \"prewarm\" must be a whole number ≥ 0, not {p.GetRawText()}.");
                }
                try
                {
                    Register(name, template, prewarm);
                }
                catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException)
                {
                    throw new InvalidDataException($"{where}: {e.Message}", e);
                }
                index++;
            }
        }
    }

    private static string ReadString(JsonElement item, string key, string where)
    {
        if (!item.TryGetProperty(key, out var value) || value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(value.GetString()))
            throw new InvalidDataException($"{where}: \"{key}\" must be a non-empty string.");
        return value.GetString()!;
    }

    /// <summary>Hands out a stored object of the kind (or a new one when none is stored), placed at the pose and active.</summary>
    public GameObject Acquire(string name, Vector3 position, Quaternion rotation)
    {
        var kind = GetKind(name);
        GameObject? go = null;
        while (kind.Stored.Count > 0)
        {
            var candidate = kind.Stored.Pop();
            if (EngineObject.IsAlive(candidate))
            {
                go = candidate;
                break;
            }
            owners.Remove(candidate); // destroyed by someone while stored
        }
        go ??= Create(kind);
        kind.Lent.Add(go);
        var t = go.Transform;
        // Under the holder the local pose is the world pose; leaving the holder keeps it and wakes the object there.
        t.SetLocalPositionAndRotation(position, rotation);
        if (!go.ActiveSelf) go.SetActive(true);
        t.SetParent(null, worldPositionStays: true);
        return go;
    }

    /// <summary>Deactivates an acquired object and stores it. Releasing twice does nothing; an object not from this pool is destroyed.</summary>
    public void Release(GameObject? go)
    {
        if (go is null || go.IsDestroyed) return;
        if (!owners.TryGetValue(go, out var kind))
        {
            Log.Warning($"Object '{go.Name}' was released to the pool but does not belong to it; destroying it.");
            EngineObject.Destroy(go);
            return;
        }
        if (!kind.Lent.Remove(go)) return;
        go.SetActive(false);
        go.Transform.SetParent(kind.Holder.Transform, worldPositionStays: false);
        kind.Stored.Push(go);
    }

    /// <summary>True when the object came from this pool and is handed out.</summary>
    public bool IsInUse(GameObject go) => owners.TryGetValue(go, out var kind) && kind.Lent.Contains(go);

    private GameObject MakeHolder(PoolKind kind)
    {
        var holder = new GameObject($"Pool {kind.Name}", null, active: false);
        holder.Transform.SetParent(Root.Transform, worldPositionStays: false);
        return holder;
    }

    private GameObject Root
    {
        get
        {
            if (root is { IsDestroyed: false }) return root;
            root = new GameObject("ObjectPool");
            EngineObject.DontDestroyOnLoad(root);
            return root;
        }
    }

    private GameObject Create(PoolKind kind)
    {
        var go = runtime.Templates.Instantiate(kind.Template, Vector3.Zero, Quaternion.Identity, kind.Holder.Transform);
        kind.Created++;
        owners[go] = kind;
        return go;
    }
}
