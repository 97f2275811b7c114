using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Tests.Runtime;

public class GameEventTests
{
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
        Assert.False(e.Remove(new Subscriber(new List<string>(), "other").Handle));
        Assert.Equal(1, e.Count);
    }

    [Fact]
    public void A_throwing_handler_is_reported_and_the_others_still_run()
    {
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
}
