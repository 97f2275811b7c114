/*
 * Builds and releases real roads through a rig and checks that nothing stays behind, by two
 * independent measures. A census of live counts is compared with a baseline taken before the first
 * build, and weak references show whether built pieces and colliders can be collected. The
 * references must be taken while a road stands, and collection is checked only after that road has
 * been replaced or released.
 */
using System.Runtime.CompilerServices;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game.Tests.World;

public class WorldBuildStressTests
{
    /// <summary>
    /// Being a record struct it compares by value, so one equality assert covers all five counts
    /// and a failure prints them.
    /// </summary>
    private readonly record struct Census(int Objects, int Colliders, int StaticColliders, int Bodies, int Tracked);

    private static Census Take(WorldRig rig) => new(
        rig.CountObjects(),
        ObjectCount.Colliders(rig.Runtime),
        ObjectCount.StaticColliders(rig.Runtime),
        ObjectCount.Bodies(rig.Runtime),
        AssetLoader.Current.TrackedInstanceCount);

    // Kept out of the test's own frame, so nothing on its stack holds the pieces.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference> WeakRefsToBuilt(WorldRig rig)
    {
        var refs = new List<WeakReference>();
        foreach (var pc in rig.Instantiator.pathComponents)
        {
            foreach (var piece in pc.prefabComponents)
            {
                refs.Add(new WeakReference(piece));
                // Inactive children are included, so a collider that is switched off but still
                // held is caught too.
                foreach (var c in piece.GetComponentsInChildren<Collider>(includeInactive: true)) refs.Add(new WeakReference(c));
            }
        }
        return refs;
    }

    private static void Release(WorldRig rig)
    {
        rig.Instantiator.ReleaseAllData();
        // The counts are read only after a few frames, which gives work deferred by the release
        // time to finish.
        rig.Frames(3);
    }

    private static int Alive(List<WeakReference> refs)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection reclaims objects that were reachable only from finalizable ones
        // and so outlived the first.
        GC.Collect();
        return refs.Count(r => r.IsAlive);
    }

    [Fact]
    public void Fifty_builds_and_releases_leave_nothing_behind()
    {
        using var rig = new WorldRig();
        string[] roads = ["Tver-Yaroslavl", "Moscow-Yaroslavl"];
        rig.Frames(2);
        var baseline = Take(rig);
        var refs = new List<WeakReference>();
        for (var i = 0; i < 50; i++)
        {
            rig.Run(rig.Controller.InstantiatePath([rig.Road(roads[i % 2])]));
            // Guards against an empty build, which would match the baseline trivially.
            if (i == 0) Assert.True(Take(rig).Colliders > baseline.Colliders + 100, "a road brings its colliders");
            refs.AddRange(WeakRefsToBuilt(rig));
            Release(rig);
            Assert.Equal(baseline, Take(rig));
        }
        // Without enough references, zero survivors would prove nothing.
        Assert.True(refs.Count > 500);
        Assert.Equal(0, Alive(refs));
    }

    [Fact]
    public void A_build_started_while_another_loads_waits_for_it_and_neither_leaks()
    {
        using var rig = new WorldRig();
        var log = new MemoryLogSink();
        Log.AddSink(log);
        rig.Frames(2);
        var baseline = Take(rig);
        var first = rig.Controller.InstantiatePath([rig.Road("Tver-Yaroslavl")]);
        rig.Frames(2);
        // The overlap is the point of the test: if loading ever finishes within two frames, this
        // fails instead of letting the test pass without a wait.
        Assert.False(first.IsCompleted, "the first build should still be loading");
        var second = rig.Controller.InstantiatePath([rig.Road("Moscow-Yaroslavl")]);
        // No frame runs between the call and this check, so the second build must log its wait
        // before it first yields.
        Assert.Contains(log.Lines, l => l.Contains("waits for the build still loading", StringComparison.Ordinal));

        rig.Run(first);
        var firstRefs = WeakRefsToBuilt(rig);
        Assert.NotEmpty(firstRefs);
        rig.Run(second);
        rig.Frames(3);

        var built = Assert.Single(rig.Instantiator.pathComponents);
        Assert.Equal("Moscow-Yaroslavl", built.path!.name);
        Assert.True(rig.Controller.PathLoaded);
        Assert.DoesNotContain(rig.Runtime.Scenes.Scenes, s => s.Name == "Tver");
        // Checked while the second road still stands, so replacing a road must itself let go of
        // the old pieces.
        Assert.Equal(0, Alive(firstRefs));

        Release(rig);
        Assert.Equal(baseline, Take(rig));
    }
}
