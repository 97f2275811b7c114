/*
 * Checks when trigger contacts begin and end, and which objects are told. Row and Sweep send a
 * mover past three posts; the other tests arrange a single pair. ContactLog components record
 * events as text such as "enter:post0", and the tests compare those entries in order. Contacts are
 * found while stepping, so most tests move something, call Steps and then read the logs, whereas
 * switching an object or collider off has to report its exit without a step.
 */
using System.Numerics;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Tests.Physics;

public class TriggerTests : PhysicsFixture
{
    /// <summary>
    /// Posts are 1 wide and so is the mover, so it touches each one for 2 m of travel and is clear
    /// for 3 m before the next. That makes each exit come before the following enter.
    /// </summary>
    private static readonly float[] Posts = { 5f, 10f, 15f };

    /// <summary>
    /// The posts get no body and stay static; the mover gets one, kinematic or dynamic. Both sides
    /// carry a log so that each can be checked.
    /// </summary>
    private (Rigidbody Mover, ContactLog MoverLog, ContactLog[] PostLogs) Row(bool moverTrigger, bool postsTrigger, bool kinematic)
    {
        var logs = new ContactLog[Posts.Length];
        for (var i = 0; i < Posts.Length; i++)
        {
            logs[i] = Box("post" + i, new Vector3(Posts[i], 0f, 0f), Vector3.One, postsTrigger).AddComponent<ContactLog>();
        }
        var go = Sphere("mover", Vector3.Zero, 0.5f, moverTrigger);
        var rb = Body(go, kinematic: kinematic);
        return (rb, go.AddComponent<ContactLog>(), logs);
    }

    /// <summary>
    /// Both ways of moving cover 0.25 m per step, since 12.5 m/s · 0.02 s = 0.25. After 80 steps
    /// the mover is at x = 20, clear of the last post, which it leaves at 16.
    /// </summary>
    private void Sweep(Rigidbody mover, bool kinematic)
    {
        if (!kinematic) mover.Velocity = new Vector3(12.5f, 0f, 0f);
        for (var i = 1; i <= 80; i++)
        {
            if (kinematic) mover.Transform.Position = new Vector3(0.25f * i, 0f, 0f);
            Steps(1);
        }
    }

