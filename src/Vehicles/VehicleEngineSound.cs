using Tarnwick.Platform.Audio;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Vehicles;

/// <summary>
/// The engine's voice: a starter whine while the engine starts, then a loop whose pitch follows
/// the RPM and whose volume follows the throttle; silent while the engine is off.
/// </summary>
public sealed class VehicleEngineSound : Behaviour
{
    private VehicleController? vehicle;
    private AudioSource? source;
    private float startClock;

    public AudioClip? engineClip;

    public float idlePitch = 0.55f;
    public float redLinePitch = 1.7f;
    public float idleVolume = 0.35f;
    public float fullThrottleVolume = 0.8f;

    public AudioSource? Source => source;

    public override void Awake()
    {
        // The sound may sit on a child of the vehicle (a set of sounds switched as one).
        vehicle = GameObject.GetComponentInParent<VehicleController>()
            ?? throw new InvalidOperationException($"'{Name}' has no VehicleController for its engine sound.");
        source = GameObject.AddComponent<AudioSource>();
        source.Clip = engineClip ??= ClipSynthesizer.EngineLoop();
        source.Loop = true;
        source.SpatialBlend = 1f;
        source.MinDistance = 8f;
        source.MaxDistance = 200f;
    }

    public override void Update()
    {
        if (vehicle is null || source is null) return;
        if (vehicle.EngineStarting)
        {
            // Cranking: a low, rising whine over the start-up time.
            startClock += Time.DeltaTime;
            var t = vehicle.engineStartUpTime > 0f ? Mathf.Clamp01(startClock / vehicle.engineStartUpTime) : 1f;
            source.Pitch = Mathf.Lerp(0.25f, idlePitch, t);
            source.Volume = idleVolume * 0.7f;
            if (!source.IsPlaying) source.Play();
            return;
        }
        startClock = 0f;
        if (!vehicle.engineRunning)
        {
            if (source.IsPlaying) source.Stop();
            return;
        }
        var d = vehicle.Drivetrain;
        var load = Mathf.InverseLerp(d.Curve.IdleRpm, d.Curve.RedLineRpm, vehicle.engineRPM);
        source.Pitch = Mathf.Lerp(idlePitch, redLinePitch, load);
        source.Volume = Mathf.Lerp(idleVolume, fullThrottleVolume, d.DriveInput);
        if (!source.IsPlaying) source.Play();
    }
}
