/*
 * Exercises the buttons that pay for a watched video: who is paid, when a button can be clicked
 * and what its caption says. Tests create buttons on the AdSceneRig canvas, advance time with Run
 * and press them; payment is seen through the callback given to Create. The simulated network is
 * shared by the buttons, so the tests also check that one button's video does not pay another.
 */
using Tarnwick.Ad;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Game.Tests.ads;

public class RewardVideoButtonTests
{
    [Fact]
    public void With_two_buttons_a_watched_video_pays_only_the_one_pressed_and_a_video_closed_early_pays_nothing()
    {
        using var rig = new AdSceneRig();
        var paid = new List<string>();
        var garage = RewardVideoButton.Create(rig.Canvas.RectTransform, () => paid.Add("garage"), 500);
        var delivery = RewardVideoButton.Create(rig.Canvas.RectTransform, () => paid.Add("delivery"), 1200);
        // Gives the network time to have a video ready; the press below needs one.
        rig.Run(1.1f);

        Assert.True(garage.button!.Press());
        Assert.True(rig.Network.IsShowingRewarded);
        rig.Run(3.2f);
        Assert.Equal(["garage"], paid);

        // Closed early: nobody is paid, and the next video pays only the button that started it.
        Assert.True(garage.button.Press());
        rig.Run(1f);
        // Closed after 1 s, whereas the video above was given 3.2 s before its payment was
        // checked.
        rig.Network.CloseCard();
        // Time passes after the close so that a late payment would show up.
        rig.Run(1f);
        Assert.Equal(["garage"], paid);
        Assert.True(delivery.button!.Press());
        rig.Run(3.2f);
        Assert.Equal(["garage", "delivery"], paid);
        Assert.False(garage.activated || delivery.activated);
    }

    /// <summary>
    /// With fill on, 0.5 s is too early and 1.1 s is enough. Without fill, 30 s does not help, yet
    /// a development build is clickable after 0.1 s.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0.5f, false)]
    [InlineData(true, false, 1.1f, true)]
    [InlineData(false, false, 30f, false)]
    [InlineData(false, true, 0.1f, true)]
    public void A_reward_button_is_clickable_only_while_a_video_is_ready_or_in_a_development_build(bool fill, bool developmentBuild, float after, bool clickable)
    {
        // The with expression makes a changed copy, leaving the shared Quick settings untouched
        // for other tests.
        using var rig = new AdSceneRig(AdRig.Quick with { Fill = fill });
        Application.State.IsDevelopmentBuild = developmentBuild;
        var button = RewardVideoButton.Create(rig.Canvas.RectTransform, () => { }, 100);
        rig.Run(after);
        Assert.Equal(clickable, button.button!.Interactable);
    }

    [Fact]
    public void The_caption_shows_the_amount_in_place_of_the_marks_and_follows_the_language()
    {
        using var rig = new AdSceneRig();
        var button = RewardVideoButton.Create(rig.Canvas.RectTransform, () => { }, 250);
        var caption = UIFactory.CaptionOf(button.button!)!;
        var localizer = TextLocalizer.Current;
        // English comes twice so that switching back is covered too, and it comes last because the
        // final assertion expects the English text.
        foreach (var language in new[] { TextLocalizer.English, TextLocalizer.Russian, TextLocalizer.English })
        {
            localizer.SetLanguage(language);
            Assert.True(localizer.GetTable(language)!.TryGet(RewardVideoButton.CaptionKey, out var template));
            Assert.Equal(template.Replace("???", "250", StringComparison.Ordinal), caption.Content);
            Assert.Same(localizer.GetFont(language), caption.Font);
        }
        // A fixed text backs up the loop, whose expected value is computed from the same table the
        // button reads.
        Assert.Equal("Get 250 for a video", caption.Content);
    }
}
