namespace Tarnwick.Game.Tests;

/// <summary>
/// Long runs that count the bytes their own thread allocates: they run alone, since first uses of
/// shared caches and type initialisers land on whichever thread gets there first.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "allocation";
}
