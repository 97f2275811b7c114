/*
 * Carries the thrower's message; handlers of InvalidOperationException catch it too.
 */
namespace Tarnwick.Platform.Runtime;

public sealed class ObjectDestroyedException : InvalidOperationException
{
    public ObjectDestroyedException(string message) : base(message) { }
}
