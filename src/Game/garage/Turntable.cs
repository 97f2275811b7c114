using System.Numerics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Menu;

/// <summary>Turns its object slowly about the vertical on real time, so it goes on while the menus hold game time.</summary>
public sealed class Turntable : Behaviour
{
    /// <summary>Degrees per real second; positive turns clockwise seen from above.</summary>
    public float degreesPerSecond = 14f;

    public override void Update()
    {
        var angle = degreesPerSecond * Time.UnscaledDeltaTime * MathF.PI / 180f;
        Transform.LocalRotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle) * Transform.LocalRotation);
    }
}
