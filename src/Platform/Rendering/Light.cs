using System.Numerics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Rendering;

/// <summary>A directional light (the sun): it shines along its object's forward.</summary>
public sealed class Light : Behaviour
{
    private RenderWorld? world;

    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);

    public float Intensity { get; set; } = 1f;

    public bool Shadows { get; set; } = true;

    /// <summary>Direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    public override void OnEnable()
    {
        world = RenderWorld.Of(GameObject);
        world.Add(world.Lights, this);
    }

    public override void OnDisable() => world?.Remove(world.Lights, this);
}
