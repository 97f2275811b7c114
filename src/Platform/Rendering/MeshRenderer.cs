using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Rendering;

/// <summary>Draws a mesh with a material at its object's transform while enabled and active.</summary>
public sealed class MeshRenderer : Behaviour
{
    internal int WorldIndex = -1;
    private RenderWorld? world;

    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    public bool CastShadows { get; set; } = true;

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>True when the last drawn frame showed it in a window camera.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>World-space box of the mesh at the current pose.</summary>
    public Bounds WorldBounds => Mesh is null ? new Bounds(Transform.Position, default) : Mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);

    public override void OnEnable()
    {
        world = RenderWorld.Of(GameObject);
        world.AddRenderer(this);
    }

    public override void OnDisable()
    {
        world?.RemoveRenderer(this);
        if (IsVisible)
        {
            IsVisible = false;
        }
    }

    /// <summary>Adds a renderer showing <paramref name="mesh"/> with <paramref name="material"/> to an object.</summary>
    public static MeshRenderer Attach(GameObject go, Mesh mesh, Material material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }
}
