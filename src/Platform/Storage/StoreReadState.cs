namespace Tarnwick.Platform.Storage;

/// <summary>What reading one store file found.</summary>
internal enum StoreReadState
{
    Missing,
    Good,
    Bad,
}
