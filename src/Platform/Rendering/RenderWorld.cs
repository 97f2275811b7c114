using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Rendering;

/// <summary>
/// Everything drawable of one runtime: the components register themselves while enabled, so the
/// backend walks short lists instead of the object tree. Also holds the scene-wide look (ambient, fog).
/// </summary>
public sealed class RenderWorld
{
    internal readonly List<MeshRenderer> Renderers = new();
    internal readonly List<Camera> Cameras = new();
    internal readonly List<Light> Lights = new();
    internal readonly List<LineRenderer> Lines = new();
    internal readonly List<Sky> Skies = new();

    /// <summary>The current runtime's render world (created on first use).</summary>
    public static RenderWorld Current => GameRuntime.Current.GetOrCreateService(static _ => new RenderWorld());

    internal static RenderWorld Of(GameObject go) => go.Runtime.GetOrCreateService(static _ => new RenderWorld());

    public RenderSettings Settings { get; } = new();

    public IReadOnlyList<MeshRenderer> MeshRenderers => Renderers;

    public IReadOnlyList<Camera> AllCameras => Cameras;

    public IReadOnlyList<Light> AllLights => Lights;

    public IReadOnlyList<LineRenderer> AllLines => Lines;

    /// <summary>The first enabled sky, if any.</summary>
    public Sky? ActiveSky => Skies.Count > 0 ? Skies[0] : null;

    /// <summary>The brightest enabled directional light.</summary>
    public Light? Sun
    {
        get
        {
            Light? best = null;
            for (var i = 0; i < Lights.Count; i++)
            {
                var l = Lights[i];
                if (best is null || l.Intensity > best.Intensity) best = l;
            }
            return best;
        }
    }

    /// <summary>Bumped when a renderer joins or leaves, so the backend can rebuild its draw lists.</summary>
    public int Version { get; private set; }

    internal void Add<T>(List<T> list, T item) where T : class
    {
        if (list.Contains(item)) return;
        list.Add(item);
        Version++;
    }

    internal void Remove<T>(List<T> list, T item) where T : class
    {
        if (list.Remove(item)) Version++;
    }

    private int existingRenderers;

    /// <summary>
    /// Counts a renderer made or removed, enabled or not: the list keeps room for all of them, so
    /// switching on renderers that already exist (a car's brake lights, a pooled car) never grows it.
    /// </summary>
    internal void ReserveRenderer(int change)
    {
        existingRenderers += change;
        if (Renderers.Capacity < existingRenderers) Renderers.Capacity = Math.Max(existingRenderers, Renderers.Capacity * 2);
    }

    internal void AddRenderer(MeshRenderer r)
    {
        if (r.WorldIndex >= 0) return;
        r.WorldIndex = Renderers.Count;
        Renderers.Add(r);
        Version++;
    }

    internal void RemoveRenderer(MeshRenderer r)
    {
        var i = r.WorldIndex;
        if (i < 0 || i >= Renderers.Count || !ReferenceEquals(Renderers[i], r)) return;
        var last = Renderers.Count - 1;
        if (i != last)
        {
            Renderers[i] = Renderers[last];
            Renderers[i].WorldIndex = i;
        }
        Renderers.RemoveAt(last);
        r.WorldIndex = -1;
        Version++;
    }
}
