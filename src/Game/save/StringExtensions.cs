using System.Collections.Concurrent;
using System.Reflection;

namespace Tarnwick.Utils;

public static class StringExtensions
{
    // Reflection once per member; the labels ask for these every time they refresh.
    private static readonly ConcurrentDictionary<Enum, string?> Cache = new();

    /// <summary>The <see cref="StringValueAttribute"/> text of an enumeration member, or null when it has none.</summary>
    public static string? GetStringValue(this Enum value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return Cache.GetOrAdd(value, static v =>
        {
            var name = Enum.GetName(v.GetType(), v);
            if (name is null) return null;
            var field = v.GetType().GetField(name, BindingFlags.Public | BindingFlags.Static);
            return field?.GetCustomAttribute<StringValueAttribute>()?.StringValue;
        });
    }
}
