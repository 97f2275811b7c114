using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Vehicles;

/// <summary>
/// An on-screen button that feeds a vehicle: while pressed its <see cref="input"/> rises at the
/// settings' button sensitivity, once released it falls back at the button gravity; it always
/// stays within 0…1. Pointer widgets call <see cref="Press"/> and <see cref="Release"/>.
/// </summary>
public class VehicleButtonInput : Behaviour
{
    /// <summary>Current value, 0…1.</summary>
    public float input;

    /// <summary>True while a pointer holds the button.</summary>
    public bool pressing;

    public void Press() => pressing = true;

    public void Release() => pressing = false;

    public override void Update()
    {
        StepInput(Time.DeltaTime);
        input = float.IsFinite(input) ? Mathf.Clamp01(input) : 0f;
    }

    public override void OnDisable()
    {
        // A button hidden while held must not keep steering.
        pressing = false;
        input = 0f;
    }

    /// <summary>One frame of the button's response; the value is clamped to 0…1 afterwards.</summary>
    protected virtual void StepInput(float dt)
    {
        var settings = VehicleSettings.Current;
        if (pressing) input += dt * settings.UIButtonSensitivity;
        else input -= dt * settings.UIButtonGravity;
    }
}
