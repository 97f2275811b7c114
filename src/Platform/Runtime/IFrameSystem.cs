namespace Tarnwick.Platform.Runtime;

/// <summary>
/// An engine system stepped by the frame loop (physics, input, audio, tweens). Systems run in
/// ascending <see cref="Order"/>; every hook is optional.
/// </summary>
public interface IFrameSystem
{
    int Order => 0;

    /// <summary>Start of a frame, before any fixed step (input is sampled here).</summary>
    void FrameStart() { }

    /// <summary>One fixed step, after every FixedUpdate of that step.</summary>
    void FixedStep(float dt) { }

    /// <summary>After Update and the routines, before LateUpdate.</summary>
    void Update(float dt, float unscaledDt) { }

    /// <summary>After LateUpdate, before drawing; <paramref name="alpha"/> is the fixed-step interpolation fraction.</summary>
    void BeforeRender(float alpha) { }

    /// <summary>End of the frame, after deferred destroys.</summary>
    void FrameEnd() { }
}
