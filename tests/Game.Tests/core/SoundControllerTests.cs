/*
 * Checks the controller that plays interface sounds through a fixed set of voices, and the button
 * components that ask it to play. Most tests build a controller with two voices from a test
 * template, press a button or call Play, and then inspect the voices' clip, pitch and play count.
 * Others go through the registered game scenes to cover the real setup. Time moves only when a
 * test runs frames or seconds on the scene fixture.
 */
using System.Numerics;
using Tarnwick.Platform.Audio;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;
using Tarnwick.Sound;

namespace Tarnwick.Game.Tests.core;

public sealed class SoundControllerTests : IDisposable
{
    private readonly SceneFixture scene = new();

    /// <summary>
    /// The volume is static and outlives a test, so it is set to full here and again in Dispose.
    /// </summary>
    public SoundControllerTests() => AudioListener.Volume = 1f;

    public void Dispose()
    {
        AudioListener.Volume = 1f;
        scene.Dispose();
    }

    /// <summary>
    /// The voice count is baked into a template registered under a test name. Instantiating it
    /// makes the controller available as the singleton instance that is returned.
    /// </summary>
    private SoundController Controller(int voices)
    {
        Platform.Assets.AssetLoader.Of(scene.Runtime).RegisterTemplate("test/sounds", root => SoundControllerTemplate.Build(root, voices, InterfaceSounds.All));
        scene.Runtime.Templates.Instantiate("test/sounds");
        return SoundController.Instance!;
    }

    private Button ButtonWith<T>(Action<T>? setup = null) where T : Behaviour, new()
    {
        var button = UIFactory.Button(Canvas.Create("screen").RectTransform, "OK");
        var sound = button.GameObject.AddComponent<T>();
        // The setup runs before the first frame, so a configured sound name is in place when the
        // component gets that frame.
        setup?.Invoke(sound);
        scene.Frame();
        return button;
    }

    [Fact]
    public void With_every_voice_busy_a_click_is_dropped_and_a_voice_is_free_again_when_its_sound_ends()
    {
        var controller = Controller(voices: 2);
        var button = ButtonWith<ButtonOnClickSound>();

        // Three presses meet two voices: the first two take one each and the third finds none
        // free.
        for (var i = 0; i < 3; i++) button.Press();

        Assert.All(controller.sources, v => Assert.True(v.IsPlaying));
        // The third click neither took a voice nor restarted one.
        Assert.All(controller.sources, v => Assert.Equal(1, v.PlayCount));

        // The extra 0.05 seconds carries the clock safely past the end of the clip.
        scene.RunSeconds(InterfaceSounds.All[0].LengthSeconds + 0.05f);
        Assert.All(controller.sources, v => Assert.False(v.IsPlaying));
        button.Press();
        Assert.True(controller.sources[0].IsPlaying);
        // The press went to the first voice again, so its count goes from 1 to 2.
        Assert.Equal(2, controller.sources[0].PlayCount);
    }

    [Fact]
    public void An_unknown_name_plays_nothing_and_leaves_every_pitch_alone()
    {
        var controller = Controller(voices: 2);
        controller.Play(InterfaceSounds.Warning, 1f, 1.5f);
        // The warning has to end first, so that a playing voice afterwards could only come from
        // the unknown name.
        scene.RunSeconds(1f);

        controller.Play("no such sound", 1f, 0.5f);

        Assert.All(controller.sources, v => Assert.False(v.IsPlaying));
        // The first voice keeps 1.5 from the warning and the second its initial 1. The 0.5 of the
        // failed call must appear on neither.
        Assert.Equal([1.5f, 1f], controller.sources.Select(v => v.Pitch));
    }

    [Theory]
    [InlineData(null, "buttonClick")]
    [InlineData("", "buttonClick")]
    [InlineData("Jingle_win", "Jingle_win")]
    public void A_custom_sound_button_plays_its_sound_or_the_standard_click(string? configured, string expected)
    {
        var controller = Controller(voices: 2);
        var button = ButtonWith<ButtonOnClickSoundCustom>(c =>
        {
            // A null row leaves the component's own default untouched, while the empty row
            // overwrites it. Both must end in the standard click.
            if (configured is not null) c.sound = configured;
        });

        button.Press();

        Assert.Equal(expected, controller.sources[0].Clip?.Name);
        Assert.True(controller.sources[0].IsPlaying);
    }

    [Theory]
    [InlineData("buttonClick")]
    [InlineData("Jingle_win")]
    [InlineData("warning")]
    [InlineData("purchase")]
    [InlineData("error")]
    public void The_registered_controller_plays_each_sound_the_game_names(string name)
    {
        GameScenes.Register(scene.Runtime);
        var controller = SoundController.CreateIn(scene.Runtime)!;

        controller.Play(name, 1f, 1f);

        // Single also fails when a second voice plays, so one call may occupy just one voice.
        var voice = Assert.Single(controller.sources, v => v.IsPlaying);
        Assert.Equal(name, voice.Clip!.Name);
        Assert.Equal(1f, voice.Pitch);
    }

    [Fact]
    public void A_second_controller_removes_itself_so_every_scene_may_create_one()
    {
        GameScenes.Register(scene.Runtime);
        var first = SoundController.CreateIn(scene.Runtime);
        var again = SoundController.CreateIn(scene.Runtime);
        // The frame gives the surplus object time to disappear before the root objects of the
        // loaded scenes are counted.
        scene.Frame();
        Assert.Same(first, again);
        Assert.Single(scene.Runtime.Scenes.Scenes.SelectMany(s => s.RootObjects), o => o.GetComponent<SoundController>() is not null);
    }

    [Fact]
    public void Interface_sounds_follow_the_global_volume_wherever_the_listener_is()
    {
        var controller = Controller(voices: 2);
        var ears = new GameObject("ears").AddComponent<AudioListener>();
        ears.Transform.Position = new Vector3(3000f, 0f, -2000f);
        AudioListener.Volume = 0.5f;

        controller.Play(InterfaceSounds.Purchase, 0.8f, 1f);
        scene.Frame();

        // Global volume 0.5 times play volume 0.8 gives 0.4. The listener thousands of units away
        // changes neither this nor the pan.
        Assert.Equal(0.4f, controller.sources[0].EffectiveVolume, 3);
        Assert.Equal(0f, controller.sources[0].Pan);
    }
}
