using Tarnwick.Platform.Tests.Storage;

namespace Tarnwick.Platform.Tests;

/// <summary>
/// Entry point of the test assembly when it is started as a helper process (the test runner
/// never calls it). The crash tests start it to have something to kill.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == SaveCrashChild.Mode) return SaveCrashChild.Run(args[1], Console.Out);
        Console.Error.WriteLine($"This is a test assembly; run it with 'dotnet test', or as '{SaveCrashChild.Mode} <folder>'.");
        return 2;
    }
}
