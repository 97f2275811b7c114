namespace Tarnwick.Platform.Assets;

/// <summary>Where an asset request stands.</summary>
public enum AssetStatus
{
    /// <summary>Still loading or waiting for its turn.</summary>
    None = 0,
    Succeeded = 1,
    Failed = 2,
}
