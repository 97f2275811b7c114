/*
 * Opens the garage from a running drive and checks how truck selection depends on the haul flag of
 * the MissionController. The same garage session is used throughout: first with the flag set, when
 * a truck can be bought but not selected, then with it cleared, when selecting swaps the player's
 * truck. The steps rely on each other, because the list position and the purchase carry over.
 */
using Tarnwick.Menu;
using Tarnwick.Platform.Localization;

namespace Tarnwick.Game.Tests.scenes;

public class GarageInGameTests
{
    [Fact]
    public void In_a_haul_the_truck_stays_and_the_garage_says_so_and_after_it_the_chosen_truck_replaces_the_old_one_in_place()
    {
        using var rig = new DrivingRig();
        var game = rig.StartDriving();
        // The haul flow as the driving scene holds it (made here where the scene has none yet).
        var mission = rig.Runtime.Scenes.FindObjectOfType<MissionController>(includeInactive: true)
            ?? new Tarnwick.Platform.Runtime.GameObject("missions").AddComponent<MissionController>();
        var data = Data.Instance!;
        // The list starts at truck 0, so two presses of next reach the unbought truck 2, and one
        // press of previous returns to truck 1, which is already owned.
        rig.Save.carData.CurrentTruckIndex = 0;
        data.trucks[1].bought = true;
        data.trucks[2].bought = false;
        mission.currentlyPlayerInMission = true;

        rig.RunUntil(() => rig.Loader.IsMenuSceneLoaded && !rig.Loader.IsLoadingScreenShown, 200, "The menu scene");
        Assert.True(game.pauseButton!.Press());
        Assert.True(rig.Menu!.garage!.Press());
        var garage = rig.Runtime.Scenes.FindObjectOfType<GarageController>(includeInactive: true)!;
        rig.RunUntil(() => garage.garageSceneLoaded, 200, "The showroom");
        string Message() => garage.message!.TMPtext!.Content;
        Assert.True(garage.IsInMission);
        Assert.Equal(TextLocalizer.Current.GetText(GarageController.CantChangeTruckInMission), Message());

        garage.next!.Press();
        Assert.False(garage.selectCurrent!.GameObject.ActiveSelf);
        garage.next.Press();
        // The balance equals the price exactly, so this also covers a purchase that leaves nothing
        // over.
        rig.Save.general.Money = data.trucks[2].price;
        garage.buyCurrent!.Press();
        Assert.True(data.trucks[2].bought);
        Assert.Equal(TextLocalizer.Current.GetText(GarageController.BoughtButCantSelectTruck), Message());

        mission.currentlyPlayerInMission = false;
        garage.previous!.Press();
        Assert.True(garage.selectCurrent.GameObject.ActiveSelf);
        // Transform and position are taken before the selection, since the old truck is replaced
        // by another object.
        var before = game.player.PlayerTransform!;
        var where = before.Position;
        garage.selectCurrent.Press();
        rig.Frame();
        var after = game.player.PlayerTransform!;
        Assert.NotSame(before, after);
        Assert.Equal(data.trucks[1].asset, after.GameObject.Name);
        Assert.True(System.Numerics.Vector3.Distance(where, after.Position) < 0.5f, $"{where} → {after.Position}");
    }
}
