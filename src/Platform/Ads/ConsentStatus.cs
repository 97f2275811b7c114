namespace Tarnwick.Platform.Ads;

/// <summary>The player's advertising consent as the consent manager reports it (stored as its number).</summary>
public enum ConsentStatus
{
    Unknown = 0,
    Required = 1,
    NotRequired = 2,
    Obtained = 3,
}
