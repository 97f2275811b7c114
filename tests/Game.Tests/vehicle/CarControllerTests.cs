/*
 * Checks that spawning a player truck clears every truck already under the player, even when there
 * are two, and that the player and the spawner both point at the new one.
 */
using System.Numerics;

namespace Tarnwick.Game.Tests.vehicle;

public class CarControllerTests
{
    [Fact]
    public void A_new_spawn_replaces_both_trucks_when_the_player_holds_two()
    {
        using var rig = new DrivingRig();
        var game = rig.StartDriving();
        var parent = game.player.Transform;
        var first = parent.GetChild(0).GameObject;
        // A second truck under the player (a spawn that went wrong, a garage swap mid-frame).
        var second = rig.Runtime.Templates.Instantiate(Data.Instance!.trucks[1].asset!, new Vector3(20f, 0f, 0f), Quaternion.Identity, parent);
        Assert.Equal(2, parent.ChildCount);

        var spawned = game.carController.SpawnPlayerCar(parent, new Vector3(40f, 0f, 0f), Quaternion.Identity);
        // Checked before any frame: both old trucks must have left the parent when the call
        // returns, while their destruction is checked a frame later.
        Assert.Equal(1, parent.ChildCount);
        Assert.Same(spawned, parent.GetChild(0).GameObject);
        rig.Frame();

        Assert.True(first.IsDestroyed && second.IsDestroyed);
        Assert.Same(spawned.Transform, game.player.PlayerTransform);
        Assert.Same(spawned.Transform, CarSpawner.Instance!.player);
    }
}
