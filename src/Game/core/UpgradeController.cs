using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>
/// The upgrade shop's class-wide notification, declared here so that the truck and the garage can
/// hear it without depending on the shop: raised after every purchase with the money left. Each
/// runtime keeps its own subscribers.
/// </summary>
public static class UpgradeController
{
    public static event Action<int> Upgraded
    {
        add => Handlers.Add(value);
        remove => Handlers.Remove(value);
    }

    public static void RaiseUpgraded(int money) => Handlers.Raise(money);

    private static readonly ClassEvent<int> Handlers = new();
}
