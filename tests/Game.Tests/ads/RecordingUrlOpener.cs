using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game.Tests.ads;

/// <summary>Keeps the addresses the game asked the system to open.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public bool Open(Uri address)
    {
        Opened.Add(address.AbsoluteUri);
        return true;
    }
}
