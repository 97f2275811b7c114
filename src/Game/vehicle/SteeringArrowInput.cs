using Tarnwick.Vehicles;

namespace Tarnwick.Game;

/// <summary>An on-screen steering arrow whose rate falls with speed: at 90 km/h and above it steers at 35 % of its standstill rate, and it returns twice as fast as a plain button.</summary>
public sealed class SteeringArrowInput : VehicleButtonInput
{
    /// <summary>The player's truck; set by the screen that builds the arrows.</summary>
    public Player? player;

    protected override void StepInput(float dt)
    {
        var settings = VehicleSettings.Current;
        if (pressing)
        {
            var speed = player?.CarController?.speed ?? 0f;
            input += (1f - 0.65f * MathF.Min(speed, 90f) / 90f) * dt * settings.UIButtonSensitivity;
        }
        else
        {
            input -= 2f * dt * settings.UIButtonGravity;
        }
    }
}
