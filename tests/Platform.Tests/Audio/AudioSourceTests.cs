/*
 * Checks playback time, volume, panning and one-shots of audio sources, without a sound device. A
 * headless host advances 0.05 s a frame; tests set up a source, start it, step the host and read
 * what the source or the AudioSystem reports. Volume and Pause of AudioListener are static and
 * outlive a host, so they are reset before and after each test.
 */
using System.Numerics;
using Tarnwick.Platform.Audio;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Tests.Audio;

public class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost host = new(frameDeltaSeconds: 0.05f);

    public AudioSourceTests()
    {
        AudioListener.Volume = 1f;
        AudioListener.Pause = false;
    }

    public void Dispose()
    {
        AudioListener.Volume = 1f;
        AudioListener.Pause = false;
        host.Dispose();
    }

    // A half-second clip at 50 ms frames.
    private static readonly AudioClip HalfSecond = AudioClip.Create("tone", new float[4000], 8000);

    /// <summary>
    /// Sets up a source on a new object but does not start it, so a test can still change volume,
    /// blend or position before calling Play.
    /// </summary>
    private AudioSource Source(bool loop = false, float pitch = 1f)
    {
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        s.Clip = HalfSecond;
        s.Loop = loop;
        s.Pitch = pitch;
        return s;
    }

    /// <summary>
    /// At pitch 1 the clip lasts 0.5 / 0.05 = 10 frames, at pitch 2 five and at 0.5 twenty. The
    /// cases stay at least one frame clear of the end, where rounding could decide. The looped one
    /// runs 2.5 s, five times the clip.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 9, true)]
    [InlineData(1f, false, 11, false)]
    [InlineData(2f, false, 4, true)]
    [InlineData(2f, false, 6, false)]
    [InlineData(0.5f, false, 19, true)]
    [InlineData(1f, true, 50, true)]
    public void A_clip_plays_for_its_length_divided_by_pitch_unless_looped(float pitch, bool loop, int frames, bool playing)
    {
        var s = Source(loop, pitch);
        s.Play();
        host.RunFrames(frames);
        Assert.Equal(playing, s.IsPlaying);
        // A looped source has to wrap its time, and a finished one must not run past the end.
        Assert.InRange(s.PlaybackTime, 0f, HalfSecond.LengthSeconds);
    }

    [Fact]
    public void Sound_goes_on_while_the_game_is_paused_but_stops_for_the_listener_pause()
    {
        var s = Source(loop: true);
        s.Play();
        host.Runtime.Clock.TimeScale = 0f;
        host.RunFrames(2);
        // Two frames of 0.05 s have counted although the game's time scale is zero.
        Assert.Equal(0.1f, s.PlaybackTime, 3);
        AudioListener.Pause = true;
        host.RunFrames(5);
        Assert.Equal(0.1f, s.PlaybackTime, 3);
        // The listener pause freezes the position but leaves the source playing, ready to go on
        // from 0.1 s.
        Assert.True(s.IsPlaying);
    }

    /// <summary>
    /// Distance, spatial blend and expected factor. Between the limits the fade is (150 - 77.5) /
    /// (150 - 5) = 0.5; the blend then mixes it with 1, so at 400 m a blend of 0.5 gives 0.5.
    /// </summary>
    public static TheoryData<float, float, float> Fades => new()
    {
        { 0f, 1f, 1f },     // at the listener
        { 5f, 1f, 1f },     // inside the minimum distance
        { 77.5f, 1f, 0.5f },// half way between 5 and 150 m
        { 150f, 1f, 0f },   // at the maximum
        { 400f, 1f, 0f },   // beyond it
        { 400f, 0f, 1f },   // a 2-D source ignores distance
        { 400f, 0.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Fades))]
    public void Spatial_volume_fades_linearly_between_the_min_and_max_distance(float distance, float blend, float expected) =>
        Assert.Equal(expected, AudioSystem.Attenuation(distance, 5f, 150f, blend), 3);

    [Fact]
    public void Effective_volume_combines_source_volume_master_volume_and_distance_to_the_listener()
    {
        var listener = new GameObject("ears").AddComponent<AudioListener>();
        listener.Transform.Position = new Vector3(100f, 0f, 0f);
        var s = Source();
        s.Volume = 0.8f;
        s.SpatialBlend = 1f;
        // 77.5 m from the listener along Z. The source keeps its default distance range, and the
        // expected half is what 5 to 150 m gives.
        s.Transform.Position = new Vector3(100f, 0f, 77.5f);
        AudioListener.Volume = 0.5f;
        s.Play();
        host.Step();
        // Source volume, master volume and distance factor multiply to 0.2.
        Assert.Equal(0.8f * 0.5f * 0.5f, s.EffectiveVolume, 3);
    }

    // The listener faces North (yaw 0) unless turned; +X is East.
    [Theory]
    [InlineData(0f, 20f, 0f, 1f, 0.8f)]     // East of a listener facing North: right
    [InlineData(0f, -20f, 0f, 1f, -0.8f)]   // West: left
    [InlineData(0f, 0f, 30f, 1f, 0f)]       // straight ahead: centre
    [InlineData(180f, 20f, 0f, 1f, -0.8f)]  // turned round, East is on the left
    [InlineData(90f, 0f, -20f, 1f, 0.8f)]   // facing East, South is on the right
    [InlineData(0f, 20f, 0f, 0.5f, 0.4f)]   // half spatial: half the pan
    [InlineData(0f, 20f, 0f, 0f, 0f)]       // a 2-D source is always centred
    public void A_source_is_heard_on_the_side_of_the_listener_it_lies_on(float listenerYawDegrees, float x, float z, float blend, float expected)
    {
        var listener = new GameObject("ears").AddComponent<AudioListener>();
        // Away from the origin, so that a pan worked out from the source's world position alone
        // would come out wrong.
        listener.Transform.Position = new Vector3(500f, 2f, -300f);
        listener.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, listenerYawDegrees * MathF.PI / 180f);
        var s = Source(loop: true);
        s.SpatialBlend = blend;
        s.Transform.Position = listener.Transform.Position + new Vector3(x, 0f, z);
        s.Play();
        host.Step();
        // A source fully to one side reaches 0.8, not 1, so the far ear still hears it. The blend
        // scales this: 0.8 * 0.5 = 0.4.
        Assert.Equal(expected, s.Pan, 3);
        s.PlayOneShot(HalfSecond);
        // The one-shot takes its pan when it is queued, with no further step, and it is the only
        // one pending.
        Assert.Equal(expected, AudioSystem.Current.PendingOneShots[0].Pan, 3);
    }

    [Fact]
    public void A_one_shot_is_offered_to_the_backend_for_one_frame_only()
    {
        var s = Source();
        var system = AudioSystem.Current;
        host.Step();
        s.PlayOneShot(HalfSecond, 0.5f);
        Assert.Equal(1, system.PendingOneShots.Length);
        Assert.Equal(0.5f, system.PendingOneShots[0].Volume, 3);
        // The next step clears the queue, so a backend has to take one-shots before then.
        host.Step();
        Assert.Equal(0, system.PendingOneShots.Length);
        Assert.False(s.IsPlaying, "a one-shot does not start the source's own clip");
    }

    [Fact]
    public void Disabling_a_source_stops_it_and_play_on_awake_starts_it_again()
    {
        // Created inactive so that clip, loop and PlayOnAwake are set before the object first
        // wakes; activation then starts the sound with no call to Play.
        var go = new GameObject("engine", null, active: false);
        var s = go.AddComponent<AudioSource>();
        s.Clip = HalfSecond;
        s.Loop = true;
        s.PlayOnAwake = true;
        go.SetActive(true);
        Assert.True(s.IsPlaying);
        go.SetActive(false);
        // The clip loops and would not end by itself, so only the deactivation can have stopped
        // it.
        Assert.False(s.IsPlaying);
        Assert.DoesNotContain(s, AudioSystem.Current.AllSources);
    }
}
