/*
 * Throws six small boxes outward from a point and removes them after a short life. Spawn creates
 * the object and calls Build, which adds the flecks as children and gives each a constant
 * velocity; Update then moves and shrinks them until the whole object is destroyed.
 */
using System.Numerics;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Vehicles;

/// <summary>A small puff of dust at a contact: a few grey flecks that fly apart, shrink and vanish.</summary>
public sealed class ContactPuff : Behaviour
{
    private const int Flecks = 6;
    // Built once per runtime and shared by every puff of it.
    private static readonly RuntimeLocal<Look> Shared = new(static _ => new Look());
    private readonly Transform[] flecks = new Transform[Flecks];
    private readonly Vector3[] velocities = new Vector3[Flecks];
    private float age;

    public float lifetime = 0.6f;

    public static ContactPuff Spawn(Vector3 position, float strength)
    {
        var go = new GameObject("contact puff");
        go.Transform.Position = position;
        var puff = go.AddComponent<ContactPuff>();
        // The floor of 0.2 keeps the flecks moving even for a strength of zero or less.
        puff.Build(MathF.Max(0.2f, strength));
        return puff;
    }

    private void Build(float strength)
    {
        var look = Shared.Value;
        for (var i = 0; i < Flecks; i++)
        {
            var fleck = new GameObject("fleck", Transform);
            MeshRenderer.Attach(fleck, look.Mesh, look.Material).CastShadows = false;
            flecks[i] = fleck.Transform;
            var a = i * MathF.Tau / Flecks;
            // Directions lie 60 degrees apart; strength 1 gives a speed of 2.5 outward and 3
            // upward.
            velocities[i] = new Vector3(MathF.Cos(a), 1.2f, MathF.Sin(a)) * (2.5f * strength);
        }
    }

    public override void Update()
    {
        var dt = Time.DeltaTime;
        age += dt;
        // Leaving here keeps the scale below from reaching zero or turning negative, and avoids
        // dividing by a lifetime of 0.
        if (age >= lifetime)
        {
            Destroy(GameObject);
            return;
        }
        var scale = 1f - age / lifetime;
        for (var i = 0; i < Flecks; i++)
        {
            flecks[i].LocalPosition += velocities[i] * dt;
            flecks[i].LocalScale = new Vector3(scale);
        }
    }

    private sealed class Look
    {
        public readonly Mesh Mesh = Mesh.Box(0.25f, 0.25f, 0.25f);
        public readonly Material Material = new("contact puff") { Color = new Color(0.55f, 0.53f, 0.5f) };
    }
}
