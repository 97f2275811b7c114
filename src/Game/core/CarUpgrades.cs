using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>
/// The per-truck upgrade panel's class-wide notification, raised after every per-truck purchase;
/// declared here so that the truck hears it without depending on the garage. Per runtime.
/// </summary>
public static class CarUpgrades
{
    public static event Action Upgraded
    {
        add => Handlers.Add(value);
        remove => Handlers.Remove(value);
    }

    public static void RaiseUpgraded() => Handlers.Raise();

    private static readonly ClassEvent Handlers = new();
}
