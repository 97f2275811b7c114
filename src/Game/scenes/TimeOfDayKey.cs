using Tarnwick.Platform.Input;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>
/// A development build's way to see the world at another hour: F8 moves the sky's clock an hour
/// on, F9 an hour back (the sun, the light, the sky and the haze follow).
/// </summary>
public sealed class TimeOfDayKey : Behaviour
{
    public Sky? sky;

    public override void Update()
    {
        if (!Application.IsDevelopmentBuild || sky is null) return;
        if (Input.State.GetKeyDown(Key.F8)) Step(1f);
        if (Input.State.GetKeyDown(Key.F9)) Step(-1f);
    }

    public void Step(float hours)
    {
        if (sky is null) return;
        sky.TimeOfDay += hours;
        sky.Apply();
    }
}
