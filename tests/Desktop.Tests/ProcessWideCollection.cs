namespace Tarnwick.Desktop.Tests;

/// <summary>Tests that use the process's own settings, stores or log (no runtime of their own): they run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "process-wide";
}
