/*
 * Checks how `NavigationNodeSpawner` fills its list of points when it is created, and how its
 * active flag follows colliders entering and leaving. Objects are built by hand, and the trigger
 * handlers are called directly, so no physics step is involved.
 */
using System.Numerics;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;
using static Tarnwick.Game.Tests.Navigation.NavigationFixture;

namespace Tarnwick.Game.Tests.Navigation;

public class NavigationNodeSpawnerTests : IDisposable
{
    private readonly NavigationFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// The children must exist before the component is added to the active root, because its list
    /// is asserted right after that call, with no frame between.
    /// </summary>
    [Fact]
    public void On_creation_the_points_become_the_nodes_of_the_object_and_its_active_children()
    {
        var root = new GameObject("piece");
        var own = root.AddComponent<Node>();
        var lane = new GameObject("lane", root.Transform);
        var child = NewNode("child", Vector3.UnitX, lane.Transform);
        var hidden = new GameObject("hidden", root.Transform, active: false);
        NewNode("inactive", Vector3.UnitZ, hidden.Transform);
        // Starts inactive so that `objects` can be assigned before `SetActive(true)` brings the
        // component to life.
        var spawner = new GameObject("spawner", null, active: false);
        var spawnerOnRoot = root.AddComponent<NavigationNodeSpawner>();
        Assert.Equal(new[] { own.Transform, child.Transform }, spawnerOnRoot.objects);

        // Without nodes the authored points stay.
        var authored = new GameObject("point").Transform;
        var plain = spawner.AddComponent<NavigationNodeSpawner>();
        plain.objects = new[] { authored };
        spawner.SetActive(true);
        Assert.Equal(new[] { authored }, plain.objects);
        plain.Add(root.Transform);
        Assert.Equal(new[] { authored, root.Transform }, plain.objects);
    }

    /// <summary>
    /// The tag comparison is case-sensitive: "player" does not count. Leaving clears the flag, and
    /// for the other tags it simply stays false.
    /// </summary>
    [Theory]
    [InlineData("Player", true)]
    [InlineData("PlayerTrailer", true)]
    [InlineData("Untagged", false)]
    [InlineData("player", false)]
    public void The_spawner_is_active_while_a_player_collider_is_inside(string tag, bool expected)
    {
        var spawner = new GameObject("spawner").AddComponent<NavigationNodeSpawner>();
        var other = new GameObject("other") { Tag = tag }.AddComponent<SphereCollider>();
        spawner.OnTriggerEnter(other);
        Assert.Equal(expected, spawner.activeSpawner);
        spawner.OnTriggerExit(other);
        Assert.False(spawner.activeSpawner);
    }
}
