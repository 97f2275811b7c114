namespace Tarnwick.Utils;

/// <summary>A text attached to an enumeration member (for example its localization key).</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = false)]
public sealed class StringValueAttribute : Attribute
{
    public StringValueAttribute(string value) => StringValue = value;

    public string StringValue { get; }
}
