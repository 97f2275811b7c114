/*
 * Checks the results screen after a delivery: its text lines, the doubled reward, closing it with
 * Continue and the prompt to rate the app. Two tests hand a route from Delivered straight to
 * FinishMission, while the Continue test takes an offer through the mission flow so that the
 * events after closing can be counted. Money and the prompt's counters live in the save's general
 * data, read through General. MenuRig links the offer list to the results screen, so finishing on
 * List opens Results.
 */
using HaulRoute = Tarnwick.Game.MissionController.HaulRoute;

namespace Tarnwick.Game.Tests.Menus;

public sealed class FinishMissionMenuControllerTests : IDisposable
{
    private readonly MenuRig rig = new();

    public void Dispose() => rig.Dispose();

    private GeneralData General => rig.Flow.Save.general;

    /// <summary>
    /// Distance 5200 shows as 500 km, the same scale by which 2000 shows as 192 km in the offer
    /// list.
    /// </summary>
    private HaulRoute Delivered(int price) => new()
    {
        city1 = rig.Flow.City("Moscow"),
        city2 = rig.Flow.City("Tver"),
        price = price,
        distance = 5200f,
        cargo = Cargo.Coal,
        trailerType = TrailerType.DryFreight,
        missionAvailable = true,
    };

    [Fact]
    public void Every_line_shows_and_the_doubled_reward_adds_the_total_once_more()
    {
        // Level 1 of the bonus: ⌈3692 × 0.05⌉ = 185.
        rig.Flow.Save.upgrades.GetUpgradeByName(UpgradeSaveData.BonusMoneyName)!.currentUpgradeLevel = 1;
        var route = Delivered(3692);
        rig.List.FinishMission(rig.Flow.Missions, route);

        var r = rig.Results;
        Assert.True(r.IsOpen);
        Assert.Equal(("Moscow→Tver", "500 km", "Coal", "Box trailer"), (r.startAndDestinationCity.Content, r.distanceValue.Content, r.cargoValue.Content, r.trailerTypeVal.Content));
        Assert.Equal(("3692", "0", "185", "3877"), (r.rewardValue.Content, r.damageValue.Content, r.bonusValue.Content, r.totalValue.Content));
        Assert.Equal(3877, General.Money);
        Assert.True(r.doubleRewardButton.GameObject.ActiveSelf);

        // The video was asked for by this button and watched to the end.
        r.doubleRewardButton.ShowIncentivized();
        r.doubleRewardButton.GiveReward();
        Assert.Equal(7754, General.Money);
        Assert.Equal(7754, General.TotalMoney);
        // Doubling books the earlier total into the bonus: 185 + 3877 = 4062, and 3692 + 4062 =
        // 7754.
        Assert.Equal(("4062", "7754"), (r.bonusValue.Content, r.totalValue.Content));
        Assert.False(r.doubleRewardButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void Continue_pressed_twice_finishes_the_mission_once()
    {
        var route = rig.Flow.TakeOffer(rig.Flow.City("Moscow"));
        rig.Flow.CoupleTractor();
        // The results screen hangs on the list, so the missions get the list before the delivery
        // is reported.
        rig.Flow.Missions.missionMenuController = rig.List;
        rig.Flow.Missions.PlayerDeliveredFreight();
        Assert.True(rig.Results.IsOpen);

        rig.Results.continueButton.Press();
        rig.Results.continueButton.Press();
        rig.Flow.StepUntil(() => !rig.Results.IsOpen, "closing the results");
        rig.Frame();
        // A press after closing must not finish the mission again either; the counts below cover
        // all three presses.
        rig.Results.continueButton.Press();
        rig.Flow.StepUntil(() => rig.Flow.Events.Events.Contains("city built"), "the rebuild");

        Assert.Single(rig.Flow.Events.Events, e => e == "finished");
        Assert.Single(rig.Flow.Events.Events, e => e == "after city");
        // A second payment would make Money twice the route's reward.
        Assert.Equal(route.TotalReward(), General.Money);
        Assert.False(rig.Flow.Missions.currentlyPlayerInMission);
    }

    /// <summary>
    /// Two hours are needed. Three earlier suggestions do not stop the prompt, but int.MaxValue
    /// does, even at five hours.
    /// </summary>
    [Theory]
    // hours of play, times the prompt was suggested, panel expected
    [InlineData(1, 0, false)]
    [InlineData(2, 0, true)]
    [InlineData(2, 3, true)]
    [InlineData(5, int.MaxValue, false)]
    public void The_rate_prompt_comes_after_two_hours_until_it_is_answered(int hours, int suggested, bool prompt)
    {
        General.hoursInGame = hours;
        General.SuggestedPlayerToReviewTimes = suggested;
        rig.List.FinishMission(rig.Flow.Missions, Delivered(1000));

        var r = rig.Results;
        // When a prompt is due, Continue is blocked as soon as the screen opens and is freed by
        // the time the panel is up.
        Assert.Equal(!prompt, r.continueButton.Interactable);
        // 0.4 s of real time: blocked at 0.38 s, the panel up by 0.42 s.
        for (var i = 0; i < 19; i++) rig.Frame();
        Assert.Equal(!prompt, r.continueButton.Interactable);
        Assert.Null(r.RatePanel);
        rig.Frame();
        rig.Frame();
        Assert.True(r.continueButton.Interactable);
        Assert.Equal(prompt, r.RatePanel is not null);
        if (prompt) Assert.NotNull(r.RatePanel!.GetComponentInChildren<Tarnwick.Ad.RateAppPanel>());
        if (prompt) Assert.Same(r.targetGameobject.Transform, r.RatePanel!.Transform.Parent);
    }
}
