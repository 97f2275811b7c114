/*
 * Checks the subscription rules of GameEvent, GameEvent<T> and ClassEvent<T>: call order, removal,
 * changes during a raise, faults and destroyed subscribers. The plain list tests need no runtime
 * and record calls in a string log through Subscriber. Tests that involve engine objects or error
 * reporting create their own HeadlessHost and step it, since a destroyed object only goes away at
 * the end of a frame. Listener counts calls for those tests.
 */
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Tests.Runtime;

public class GameEventTests
{
    /// <summary>
    /// Writes its id into a log shared with the other subscribers, so the order of calls across
    /// them can be compared.
    /// </summary>
    private sealed class Subscriber
    {
        private readonly List<string> log;
        private readonly string id;

        public Subscriber(List<string> log, string id)
        {
            this.log = log;
            this.id = id;
        }

        public GameEvent? Source { get; set; }

        public void Handle() => log.Add(id);

        public void HandleAndLeave()
        {
            log.Add(id);
            // Source must be set before this handler is raised. The method group makes a new
            // delegate, which matches the subscribed one by target and method.
            Source!.Remove(HandleAndLeave);
        }
    }

    [Fact]
    public void Raise_calls_handlers_in_subscription_order_and_a_pair_subscribed_twice_runs_twice()
    {
        var log = new List<string>();
        var e = new GameEvent();
        var a = new Subscriber(log, "a");
        var b = new Subscriber(log, "b");
        e.Add(a.Handle);
        e.Add(b.Handle);
        e.Add(a.Handle);
        e.Raise();
        Assert.Equal(new[] { "a", "b", "a" }, log);

        log.Clear();
        e.Remove(a.Handle); // the most recent (a, Handle) goes
        e.Raise();
        Assert.Equal(new[] { "a", "b" }, log);
    }

    [Fact]
    public void Handler_removing_itself_mid_raise_lets_the_rest_run_and_is_gone_next_time()
    {
        var log = new List<string>();
        var e = new GameEvent();
        var tip = new Subscriber(log, "tip") { Source = e };
        var nav = new Subscriber(log, "nav");
        var time = new Subscriber(log, "time");
        e.Add(tip.HandleAndLeave);
        e.Add(nav.Handle);
        e.Add(time.Handle);
        e.Raise();
        // The first handler leaves the list while it is being walked; a list that shifted in place
        // could skip "nav" here.
        Assert.Equal(new[] { "tip", "nav", "time" }, log);
        log.Clear();
        e.Raise();
        Assert.Equal(new[] { "nav", "time" }, log);
    }

    [Fact]
    public void Handlers_added_during_a_raise_run_from_the_next_raise()
    {
        var log = new List<string>();
        var e = new GameEvent<int>();
        var late = new Subscriber(log, "late");
        e.Add(v =>
        {
            log.Add("first" + v);
            // Each raise adds one more late handler. The first raise only adds; the second runs
            // the one from the first and adds another, which is not heard, so "late" appears once.
            e.Add(_ => late.Handle());
        });
        e.Raise(1);
        Assert.Equal(new[] { "first1" }, log);
        e.Raise(2);
        Assert.Equal(new[] { "first1", "first2", "late" }, log);
    }

    [Fact]
    public void Raising_without_subscribers_and_removing_an_unknown_handler_do_nothing()
    {
        var e = new GameEvent();
        e.Raise();
        var s = new Subscriber(new List<string>(), "s");
        Assert.False(e.Remove(s.Handle));
        e.Add(s.Handle);
        // The method is the same but the target is another object, so it does not match and the
        // count stays at 1.
        Assert.False(e.Remove(new Subscriber(new List<string>(), "other").Handle));
        Assert.Equal(1, e.Count);
    }

    [Fact]
    public void A_throwing_handler_is_reported_and_the_others_still_run()
    {
        // With throwing turned off, the fault goes to the runtime's UnhandledException event and
        // does not surface from Raise.
        using var host = new HeadlessHost { ThrowOnGameException = false };
        var reported = 0;
        host.Runtime.UnhandledException += (_, _) => reported++;
        var ran = false;
        var e = new GameEvent();
        e.Add(() => throw new InvalidOperationException("handler fault"));
        e.Add(() => ran = true);
        e.Raise();
        Assert.True(ran);
        Assert.Equal(1, reported);
    }

