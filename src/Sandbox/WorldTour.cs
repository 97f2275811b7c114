using System.Numerics;
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Sandbox;

/// <summary>
/// Camera stations of the world preview, for pictures that can be taken again: N or Space steps
/// on, B back; each station sets the camera and the hour. Between stations the fly camera is free.
/// </summary>
internal sealed class WorldTour : Behaviour
{
    public readonly record struct Station(string Name, Vector3 Eye, Vector3 Target, float Hour);

    public readonly List<Station> stations = new();
    public Sky? sky;
    public Camera? cam;
    private int index = -1;

    public override void Update()
    {
        if (stations.Count == 0) return;
        var input = Input.State;
        if (input.GetKeyDown(Key.N) || input.GetKeyDown(Key.Space)) Show((index + 1) % stations.Count);
        if (input.GetKeyDown(Key.B)) Show((index - 1 + stations.Count) % stations.Count);
    }

    public void Show(int i)
    {
        if (cam is null) return;
        index = i;
        var s = stations[i];
        cam.Transform.Position = s.Eye;
        cam.Transform.LookAt(s.Target);
        if (sky is not null)
        {
            sky.TimeOfDay = s.Hour;
            sky.Apply();
        }
        cam.GetComponent<PreviewFlyCamera>()?.Follow();
        Log.Info($"World tour: station {i + 1} of {stations.Count}, {s.Name}.");
    }
}
