using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game.Tests.World;

/// <summary>The right of way at a city's crossing: which ways through it meet, and who goes first.</summary>
public sealed class CrossingTests : IDisposable
{
    // The crossing's entries and exits, in the order the city lists its streets.
    private const int N = 0, E = 1, S = 2, W = 3;

    private readonly WorldRig rig = new();
    private readonly Crossing crossing;

    public CrossingTests()
    {
        var city = rig.City("Kaluga");
        rig.Run(rig.Controller.InstantiateCity(city));
        crossing = rig.Instantiator.GetCityNavAnchor(city).GetComponentInChildren<Crossing>()!;
    }

    public void Dispose() => rig.Dispose();

    private sealed class Vehicle : Behaviour
    {
    }

    private static Vehicle New(string name) => new GameObject(name).AddComponent<Vehicle>();

    [Theory]
    // from, to; from, to; they meet
    [InlineData(N, S, S, N, false)] // straight on past each other
    [InlineData(N, S, E, W, true)] // straight on across each other
    [InlineData(N, E, S, N, true)] // a left turn across the oncoming lane
    [InlineData(N, E, S, W, false)] // both turning left, past each other
    [InlineData(N, W, S, E, false)] // both turning right
    [InlineData(N, W, E, W, true)] // into the same exit
    [InlineData(N, W, W, E, false)] // a right turn ahead of the lane it leaves beside
    [InlineData(N, S, N, E, false)] // from one entry: one follows the other
    public void Ways_through_meet_when_they_cross_come_close_or_end_in_one_exit(int fromA, int toA, int fromB, int toB, bool meet)
    {
        Assert.Equal(meet, crossing.Crosses(fromA, toA, fromB, toB));
        Assert.Equal(meet, crossing.Crosses(fromB, toB, fromA, toA));
    }

    [Fact]
    public void A_vehicle_goes_when_nobody_inside_or_ahead_of_it_in_asking_takes_a_way_that_meets_its_own()
    {
        var first = New("first, north to south");
        var across = New("across, west to east");
        var oncoming = New("oncoming, south to north");
        var behind = New("behind the first, north to south");

        Assert.True(crossing.MayEnter(first, N, S));
        rig.Frame();
        Assert.False(crossing.MayEnter(across, W, E));
        rig.Frame();
        // The oncoming way is clear of the first's, but the vehicle across asked before it.
        Assert.False(crossing.MayEnter(oncoming, S, N));
        Assert.False(crossing.MayEnter(behind, N, S));
        Assert.Equal((1, 3), (crossing.Inside, crossing.Waiting));

        crossing.Leave(first);
        rig.Frame();
        Assert.False(crossing.MayEnter(behind, N, S));
        Assert.False(crossing.MayEnter(oncoming, S, N));
        Assert.True(crossing.MayEnter(across, W, E));
        Assert.True(crossing.MayEnter(across, W, E));

        crossing.Leave(across);
        Assert.True(crossing.MayEnter(behind, N, S));
        Assert.True(crossing.MayEnter(oncoming, S, N));
        Assert.Equal((2, 0), (crossing.Inside, crossing.Waiting));
    }

    [Fact]
    public void Of_vehicles_that_first_asked_at_one_time_the_one_on_the_earlier_entry_goes_first()
    {
        var inside = New("inside, north to south");
        var west = New("west to east");
        var south = New("south, turning left to the west");
        Assert.True(crossing.MayEnter(inside, N, S));
        Assert.False(crossing.MayEnter(west, W, E));
        Assert.False(crossing.MayEnter(south, S, W));

        crossing.Leave(inside);
        rig.Frame();
        Assert.False(crossing.MayEnter(west, W, E));
        Assert.True(crossing.MayEnter(south, S, W));
    }

    [Fact]
    public void A_vehicle_gone_back_to_a_pool_without_leaving_holds_no_way()
    {
        var gone = New("gone");
        var next = New("next");
        Assert.True(crossing.MayEnter(gone, N, S));
        gone.GameObject.SetActive(false);
        Assert.True(crossing.MayEnter(next, E, W));
    }
}
