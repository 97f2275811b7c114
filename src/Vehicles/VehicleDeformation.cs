using System.Numerics;
using Tarnwick.Platform.Audio;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Vehicles;

/// <summary>
/// Dents a vehicle's body meshes where it was hit: vertices near the contact are pushed in
/// towards the body, by an amount that grows with the impact and never exceeds
/// <see cref="maximumDeformation"/> per vertex. Each body keeps its own copy of a dented mesh, so a
/// shared mesh (every truck of a kind) is never touched; <see cref="Restore"/> puts the originals back.
/// </summary>
public sealed class VehicleDeformation : Behaviour, IBodyDeformation
{
    private sealed class Part
    {
        public required MeshRenderer Renderer;
        public required Mesh Original;
        public Mesh? Dented;
        public Vector3[]? Positions;
    }

    private readonly List<Part> parts = new();
    private AudioSource? crashSource;

    /// <summary>Radius around the contact that gives way, metres.</summary>
    public float deformationRadius = 1.2f;

    /// <summary>Largest displacement of any vertex from its original place, metres.</summary>
    public float maximumDeformation = 0.3f;

    /// <summary>Dent depth per m/s of impact, metres.</summary>
    public float deformationPerImpact = 0.015f;

    /// <summary>Body renderers that can dent; when empty, every renderer under the vehicle except its wheels.</summary>
    public readonly List<MeshRenderer> deformableRenderers = new();

    public AudioClip? crashClip;

    /// <summary>True while any mesh is dented.</summary>
    public bool IsDeformed => parts.Exists(p => p.Dented is not null);

    /// <summary>Largest vertex displacement over every body mesh, metres.</summary>
    public float LargestDisplacement
    {
        get
        {
            var max = 0f;
            foreach (var p in parts)
            {
                if (p.Positions is null) continue;
                var original = p.Original.Positions;
                for (var i = 0; i < p.Positions.Length; i++) max = MathF.Max(max, Vector3.Distance(p.Positions[i], original[i]));
            }
            return max;
        }
    }

    public int CrashCount { get; private set; }

    public override void Start() => CollectParts();

    private void CollectParts()
    {
        if (parts.Count > 0) return;
        var renderers = deformableRenderers.Count > 0
            ? deformableRenderers
            : GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.GetComponentInParent<Platform.Physics.WheelCollider>() is null).ToList();
        foreach (var r in renderers)
        {
            if (r.Mesh is null || r.IsDestroyed || r.GetComponent<ContactPuff>() is not null) continue;
            parts.Add(new Part { Renderer = r, Original = r.Mesh });
        }
    }

    /// <summary>Dents the body around a world point after an impact of <paramref name="impact"/> m/s.</summary>
    public void Deform(Vector3 worldPoint, Vector3 worldNormal, float impact)
    {
        if (!float.IsFinite(impact) || impact <= 0f || !IsFinite(worldPoint)) return;
        CollectParts();
        var depth = MathF.Min(maximumDeformation, impact * deformationPerImpact);
        var radius = MathF.Max(0.01f, deformationRadius);
        var centre = Transform.Position;
        foreach (var part in parts)
        {
            if (part.Renderer.IsDestroyed) continue;
            var t = part.Renderer.Transform;
            var local = t.InverseTransformPoint(worldPoint);
            // Push towards the body's centre line, in the ground plane: a knock from outside.
            var inward = t.InverseTransformPoint(new Vector3(centre.X, worldPoint.Y, centre.Z)) - local;
            inward.Y = 0f;
            if (inward.LengthSquared() < 1e-6f)
            {
                inward = -t.InverseTransformDirection(worldNormal);
                inward.Y = 0f;
            }
            if (inward.LengthSquared() < 1e-6f) continue;
            inward = Vector3.Normalize(inward);
            var original = part.Original.Positions;
            var touched = false;
            for (var i = 0; i < original.Count; i++)
            {
                var current = part.Positions is null ? original[i] : part.Positions[i];
                var d = Vector3.Distance(current, local);
                if (d >= radius) continue;
                if (part.Positions is null)
                {
                    part.Positions = original.ToArray();
                }
                var moved = part.Positions[i] + inward * (depth * (1f - d / radius));
                var offset = moved - original[i];
                var length = offset.Length();
                if (length > maximumDeformation) moved = original[i] + offset * (maximumDeformation / length);
                part.Positions[i] = moved;
                touched = true;
            }
            if (touched) Upload(part);
        }
    }

    /// <summary>Puts the original meshes back.</summary>
    public void Restore()
    {
        foreach (var part in parts)
        {
            if (!part.Renderer.IsDestroyed) part.Renderer.Mesh = part.Original;
            part.Dented = null;
            part.Positions = null;
        }
    }

    /// <summary>Crash sound and a puff at the contact.</summary>
    public void PlayCrash(Vector3 worldPoint, float relativeSpeed)
    {
        CrashCount++;
        crashSource ??= GameObject.GetComponent<AudioSource>() is { } existing && existing.Clip is null ? existing : GameObject.AddComponent<AudioSource>();
        crashSource.PlayOneShot(crashClip ??= ClipSynthesizer.CrashThud(), MathF.Min(1f, relativeSpeed / 15f));
        if (IsFinite(worldPoint)) ContactPuff.Spawn(worldPoint, MathF.Min(1f, relativeSpeed / 20f));
    }

    private static void Upload(Part part)
    {
        var o = part.Original;
        part.Dented ??= new Mesh(o.Name + " (dented)");
        // The dented copy owns its arrays; positions are shared with our working copy on purpose.
        part.Dented.SetData(part.Positions!, o.Normals.ToArray(), o.Uvs.ToArray(), o.Indices.ToArray(), o.Colors?.ToArray());
        part.Renderer.Mesh = part.Dented;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