    /// <summary>
    /// Both handlers add to one counter, so Heard is the total over the plain and the
    /// value-carrying event.
    /// </summary>
    private sealed class Listener : Behaviour
    {
        public int Heard;

        public void Hear() => Heard++;

        public void HearValue(int _) => Heard++;
    }

    /// <summary>
    /// Names what gets destroyed: the behaviour itself, the object that holds it, or that object's
    /// parent, which takes the child down with it.
    /// </summary>
    public enum Gone { Behaviour, ItsObject, ItsParent }

    [Theory]
    [InlineData(Gone.Behaviour)]
    [InlineData(Gone.ItsObject)]
    [InlineData(Gone.ItsParent)]
    public void A_destroyed_subscriber_is_called_until_its_frame_ends_and_never_after(Gone what)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        var listener = child.AddComponent<Listener>();
        var plain = new GameEvent();
        var withValue = new GameEvent<int>();
        var onObject = new GameEvent<bool>();
        plain.Add(listener.Hear);
        withValue.Add(listener.HearValue);
        onObject.Add(child.SetActive);
        var lambdaCalls = 0;
        // This handler's target is not an engine object, so it must outlive the listener and show
        // that the event still calls the others.
        plain.Add(() => lambdaCalls++);

        EngineObject.Destroy(what switch { Gone.Behaviour => listener, Gone.ItsObject => child, _ => parent });
        plain.Raise();
        withValue.Raise(1);
        // One call from each of the two events: the destroy has been asked for, but the frame has
        // not ended yet.
        Assert.Equal(2, listener.Heard);
        host.Step();

        plain.Raise();
        withValue.Raise(2);
        onObject.Raise(false);  // would throw on a destroyed object if it were called
        Assert.Equal(2, listener.Heard);
        // The lambda ran in both raises of the plain event, before and after the step.
        Assert.Equal(2, lambdaCalls);
        if (what != Gone.Behaviour) Assert.True(child.IsDestroyed);
        // The next change of the list leaves the destroyed subscriber out.
        plain.Add(() => { });
        // Hear, the lambda and the new empty handler would make 3; with the destroyed listener's
        // Hear dropped, 2 remain.
        Assert.Equal(2, plain.Count);
    }

    [Fact]
    public void Raising_past_destroyed_subscribers_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var e = new GameEvent<int>();
        for (var i = 0; i < 8; i++) e.Add(new GameObject("l" + i).AddComponent<Listener>().HearValue);
        foreach (var l in EngineObject.FindObjectsOfType<Listener>()) EngineObject.Destroy(l.GameObject);
        host.Step();
        // One raise before measuring keeps any first-call work out of the count, so the 100 raises
        // that follow must allocate nothing.
        e.Raise(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) e.Raise(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Static and so shared by both runtimes in the test; the subscriber list it uses depends on
    /// which runtime is current at the call.
    /// </summary>
    private static readonly ClassEvent<int> ClassWide = new();

    [Fact]
    public void A_class_wide_event_keeps_one_list_per_runtime_and_drops_destroyed_subscribers()
    {
        using var first = new HeadlessHost();
        var a = new GameObject("a").AddComponent<Listener>();
        ClassWide.Add(a.HearValue);
        // Creating the second host makes its runtime current, so b is subscribed in a different
        // list from a.
        using var second = new HeadlessHost();
        var b = new GameObject("b").AddComponent<Listener>();
        ClassWide.Add(b.HearValue);

        ClassWide.Raise(1);
        // The second runtime is current, so only b hears this raise.
        Assert.Equal((0, 1), (a.Heard, b.Heard));
        first.Runtime.MakeCurrent();
        ClassWide.Raise(1);
        Assert.Equal((1, 1), (a.Heard, b.Heard));

        EngineObject.Destroy(a);
        first.Step();
        // The first runtime is still current and its frame has ended, so a's count must stay at 1.
        ClassWide.Raise(1);
        Assert.Equal(1, a.Heard);
    }
}
