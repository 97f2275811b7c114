/*
 * Checks how an EventDispatcher passes raised events to its subscribers: call order, payload
 * values, and removal of handlers, either by a handler during the raise or in bulk for one
 * subscriber. The headless host is a field initializer, so it exists before the constructor
 * creates the GameObject that carries the dispatcher. The nested Tip is a one-shot subscriber
 * whose counter tells a test whether it was reached.
 */
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game.Tests.core;

public class EventDispatcherTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly EventDispatcher dispatcher;

    public EventDispatcherTests() => dispatcher = new GameObject("dispatcher").AddComponent<EventDispatcher>();

    public void Dispose() => host.Dispose();

    private sealed class Tip
    {
        private readonly EventDispatcher dispatcher;
        public int Shown;

        public Tip(EventDispatcher dispatcher)
        {
            this.dispatcher = dispatcher;
            // Subscribing happens on construction, so the point at which a test creates the Tip
            // sets its turn among the handlers.
            dispatcher.PlayerHasChoosenMissionEvent += ShowTip;
        }

        private void ShowTip()
        {
            Shown++;
            // The handler list changes here while the raise that called this method is still under
            // way.
            dispatcher.PlayerHasChoosenMissionEvent -= ShowTip;
        }
    }

    [Fact]
    public void A_tip_unsubscribing_itself_mid_raise_lets_the_other_mission_handlers_run()
    {
        var calls = new List<string>();
        var tip = new Tip(dispatcher);
        dispatcher.PlayerHasChoosenMissionEvent += () => calls.Add("BuildGraph");
        dispatcher.PlayerHasChoosenMissionEvent += () => calls.Add("ReturnAllCarsInPull");
        dispatcher.PlayerHasChoosenMissionEvent += () => calls.Add("Resume");
        dispatcher.PlayerHasChoosenMission();
        // The second raise proves the removal held: Shown stays at 1 while the three other
        // handlers add their names again, giving six entries.
        dispatcher.PlayerHasChoosenMission();
        Assert.Equal(1, tip.Shown);
        Assert.Equal(new[] { "BuildGraph", "ReturnAllCarsInPull", "Resume", "BuildGraph", "ReturnAllCarsInPull", "Resume" }, calls);
    }

    [Fact]
    public void Payload_events_deliver_their_values()
    {
        GameObject? spawned = null;
        var shown = new List<bool>();
        dispatcher.NewCarSpawnedEvent += car => spawned = car;
        dispatcher.MainMenuEnabledEvent += shown.Add;
        var truck = new GameObject("truck");
        dispatcher.NewCarSpawned(truck);
        dispatcher.MainMenuEnabled(true);
        dispatcher.MainMenuEnabled(false);
        Assert.Same(truck, spawned);
        Assert.Equal(new[] { true, false }, shown);
    }

    [Fact]
    public void Removing_all_subscriptions_of_a_subscriber_leaves_the_others()
    {
        var a = new Tip(dispatcher);
        var others = 0;
        dispatcher.PlayerHasChoosenMissionEvent += () => others++;
        // Removal goes by subscriber object. The counting lambda does not belong to the Tip, so it
        // stays and others reaches 1.
        dispatcher.RemoveAllSubscriptionsOf(a);
        dispatcher.PlayerHasChoosenMission();
        Assert.Equal(0, a.Shown);
        Assert.Equal(1, others);
        // Raising with no subscriber does nothing.
        dispatcher.PlayerDeliveredFreight();
    }
}
