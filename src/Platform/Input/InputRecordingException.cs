namespace Tarnwick.Platform.Input;

/// <summary>A recording file that cannot be played: not one of ours, from a newer format, cut short or damaged. The message is one line for the player.</summary>
public sealed class InputRecordingException(string message, Exception? inner = null) : Exception(message, inner);
