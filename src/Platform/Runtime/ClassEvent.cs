namespace Tarnwick.Platform.Runtime;

/// <summary>
/// A notification of a class rather than of one instance (held in a static field), with the rules
/// of <see cref="GameEvent"/>. Each runtime has its own subscriber list, so a runtime never calls
/// into another's objects.
/// </summary>
public sealed class ClassEvent
{
    private readonly RuntimeLocal<GameEvent> local = new(static _ => new GameEvent());

    public int Count => local.Value.Count;

    public void Add(Action handler) => local.Value.Add(handler);

    public bool Remove(Action handler) => local.Value.Remove(handler);

    public int RemoveAllOf(object subscriber) => local.Value.RemoveAllOf(subscriber);

    public void Raise() => local.Value.Raise();
}

/// <summary>A class-wide notification with one payload; see <see cref="ClassEvent"/>.</summary>
public sealed class ClassEvent<T>
{
    private readonly RuntimeLocal<GameEvent<T>> local = new(static _ => new GameEvent<T>());

    public int Count => local.Value.Count;

    public void Add(Action<T> handler) => local.Value.Add(handler);

    public bool Remove(Action<T> handler) => local.Value.Remove(handler);

    public int RemoveAllOf(object subscriber) => local.Value.RemoveAllOf(subscriber);

    public void Raise(T value) => local.Value.Raise(value);
}
