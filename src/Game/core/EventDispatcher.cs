/*
 * Gives senders and listeners of the driving scene one object to meet at, so neither needs a
 * reference to the other. Each moment is built from a private GameEvent field, a public event
 * whose accessors forward to that field, and a method that raises it. Two moments carry a value, a
 * GameObject or a bool, and the rest only signal. No state is kept here besides the subscriptions,
 * and no moment triggers another. A subscriber leaves either one handler at a time with -= or
 * everywhere at once through RemoveAllSubscriptionsOf.
 */
using Tarnwick.Platform.Runtime;

/// <summary>
/// The event hub of the driving scene: one multicast notification per game moment. Subscribe
/// with += and -=; each event is raised by the operation of the same name without "Event".
/// </summary>
public sealed class EventDispatcher : Behaviour
{
    /// <summary>
    /// Readonly, so the instance that accepts a handler is the same one later raised and swept. A
    /// new moment needs its field, event and raising method here, plus a line in
    /// RemoveAllSubscriptionsOf.
    /// </summary>
    private readonly GameEvent playerEnteredMissionTrigger = new();
    private readonly GameEvent playerHasChoosenMission = new();
    private readonly GameEvent playerExitedMissionMenuWithoutMission = new();
    private readonly GameEvent playerFinishedMission = new();
    private readonly GameEvent playerFinishedMissionAfterCityLoaded = new();
    private readonly GameEvent playerDeliveredFreight = new();
    private readonly GameEvent<GameObject> newCarSpawned = new();
    private readonly GameEvent playerAttachedTrailer = new();
    private readonly GameEvent startCityInstantiated = new();
    private readonly GameEvent<bool> mainMenuEnabled = new();
    private readonly GameEvent playerSelectedNewTruck = new();

    /// <summary>
    /// With accessors written out, the event can only stand left of += or -=, even inside this
    /// class; raising has to go through the field.
    /// </summary>
    public event Action PlayerEnteredMissionTriggerEvent
    {
        add => playerEnteredMissionTrigger.Add(value);
        remove => playerEnteredMissionTrigger.Remove(value);
    }

    public event Action PlayerHasChoosenMissionEvent
    {
        add => playerHasChoosenMission.Add(value);
        remove => playerHasChoosenMission.Remove(value);
    }

    public event Action PlayerExitedMissionMenuWithoutMissionEvent
    {
        add => playerExitedMissionMenuWithoutMission.Add(value);
        remove => playerExitedMissionMenuWithoutMission.Remove(value);
    }

    public event Action PlayerFinishedMissionEvent
    {
        add => playerFinishedMission.Add(value);
        remove => playerFinishedMission.Remove(value);
    }

    public event Action PlayerFinishedMissionAfterCityLoadedEvent
    {
        add => playerFinishedMissionAfterCityLoaded.Add(value);
        remove => playerFinishedMissionAfterCityLoaded.Remove(value);
    }

    public event Action PlayerDeliveredFreightEvent
    {
        add => playerDeliveredFreight.Add(value);
        remove => playerDeliveredFreight.Remove(value);
    }

    /// <summary>
    /// Handlers must take a GameObject, the one handed to NewCarSpawned.
    /// </summary>
    public event Action<GameObject> NewCarSpawnedEvent
    {
        add => newCarSpawned.Add(value);
        remove => newCarSpawned.Remove(value);
    }

    public event Action PlayerAttachedTrailerEvent
    {
        add => playerAttachedTrailer.Add(value);
        remove => playerAttachedTrailer.Remove(value);
    }

    public event Action StartCityInstantiatedEvent
    {
        add => startCityInstantiated.Add(value);
        remove => startCityInstantiated.Remove(value);
    }

    public event Action<bool> MainMenuEnabledEvent
    {
        add => mainMenuEnabled.Add(value);
        remove => mainMenuEnabled.Remove(value);
    }

    public event Action PlayerSelectedNewTruckEvent
    {
        add => playerSelectedNewTruck.Add(value);
        remove => playerSelectedNewTruck.Remove(value);
    }

    public void PlayerEnteredMissionTrigger() => playerEnteredMissionTrigger.Raise();

    public void PlayerHasChoosenMission() => playerHasChoosenMission.Raise();

    public void PlayerExitedMissionMenuWithoutMission() => playerExitedMissionMenuWithoutMission.Raise();

    /// <summary>
    /// Raises this moment alone; PlayerFinishedMissionAfterCityLoaded is a separate call that the
    /// sender has to make itself.
    /// </summary>
    public void PlayerFinishedMission() => playerFinishedMission.Raise();

    public void PlayerFinishedMissionAfterCityLoaded() => playerFinishedMissionAfterCityLoaded.Raise();

    public void PlayerDeliveredFreight() => playerDeliveredFreight.Raise();

    public void NewCarSpawned(GameObject playerNewCar) => newCarSpawned.Raise(playerNewCar);

    public void PlayerAttachedTrailer() => playerAttachedTrailer.Raise();

    public void StartCityInstantiated() => startCityInstantiated.Raise();

    /// <summary>
    /// Passes the flag on without comparing it to an earlier one, so a repeated value is raised
    /// again.
    /// </summary>
    public void MainMenuEnabled(bool v) => mainMenuEnabled.Raise(v);

    public void PlayerSelectedNewTruck() => playerSelectedNewTruck.Raise();

    /// <summary>Drops every subscription that belongs to a subscriber (used when it is destroyed before the dispatcher).</summary>
    public void RemoveAllSubscriptionsOf(object subscriber)
    {
        // Works by subscriber rather than by handler, so the caller need not know which events it
        // joined: an object listening to newCarSpawned and mainMenuEnabled is dropped from both in
        // one call. A field left out of this list would keep its handlers after the sweep.
        playerEnteredMissionTrigger.RemoveAllOf(subscriber);
        playerHasChoosenMission.RemoveAllOf(subscriber);
        playerExitedMissionMenuWithoutMission.RemoveAllOf(subscriber);
        playerFinishedMission.RemoveAllOf(subscriber);
        playerFinishedMissionAfterCityLoaded.RemoveAllOf(subscriber);
        playerDeliveredFreight.RemoveAllOf(subscriber);
        newCarSpawned.RemoveAllOf(subscriber);
        playerAttachedTrailer.RemoveAllOf(subscriber);
        startCityInstantiated.RemoveAllOf(subscriber);
        mainMenuEnabled.RemoveAllOf(subscriber);
        playerSelectedNewTruck.RemoveAllOf(subscriber);
    }
}
