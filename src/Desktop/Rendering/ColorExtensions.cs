/*
 * Turns the game's colour into four bytes for raylib's draw calls or three floats for shader
 * uniforms, the latter dropping alpha.
 */
using ModelColor = Tarnwick.Platform.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Tarnwick.Desktop.Rendering;

/// <summary>Conversions between the game's colours and raylib's.</summary>
public static class ColorExtensions
{
    public static RlColor ToRaylib(this ModelColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public static System.Numerics.Vector3 ToRgb(this ModelColor c) => new(c.R, c.G, c.B);
}
