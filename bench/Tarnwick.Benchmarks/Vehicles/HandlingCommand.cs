using System.Numerics;
using Tarnwick.Platform.Vehicles;

namespace Tarnwick.Benchmarks.Vehicles;

/// <summary>
/// Prints the handling table of the default rig: solo, with a 20 t and with a 32 t trailer (or
/// the ones named on the command line).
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
                _ when name.EndsWith('t') && float.TryParse(name[..^1], out var t) && t > 0f => t * 1000f,
                _ => throw new ArgumentException($"Unknown rig '{name}': use solo, 20t, 32t, …"),
            };
            var subject = new HandlingSubject(name,
                host =>
                {
                    if (!host.Templates.Contains(VehicleTemplates.Tractor)) VehicleTemplates.RegisterAll(host.Templates);
                    return host.Templates.Instantiate(VehicleTemplates.Tractor, Vector3.Zero, Quaternion.Identity).GetComponent<VehicleController>()!;
                },
                host => host.Templates.Instantiate(VehicleTemplates.SemiTrailer, new Vector3(0f, 0f, -40f), Quaternion.Identity).GetComponent<TrailerCoupling>()!,
                mass);
            using var ground = new HandlingGround(subject);
            reports.Add(ground.Measure());
        }
        Console.Write(HandlingReport.Table(reports));
    }
}
