/*
 * Holds the figures measured for one rig and lays several such records side by side as a Markdown
 * table. Table first sets up its rows, pairing a label with a function that turns one report into
 * cell text, then walks them and runs the function for each report. The small formatters at the
 * bottom round a figure, add its unit and show NaN as a dash. Apart from the coupling step, which
 * is scaled from metres to centimetres, nothing is converted, so figures must arrive in the units
 * their rows print.
 */
using System.Globalization;
using System.Text;

namespace Tarnwick.Vehicles;

/// <summary>The handling ground's figures for one rig, and the table they are read in.</summary>
public sealed record HandlingReport(
    string Name,
    (float PeakHitch, float SettleSeconds, float PeakSlide, float PeakG) LaneChange5,
    (float PeakHitch, float SettleSeconds, float PeakSlide, float PeakG) LaneChange10,
    (float PeakHitch, float PeakSlide, float PeakG) Tap,
    (float SteadyG, float PeakG, float PeakHitch) SteadyCorner,
    (float PeakSlide, float PeakHitch, float Turned) BrakeAndSteer,
    (float Metres, float Seconds, int LongestLockSteps, float PeakHitch) Stop,
    (float ToSixty, float After60, float After90) PullAway,
    (int LaunchDownshifts, int RedLineSteps, int ShiftsPerMinute) Gears,
    float TurningCircle,
    (float Outer, float Inner) Ring,
    (float Right, float Left) HitchStops,
    (float LargestStep, float Seconds) Coupling,
    (float RolledBack, float FreshPressSeconds) StopAndReverse)
{
    /// <summary>One row per manoeuvre, one column per rig.</summary>
    public static string Table(IReadOnlyList<HandlingReport> reports)
    {
        // A new manoeuvre needs one entry here; the loops below pick it up. The order of figures
        // in a cell has to match the order named in its label, as nothing else ties the two
        // together. A LaneChange5 of 12.34, 1.5, 3 and 0.35 reads "12.3° / 1.5 s / 3.0° / 0.35 g".
        // A NaN LargestStep replaces the whole coupling cell with one dash.
        var rows = new (string Measure, Func<HandlingReport, string> Cell)[]
        {
            ("lane change 90 km/h, D 0.5 s + A 0.5 s, sens 5: hitch peak / settle < 1° after / axle slide / peak g",
                r => $"{Deg(r.LaneChange5.PeakHitch)} / {Sec(r.LaneChange5.SettleSeconds)} / {Deg(r.LaneChange5.PeakSlide)} / {G(r.LaneChange5.PeakG)}"),
            ("lane change as above, sens 10",
                r => $"{Deg(r.LaneChange10.PeakHitch)} / {Sec(r.LaneChange10.SettleSeconds)} / {Deg(r.LaneChange10.PeakSlide)} / {G(r.LaneChange10.PeakG)}"),
            ("D tap 0.6 s at 90: hitch peak / axle slide / peak g",
                r => $"{Deg(r.Tap.PeakHitch)} / {Deg(r.Tap.PeakSlide)} / {G(r.Tap.PeakG)}"),
            ("D held at 90: steady g / peak g / hitch peak",
                r => $"{G(r.SteadyCorner.SteadyG)} / {G(r.SteadyCorner.PeakG)} / {Deg(r.SteadyCorner.PeakHitch)}"),
            ("S + D from 90: axle slide peak / hitch peak / heading turned",
                r => $"{Deg(r.BrakeAndSteer.PeakSlide)} / {Deg(r.BrakeAndSteer.PeakHitch)} / {Deg(r.BrakeAndSteer.Turned)}"),
            ("90→0 straight: distance / time / longest wheel lock / hitch peak",
                r => $"{M(r.Stop.Metres)} / {Sec(r.Stop.Seconds)} / {r.Stop.LongestLockSteps} steps / {Deg(r.Stop.PeakHitch)}"),
            ("W held: 0→60 km/h / speed after 60 s / after 90 s",
                r => $"{Sec(r.PullAway.ToSixty)} / {Kmh(r.PullAway.After60)} / {Kmh(r.PullAway.After90)}"),
            ("launch to 80: down-shifts / steps at the red line; holding 60 by tapping W: shifts a minute",
                r => $"{r.Gears.LaunchDownshifts} / {r.Gears.RedLineSteps} / {r.Gears.ShiftsPerMinute}"),
            ("turning circle at full lock, kerb to kerb (solo)", r => M(r.TurningCircle)),
            ("ring: outer front corner on 12.5 m: largest / smallest radius swept",
                r => $"{M(r.Ring.Outer)} / {M(r.Ring.Inner)}"),
            ("hitch stops reached, coupled at 28°: right / left, from straight",
                r => $"{Deg(r.HitchStops.Right)} / {Deg(r.HitchStops.Left)}"),
            ("coupling from 3 m: largest kingpin move in one step / coupled after",
                r => float.IsNaN(r.Coupling.LargestStep) ? "—" : $"{r.Coupling.LargestStep * 100f:0.0} cm / {Sec(r.Coupling.Seconds)}"),
            ("S held through a stop from 90: rolled back in 3 s / fresh press of S: reverse after",
                r => $"{M(r.StopAndReverse.RolledBack)} / {Sec(r.StopAndReverse.FreshPressSeconds)}"),
        };
        var text = new StringBuilder();
        text.Append("| measure |");
        // The row loop walks the same list in the same order, which keeps a figure under its rig.
        // Names go in unescaped and must not hold a "|", which would start another column.
        foreach (var r in reports) text.Append(' ').Append(r.Name).Append(" |");
        text.AppendLine();
        // Markdown needs this line to have as many cells as the header: one for the label plus one
        // per rig, so two rigs give "|---|---|---|".
        text.Append("|---|");
        foreach (var _ in reports) text.Append("---|");
        text.AppendLine();
        foreach (var (measure, cell) in rows)
        {
            text.Append("| ").Append(measure).Append(" |");
            foreach (var r in reports) text.Append(' ').Append(cell(r)).Append(" |");
            text.AppendLine();
        }
        return text.ToString();
    }

    /// <summary>
    /// Only NaN counts as no figure; zero prints as "0.0°". The invariant culture keeps the decimal
    /// separator a dot whatever the machine's locale.
    /// </summary>
    private static string Deg(float v) => float.IsNaN(v) ? "—" : v.ToString("0.0", CultureInfo.InvariantCulture) + "°";
    private static string Sec(float v) => float.IsNaN(v) ? "—" : v.ToString("0.0", CultureInfo.InvariantCulture) + " s";
    private static string M(float v) => float.IsNaN(v) ? "—" : v.ToString("0.0", CultureInfo.InvariantCulture) + " m";
    /// <summary>
    /// Two decimals, since one would show 0.38 and 0.42 both as 0.4.
    /// </summary>
    private static string G(float v) => float.IsNaN(v) ? "—" : v.ToString("0.00", CultureInfo.InvariantCulture) + " g";
    private static string Kmh(float v) => float.IsNaN(v) ? "—" : v.ToString("0.0", CultureInfo.InvariantCulture) + " km/h";
}
