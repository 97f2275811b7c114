using System.Globalization;
using System.Text;
using Tarnwick.Pathfinding;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game.Tests.World;

/// <summary>How a build spreads over frames, what it gives back of the one before and when, and that nothing of the old one leaks into the new.</summary>
public class WorldRebuildTests
{
    private static Pathfinding.Path[] LongestHaul(WorldRig rig) => rig.Catalogue.LongestHaul(3).Roads!;

    /// <summary>Every piece with its pose, every collider with its shape, and every lane link of the built world, as text.</summary>
    private static string Fingerprint(WorldRig rig)
    {
        var text = new StringBuilder();
        var names = new Dictionary<Node, string>(ReferenceEqualityComparer.Instance);
        var anchors = rig.Instantiator.SegmentAnchors;
        for (var a = 0; a < anchors.Count; a++)
        {
            foreach (var node in anchors[a].pathNodes) names[node] = $"{a}:{node.GameObject.Name}";
        }
        for (var a = 0; a < anchors.Count; a++)
        {
            var anchor = anchors[a];
            text.Append(CultureInfo.InvariantCulture, $"{a} {anchor.GameObject.Name} {anchor.Transform.Position} {anchor.Transform.Rotation} ")
                .Append(CultureInfo.InvariantCulture, $"next {anchor.nextSegment?.GameObject.Name} point {anchor.characteristicPoint?.GameObject.Name}\n");
            foreach (var node in anchor.pathNodes)
            {
                text.Append(CultureInfo.InvariantCulture, $"  {names[node]} {node.Position} {node.specialRole} ->");
                foreach (var output in node.outputNodes) text.Append(' ').Append(names.TryGetValue(output, out var n) ? n : "?" + output.GameObject.Name);
                text.Append('\n');
            }
            foreach (var collider in anchor.GameObject.GetComponentsInChildren<Collider>(includeInactive: true))
            {
                text.Append(CultureInfo.InvariantCulture, $"  {collider.GetType().Name} {collider.GameObject.Name} {collider.Transform.Position} layer {collider.GameObject.Layer} trigger {collider.IsTrigger} ");
                text.Append(collider switch
                {
                    SphereCollider s => s.Radius.ToString(CultureInfo.InvariantCulture),
                    BoxCollider b => b.Size.ToString(),
                    _ => string.Empty,
                }).Append('\n');
            }
        }
        foreach (var border in rig.Instantiator.bordersList) text.Append(CultureInfo.InvariantCulture, $"border {border.Transform.Position} {border.Transform.Rotation}\n");
        text.Append(CultureInfo.InvariantCulture, $"goal {rig.Instantiator.TargetPosition}; static colliders {ObjectCount.StaticColliders(rig.Runtime)}; objects {rig.CountObjects()}");
        return text.ToString();
    }

    [Fact]
    public void A_haul_built_again_after_other_builds_is_the_same_world_to_the_last_lane_link()
    {
        using var rig = new WorldRig();
        var haul = LongestHaul(rig);
        rig.Run(rig.Controller.InstantiatePath(haul));
        var first = Fingerprint(rig);

        // In between: another road over one of the same cities, and a city on its own.
        rig.Run(rig.Controller.InstantiatePath([haul[1]]));
        rig.Run(rig.Controller.InstantiateCity(haul[0].city1));
        rig.Run(rig.Controller.InstantiatePath(haul));
        Assert.Equal(first, Fingerprint(rig));
    }

    [Fact]
    public void A_build_gives_the_old_world_back_a_few_pieces_a_frame_before_it_creates_anything()
    {
        using var rig = new WorldRig();
        var haul = LongestHaul(rig);
        rig.Run(rig.Controller.InstantiatePath(haul));
        var objectsBuilt = rig.CountObjects();
        var old = rig.Instantiator.pathComponents.SelectMany(pc => pc.prefabComponents).ToList();
        Assert.True(old.Count > PathInstantiator.PiecesReleasedPerFrame * 2, "the haul should take several frames to give back");
        var oldScenes = rig.Runtime.Scenes.Scenes.Where(s => haul.Any(r => r.city1.name == s.Name || r.city2.name == s.Name)).ToList();

        var loader = AssetLoader.Current;
        var task = rig.Controller.InstantiatePath(haul);
        var alive = old.Count;
        var framesReleasing = 0;
        for (var frame = 0; frame < 2_000 && !task.IsCompleted; frame++)
        {
            loader.WaitForPreparations();
            rig.Frame();
            var now = old.Count(p => !p.IsDestroyed);
            Assert.InRange(alive - now, 0, PathInstantiator.PiecesReleasedPerFrame);
            if (now > 0) framesReleasing++;
            // Nothing new is made while any of the old world stands.
            if (now > 0 || oldScenes.Any(s => s.IsLoaded)) Assert.Equal(now, loader.TrackedInstanceCount);
            alive = now;
        }
        Assert.True(task.IsCompletedSuccessfully, task.Exception?.ToString());
        Assert.True(framesReleasing >= 2);
        Assert.All(oldScenes, s => Assert.False(s.IsLoaded));
        Assert.Equal(objectsBuilt, rig.CountObjects());
        Assert.Equal(old.Count, loader.TrackedInstanceCount);
    }

    [Fact]
    public void The_cities_of_a_haul_complete_their_loads_one_a_frame_in_frames_the_loader_left_free()
    {
        using var rig = new WorldRig();
        var haul = LongestHaul(rig);
        var cities = haul.SelectMany(r => new[] { r.city1.name, r.city2.name }).Distinct().ToList();
        Assert.True(cities.Count >= 3);
        var loadedIn = new Dictionary<string, int>();
        // A city's wake-up is a frame's worth of work of its own: never on top of the loader's creations.
        var createdAlongside = new Dictionary<string, int>();
        var loader = AssetLoader.Current;
        // Pieces spread over many frames, so the cities would finish among them.
        loader.CreationsPerFrame = 1;
        var task = rig.Controller.InstantiatePath(haul);
        for (var frame = 0; frame < 2_000 && !task.IsCompleted; frame++)
        {
            loader.WaitForPreparations();
            rig.Frame();
            foreach (var scene in rig.Runtime.Scenes.Scenes)
            {
                if (scene.IsLoaded && cities.Contains(scene.Name) && loadedIn.TryAdd(scene.Name, frame)) createdAlongside[scene.Name] = loader.LastFrameCreations;
            }
        }
        Assert.True(task.IsCompletedSuccessfully, task.Exception?.ToString());
        Assert.Equal(cities.Count, loadedIn.Count);
        Assert.Equal(cities.Count, loadedIn.Values.Distinct().Count());
        Assert.All(createdAlongside, c => Assert.Equal(0, c.Value));
    }

    [Fact]
    public void Building_the_longest_haul_again_allocates_less_than_its_budget()
    {
        using var rig = new WorldRig();
        var haul = LongestHaul(rig);
        rig.Run(rig.Controller.InstantiatePath(haul));
        rig.Run(rig.Controller.InstantiatePath(haul));
        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.Run(rig.Controller.InstantiatePath(haul));
        var megabytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (1024.0 * 1024.0);
        // About 4.4 MB today, most of it the objects, colliders and lane nodes that make the world (3.7 MB
        // before the curves' rails became solid and the art was cut into cells a camera can cull, 4.7 MB
        // before the cuts); the budget leaves room for a little more world, not for a per-object waste.
        Assert.True(megabytes < 4.75, $"Rebuilding the longest haul allocated {megabytes:0.00} MB.");
    }
}
