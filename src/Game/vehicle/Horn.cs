/*
 * Keeps the horn's audio in step with a held button or the H key, checked anew each frame, and
 * silences it when the component is disabled.
 */
using Tarnwick.Platform.Audio;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Runtime;
using Tarnwick.Vehicles;

namespace Tarnwick.Game;

/// <summary>The horn button: the horn sounds while the button (or H) is held.</summary>
public sealed class Horn : Behaviour
{
    public AudioSource? hornAudio;

    private VehicleButtonInput? button;

    public bool IsSounding => hornAudio is { IsPlaying: true };

    public override void Awake() => button = GetComponent<VehicleButtonInput>();

    public override void Update()
    {
        var held = button is { pressing: true } || Input.GetKey(Key.H);
        if (hornAudio is null) return;
        // Play is called only when silent, so holding the horn does not restart the sound every
        // frame.
        if (held && !hornAudio.IsPlaying) hornAudio.Play();
        else if (!held && hornAudio.IsPlaying) hornAudio.Stop();
    }

    public override void OnDisable()
    {
        if (hornAudio is { IsDestroyed: false, IsPlaying: true }) hornAudio.Stop();
    }
}
