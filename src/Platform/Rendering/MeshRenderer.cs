using System.Numerics;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Rendering;

/// <summary>Draws a mesh with a material at its object's transform while enabled and active.</summary>
public sealed class MeshRenderer : Behaviour
{
    /// <summary>The render world that counts this renderer among those it keeps room for.</summary>
    private RenderWorld? counted;
    internal int WorldIndex = -1;
    private RenderWorld? world;
    private Transform? bodyLookupRoot;
    private Transform? bodyLookupParent;
    private Rigidbody? body;
    private bool isVisible;

    /// <summary>Set by the backend while it draws a frame: some camera (window or render texture) showed it.</summary>
    internal bool SeenThisFrame;

    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    public bool CastShadows { get; set; } = true;

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>True when the last drawn frame showed it in any camera, a map camera's render texture included.</summary>
    public bool IsVisible => isVisible;

    /// <summary>World-space box of the mesh at the current pose.</summary>
    public Bounds WorldBounds => Mesh is null ? new Bounds(Transform.Position, default) : Mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);

    /// <summary>
    /// Where the mesh is drawn: its transform, carried along with the interpolated pose of the
    /// rigid body it rides on (if any), so bodies move smoothly between fixed steps.
    /// </summary>
    public Matrix4x4 DrawMatrix
    {
        get
        {
            var t = Transform;
            var local = t.LocalToWorldMatrix;
            var rb = FindBody(t);
            if (rb is null || !rb.IsActiveAndEnabled) return local;
            var bt = rb.Transform;
            var stepped = Matrix4x4.CreateFromQuaternion(bt.Rotation) * Matrix4x4.CreateTranslation(bt.Position);
            if (!Matrix4x4.Invert(stepped, out var inverse)) return local;
            rb.GetInterpolatedPose(out var p, out var r);
            return local * inverse * (Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(p));
        }
    }

    // The body lookup walks the parents; redo it only when the object was moved in the hierarchy.
    private Rigidbody? FindBody(Transform t)
    {
        var root = t.Root;
        if (ReferenceEquals(root, bodyLookupRoot) && ReferenceEquals(t.Parent, bodyLookupParent) && (body is null || !body.IsDestroyed)) return body;
        bodyLookupRoot = root;
        bodyLookupParent = t.Parent;
        body = null;
        for (var x = t; x is not null && body is null; x = x.Parent) body = x.GameObject.GetComponent<Rigidbody>();
        return body;
    }

    /// <summary>Set by the backend after drawing; tells the object's behaviours when it comes into or leaves view.</summary>
    internal void SetVisible(bool visible)
    {
        if (visible == isVisible) return;
        isVisible = visible;
        var comps = GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b is MeshRenderer || !b.IsActiveAndEnabled) continue;
            try
            {
                if (visible) b.OnBecameVisible();
                else b.OnBecameInvisible();
            }
            catch (Exception e)
            {
                GameObject.Runtime.ReportException(e, $"visibility callback of {b}");
            }
        }
    }

    protected internal override void OnAdded()
    {
        counted = RenderWorld.Of(GameObject);
        counted.ReserveRenderer(1);
    }

    protected internal override void OnRemoved()
    {
        counted?.ReserveRenderer(-1);
        counted = null;
    }

    public override void OnEnable()
    {
        world = RenderWorld.Of(GameObject);
        world.AddRenderer(this);
    }

    public override void OnDisable()
    {
        world?.RemoveRenderer(this);
        SetVisible(false);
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
