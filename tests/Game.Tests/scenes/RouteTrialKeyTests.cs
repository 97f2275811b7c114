/*
 * Starts two route trials in one drive and checks that the second ends with a route on a newly
 * built graph. Each trial is first run to completion, then the navigation controller's search
 * counter shows when its route has been found.
 */
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game.Tests.scenes;

public class RouteTrialKeyTests
{
    [Fact]
    public void A_second_trial_while_the_first_ones_route_is_kept_rebuilds_the_roads_and_keeps_the_route_on_the_new_ones()
    {
        using var rig = new DrivingRig();
        rig.StartDriving();
        rig.Runtime.Application.IsDevelopmentBuild = true;
        var trial = rig.Runtime.Scenes.FindObjectOfType<RouteTrialKey>(includeInactive: false)!;
        var navigation = rig.Runtime.Scenes.FindObjectOfType<NavigationController>(includeInactive: false)!;
        rig.Run(trial.Begin());
        rig.RunUntil(() => navigation.SearchesFinished > 0, 600, "The first trial's route");
        var firstGraph = navigation.graph;

        // The second build releases the roads the route is kept on before the trial raises the haul's events again.
        var second = trial.Begin();
        rig.Run(second);
        // The count is read only after the second build has finished, so the wait below needs a
        // search that ends later than that.
        var searched = navigation.SearchesFinished;
        rig.RunUntil(() => navigation.SearchesFinished > searched, 600, "A route on the new roads");

        Assert.True(second.IsCompletedSuccessfully);
        Assert.True(navigation.PathfindingKey);
        Assert.NotSame(firstGraph, navigation.graph);
    }
}
