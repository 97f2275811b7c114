namespace Tarnwick.Platform.Rendering;

/// <summary>
/// How a surface looks: a colour (property "_Color"), an optional texture, an emissive colour
/// (lit regardless of the sun: lamps, signs) and transparency. Renderers sharing a material and a
/// mesh are drawn together, so share materials rather than copying them.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string EmissionProperty = "_EmissionColor";

    private static int nextId;

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
        Id = Interlocked.Increment(ref nextId);
    }

    public Material(string name) : this(name, Color.White) { }

    /// <summary>A new material with the same settings (for one object that must look different).</summary>
    public Material(Material source) : this(source.Name + " (copy)", source.Color)
    {
        Texture = source.Texture;
        Emission = source.Emission;
        NightEmission = source.NightEmission;
        Transparent = source.Transparent;
        Unlit = source.Unlit;
        TextureScale = source.TextureScale;
    }

    public string Name { get; set; }

    /// <summary>Stable identity used to group draws.</summary>
    public int Id { get; }

    public Color Color { get; set; }

    public Texture? Texture { get; set; }

    /// <summary>Repeats of the texture per texture-coordinate unit.</summary>
    public System.Numerics.Vector2 TextureScale { get; set; } = System.Numerics.Vector2.One;

    public Color Emission { get; set; } = Color.Black;

    /// <summary>
    /// Emission added as it gets dark (street lamps, windows): this colour times the scene's
    /// <see cref="RenderSettings.Night"/>, on top of <see cref="Emission"/>.
    /// </summary>
    public Color NightEmission { get; set; } = Color.Black;

    /// <summary>The emission drawn when the scene is <paramref name="night"/> dark (0 day, 1 night).</summary>
    public System.Numerics.Vector3 EmissionAt(float night)
    {
        var e = new System.Numerics.Vector3(Emission.R, Emission.G, Emission.B);
        return night <= 0f ? e : e + new System.Numerics.Vector3(NightEmission.R, NightEmission.G, NightEmission.B) * MathF.Min(night, 1f);
    }

    /// <summary>Drawn after opaque surfaces, blended by the colour's alpha, without writing depth.</summary>
    public bool Transparent { get; set; }

    /// <summary>Ignores light and fog shading (markers, route lines).</summary>
    public bool Unlit { get; set; }

    public bool HasProperty(string name) => name is ColorProperty or EmissionProperty;

    public Color GetColor(string name) => name switch
    {
        ColorProperty => Color,
        EmissionProperty => Emission,
        _ => throw new ArgumentException($"Material '{Name}' has no colour property '{name}'.", nameof(name)),
    };

    public void SetColor(string name, Color value)
    {
        switch (name)
        {
            case ColorProperty: Color = value; break;
            case EmissionProperty: Emission = value; break;
            default: throw new ArgumentException($"Material '{Name}' has no colour property '{name}'.", nameof(name));
        }
    }

    public override string ToString() => $"{Name} (material {Id})";
}
