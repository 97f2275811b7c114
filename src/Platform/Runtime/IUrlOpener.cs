namespace Tarnwick.Platform.Runtime;

/// <summary>Opens a web address with the system; the application checks the address before it gets here.</summary>
public interface IUrlOpener
{
    /// <summary>Opens an absolute http(s) address; false when the system could not.</summary>
    bool Open(Uri address);
}
