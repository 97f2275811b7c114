using Tarnwick.Game;
using Tarnwick.Vehicles;

namespace Tarnwick.Benchmarks.Vehicles;

/// <summary>
/// Prints the handling table of the game's tractor: solo, with a 20 t and with a 32 t trailer (or
/// the rigs named on the command line: solo, or a trailer mass such as 26t). "--truck KEY" measures a
/// catalogue truck instead ("--truck all" each of them in turn).
/// </summary>
public static class HandlingCommand
{
    /// <summary>Fuel burnt per minute at this consumption rate and mean RPM (RPM / 10 000 × rate per second).</summary>
    public static float BurnPerMinute(float meanRpm, float rate) => meanRpm / 10000f * rate * 60f;

    /// <summary>
    /// For each catalogue truck with a 20 t trailer: the mean RPM of a long haul (pull away, then
    /// 85 km/h), the fuel it burns per minute at the base rate and how many 13-minute hauls a full
    /// catalogue tank lasts.
    /// </summary>
    public static void Fuel(IReadOnlyList<Truck> catalogue)
    {
        Console.WriteLine("| truck | tank | mean RPM | fuel / min | minutes on a tank | 13-min hauls on a tank |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var truck in CatalogueTrucks.All)
        {
            var entry = catalogue.FirstOrDefault(t => string.Equals(t.asset, truck.Asset, StringComparison.Ordinal));
            var subject = HandlingSubject.For(truck.Key, truck.Description, VehicleTemplates.SemiTrailerDescription, 20000f);
            using var ground = new HandlingGround(subject);
            var rpm = ground.MeanRpmCruising(85f, 13f * 60f);
            var perMinute = BurnPerMinute(rpm, 0.15f);
            var tank = entry?.fuelTankCapacity ?? float.NaN;
            Console.WriteLine(FormattableString.Invariant($"| {truck.Key} | {tank:0} | {rpm:0} | {perMinute:0.00} | {tank / perMinute:0} | {tank / perMinute / 13f:0.0} |"));
        }
    }

    public static void Run(string[] args)
    {
        var trucks = new List<(string Name, VehicleDescription Description)>();
        var rigs = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] != "--truck") { rigs.Add(args[i]); continue; }
            if (++i >= args.Length) throw new ArgumentException("--truck needs a catalogue key or all.");
            if (args[i] == "all") trucks.AddRange(CatalogueTrucks.All.Select(t => (t.Key, t.Description)));
            else
            {
                var truck = CatalogueTrucks.Find(args[i]) ?? throw new ArgumentException($"No catalogue truck '{args[i]}'.");
                trucks.Add((truck.Key, truck.Description));
            }
        }
        if (trucks.Count == 0) trucks.Add(("tractor", VehicleTemplates.TractorDescription));
        if (rigs.Count == 0) rigs.AddRange(["solo", "20t", "32t"]);
        foreach (var (truckName, description) in trucks)
        {
            var reports = new List<HandlingReport>();
            foreach (var name in rigs)
            {
                var mass = name switch
                {
                    "solo" => 0f,
                    _ when name.EndsWith('t') && float.TryParse(name[..^1], System.Globalization.CultureInfo.InvariantCulture, out var t) && t > 0f => t * 1000f,
                    _ => throw new ArgumentException($"Unknown rig '{name}': use solo or a trailer mass such as 20t."),
                };
                var subject = HandlingSubject.For(name, description, mass > 0f ? VehicleTemplates.SemiTrailerDescription : null, mass);
                using var ground = new HandlingGround(subject);
                reports.Add(ground.Measure());
            }
            if (trucks.Count > 1) Console.WriteLine($"## {truckName}");
            Console.Write(HandlingReport.Table(reports));
        }
    }
}
