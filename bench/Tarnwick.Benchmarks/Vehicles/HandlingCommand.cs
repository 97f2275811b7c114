using Tarnwick.Game;
using Tarnwick.Vehicles;

namespace Tarnwick.Benchmarks.Vehicles;

/// <summary>
/// Prints the handling table of the game's tractor: solo, with a 20 t and with a 32 t trailer (or
/// the rigs named on the command line: solo, or a trailer mass such as 26t).
/// </summary>
public static class HandlingCommand
{
    public static void Run(string[] args)
    {
        var wanted = args.Length == 0 ? ["solo", "20t", "32t"] : args;
        var reports = new List<HandlingReport>();
        foreach (var name in wanted)
        {
            var mass = name switch
            {
                "solo" => 0f,
                _ when name.EndsWith('t') && float.TryParse(name[..^1], System.Globalization.CultureInfo.InvariantCulture, out var t) && t > 0f => t * 1000f,
                _ => throw new ArgumentException($"Unknown rig '{name}': use solo or a trailer mass such as 20t."),
            };
            var subject = HandlingSubject.For(name, VehicleTemplates.TractorDescription, mass > 0f ? VehicleTemplates.SemiTrailerDescription : null, mass);
            using var ground = new HandlingGround(subject);
            reports.Add(ground.Measure());
        }
        Console.Write(HandlingReport.Table(reports));
    }
}