    [Theory]
    [InlineData(true, true, true)]    // a trigger carried by a kinematic body sweeps static triggers
    [InlineData(true, true, false)]   // the same carried by a dynamic body
    [InlineData(false, true, false)]  // a solid body drives through static triggers
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]   // a moving trigger passes static solid posts
    public void Each_crossing_reports_one_enter_and_one_exit_on_both_sides(bool moverTrigger, bool postsTrigger, bool kinematic)
    {
        var (mover, moverLog, posts) = Row(moverTrigger, postsTrigger, kinematic);
        Sweep(mover, kinematic);

        Assert.Equal(new[] { "enter:post0", "exit:post0", "enter:post1", "exit:post1", "enter:post2", "exit:post2" }, moverLog.Entries);
        foreach (var log in posts) Assert.Equal(new[] { "enter:mover", "exit:mover" }, log.Entries);
        // Meeting triggers must not slow or deflect the mover.
        Assert.InRange(mover.Transform.Position.X, 19.9f, 20.1f);
        // No pair may stay on record once its exit has been reported.
        Assert.Equal(0, World.TriggerPairCount);
    }

    [Fact]
    public void Solid_colliders_without_a_trigger_report_no_trigger_events()
    {
        // The mover is kinematic, so it passes through the solid posts and really does overlap
        // them; the logs must stay empty all the same.
        var (mover, moverLog, posts) = Row(moverTrigger: false, postsTrigger: false, kinematic: true);
        Sweep(mover, kinematic: true);
        Assert.Empty(moverLog.Entries);
        Assert.All(posts, p => Assert.Empty(p.Entries));
    }

    [Fact]
    public void Static_triggers_moved_by_code_do_not_sense_each_other_and_the_log_says_what_to_do()
    {
        var sink = new Tarnwick.Platform.Diagnostics.MemoryLogSink();
        // The log is static and outlives the test, so the sink is removed in the finally block
        // even when an assertion throws.
        Tarnwick.Platform.Diagnostics.Log.AddSink(sink);
        try
        {
            var post = Box("post", new Vector3(5f, 0f, 0f), Vector3.One, trigger: true).AddComponent<ContactLog>();
            var moving = Sphere("loose probe", Vector3.Zero, 0.5f, trigger: true);
            for (var i = 1; i <= 40; i++)
            {
                // The path runs from 0 to 10 straight through the post at 5, so the lack of events
                // is not for want of an overlap. Neither object has a body.
                moving.Transform.Position = new Vector3(0.25f * i, 0f, 0f);
                Steps(1);
            }
            Assert.Empty(post.Entries);
            Assert.Contains(sink.Entries, e => e.Message.Contains("'loose probe'") && e.Message.Contains("kinematic Rigidbody"));
        }
        finally
        {
            Tarnwick.Platform.Diagnostics.Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void A_static_trigger_moved_by_code_inside_a_probe_stays_in_and_leaves_when_moved_out()
    {
        var probe = Sphere("probe", Vector3.Zero, 5f, trigger: true);
        Body(probe, kinematic: true);
        var probeLog = probe.AddComponent<ContactLog>();
        var node = Sphere("node", new Vector3(2f, 0f, 0f), 0.5f, trigger: true);
        Steps(2);
        // The node is still well inside the probe's radius of 5. The move must not show up as an
        // exit followed by a second enter.
        node.Transform.Position = new Vector3(3f, 0f, 0f);
        Steps(2);
        Assert.Equal(new[] { "enter:node" }, probeLog.Entries);
        node.Transform.Position = new Vector3(30f, 0f, 0f);
        Steps(1);
        Assert.Equal(new[] { "enter:node", "exit:node" }, probeLog.Entries);
    }

    /// <summary>
    /// Names which side is switched off and how: the whole object through SetActive, or just its
    /// collider through Enabled.
    /// </summary>
    public enum Toggle { PostObject, PostCollider, MoverObject, MoverCollider }

    [Theory]
    [InlineData(Toggle.PostObject)]
    [InlineData(Toggle.PostCollider)]
    [InlineData(Toggle.MoverObject)]
    [InlineData(Toggle.MoverCollider)]
    public void Switching_off_ends_the_contact_at_once_and_switching_on_reports_it_again(Toggle what)
    {
        var post = Box("post", Vector3.Zero, Vector3.One, trigger: true);
        var postLog = post.AddComponent<ContactLog>();
        var mover = Sphere("mover", new Vector3(0.3f, 0f, 0f), 0.5f, trigger: true);
        Body(mover, kinematic: true);
        var moverLog = mover.AddComponent<ContactLog>();
        Steps(2);

        // The side that stays on is the one that hears about it.
        var (toggled, watcher, other) = what switch
        {
            Toggle.PostObject or Toggle.PostCollider => (post, moverLog, "post"),
            _ => (mover, postLog, "mover"),
        };
        void Set(bool on)
        {
            if (what is Toggle.PostObject or Toggle.MoverObject) toggled.SetActive(on);
            else toggled.GetComponent<Collider>()!.Enabled = on;
        }

        Assert.Equal(new[] { "enter:" + other }, watcher.Entries);
        Set(false);
        // No step has run since the switch, so the exit has to be raised by switching off itself.
        Assert.Equal(new[] { "enter:" + other, "exit:" + other }, watcher.Entries);
        Steps(3);
        Set(true);
        Steps(1);
        Assert.Equal(new[] { "enter:" + other, "exit:" + other, "enter:" + other }, watcher.Entries);
        // Further steps with the pair still overlapping must not repeat the enter, so the count
        // stays at 3.
        Steps(3);
        Assert.Equal(3, watcher.Entries.Count);
    }

    [Fact]
    public void Exit_on_switch_off_comes_while_the_leaving_object_can_still_be_inspected()
    {
        var node = Box("node", Vector3.Zero, Vector3.One, trigger: true);
        node.AddComponent<NodeMark>();
        var probe = Sphere("probe", Vector3.Zero, 2f, trigger: true);
        Body(probe, kinematic: true);
        var seen = new List<NodeMark?>();
        // The test keeps its own reference to the list, so it can read afterwards what the
        // callback saw.
        probe.AddComponent<ExitWatcher>().Seen = seen;
        Steps(1);
        EngineObject.Destroy(node);
        Steps(1);
        Assert.Single(seen);
        // A mark that is not null shows that the node's components could still be looked up during
        // the exit callback, although the node was being destroyed.
        Assert.NotNull(seen[0]);
    }

    [Fact]
    public void A_trigger_on_a_child_reports_to_the_child_and_to_the_body_object()
    {
        var truck = new GameObject("truck");
        var rb = Body(truck, kinematic: true);
        var truckLog = truck.AddComponent<ContactLog>();
        // The probe sits 3 m to the side of the truck, in line with the node at z = 3. The truck
        // has no collider of its own, so what its log receives comes through the body.
        var probe = Sphere("probe", new Vector3(0f, 0f, 3f), 1f, trigger: true, parent: truck.Transform);
        var probeLog = probe.AddComponent<ContactLog>();
        Box("node", new Vector3(10f, 0f, 3f), Vector3.One, trigger: true);
        Steps(1);
        for (var i = 1; i <= 40; i++)
        {
            truck.Transform.Position = new Vector3(0.5f * i, 0f, 0f);
            Steps(1);
        }
        Assert.Same(rb, probe.GetComponent<Collider>()!.AttachedRigidbody);
        Assert.Equal(new[] { "enter:node", "exit:node" }, probeLog.Entries);
        Assert.Equal(new[] { "enter:node", "exit:node" }, truckLog.Entries);
    }

    /// <summary>
    /// The second row repeats the first without the ignore rules, showing that they cause the
    /// silence. The third covers a layer ignoring itself, and the fourth a pair that the rules
    /// leave alone.
    /// </summary>
    [Theory]
    [InlineData(8, 9, true, 0)]
    [InlineData(8, 9, false, 1)]
    [InlineData(8, 8, true, 0)]
    [InlineData(8, 10, true, 1)]
    public void The_layer_matrix_decides_which_triggers_sense(int moverLayer, int postLayer, bool ignore89And88, int expectedEnters)
    {
        if (ignore89And88)
        {
            World.IgnoreLayerCollision(8, 9);
            World.IgnoreLayerCollision(8, 8);
        }
        var post = Box("post", new Vector3(2f, 0f, 0f), Vector3.One, trigger: true, layer: postLayer).AddComponent<ContactLog>();
        var mover = Sphere("mover", Vector3.Zero, 0.5f, trigger: true, layer: moverLayer);
        Body(mover, kinematic: true);
        for (var i = 1; i <= 20; i++)
        {
            // The mover goes from 0 to 4 past a post at 2, which it touches between x = 1 and 3,
            // so a sensed crossing gives both an enter and an exit.
            mover.Transform.Position = new Vector3(0.2f * i, 0f, 0f);
            Steps(1);
        }
        Assert.Equal(expectedEnters, post.Count("enter:mover"));
        Assert.Equal(expectedEnters, post.Count("exit:mover"));
    }

    [Fact]
    public void Moving_an_object_to_an_ignored_layer_ends_its_trigger_contacts()
    {
        World.IgnoreLayerCollision(8, 9);
        var post = Box("post", Vector3.Zero, Vector3.One, trigger: true, layer: 9).AddComponent<ContactLog>();
        var mover = Sphere("mover", Vector3.Zero, 0.5f, trigger: true);
        Body(mover, kinematic: true);
        Steps(1);
        // The mover began on layer 0, which senses layer 9. Nothing moves here, so the exit can
        // come only from the layer change, picked up by the next step.
        mover.Layer = 8;
        Steps(1);
        Assert.Equal(new[] { "enter:mover", "exit:mover" }, post.Entries);
    }

    /// <summary>
    /// Carries no data; finding it on an object is the whole test.
    /// </summary>
    public class NodeMark : Behaviour
    {
    }

    public class ExitWatcher : Behaviour
    {
        public List<NodeMark?> Seen { get; set; } = new();

        /// <summary>
        /// The lookup happens inside the callback, and a failed one is stored as null, so the test
        /// can tell "no exit" from "exit without the component".
        /// </summary>
        public override void OnTriggerExit(Collider other) => Seen.Add(other.GetComponent<NodeMark>());
    }
}
