using System.Reflection;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>
/// The game's composition root: registers every scene, object template, pool and picture address
/// of the game on a runtime, by running each <see cref="IGameRegistration"/> of the game assembly in
/// order. The app and the tests call it; registering twice on one runtime fails loudly.
/// </summary>
public static class GameScenes
{
    private static readonly Type[] RegistrationTypes = Discover();

    /// <summary>Registers the game on <paramref name="runtime"/>, with the shipped world unless a catalogue is given.</summary>
    public static void Register(GameRuntime runtime, WorldCatalogue? world = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        // A test's own (or already loaded) world takes the place of the shipped one.
        if (world is not null) runtime.SetService(world);
        foreach (var type in RegistrationTypes) ((IGameRegistration)Activator.CreateInstance(type)!).Register(runtime);
    }

    private static Type[] Discover()
    {
        var found = new List<(int Order, Type Type)>();
        foreach (var type in typeof(GameScenes).Assembly.GetTypes())
        {
            if (type.IsAbstract || type.IsInterface || !typeof(IGameRegistration).IsAssignableFrom(type)) continue;
            if (type.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) is null)
                throw new InvalidOperationException($"Game registration {type.Name} needs a public constructor without parameters.");
            found.Add((((IGameRegistration)Activator.CreateInstance(type)!).Order, type));
        }
        return found.OrderBy(r => r.Order).ThenBy(r => r.Type.FullName, StringComparer.Ordinal).Select(r => r.Type).ToArray();
    }
}
