/*
 * Drives the game's tractor through named manoeuvres on a HandlingGround and holds the measured
 * figures against limits. Rig turns the short rig name into a subject, the ground runs the
 * manoeuvre and returns its measurements, and the switch picks the limits that belong to that row.
 * Results are written to the test output before they are asserted, so a failing row still shows
 * its figures. The second test runs the same stop solo and loaded and limits the difference
 * between the two.
 */
using Tarnwick.Game;
using Xunit.Abstractions;

namespace Tarnwick.Vehicles.Tests;

/// <summary>
/// The game's tractor driven with keys (pressed or not, the wheel ramped as keys ramp it) through
/// each manoeuvre of the handling ground, solo and with a loaded trailer: each row's goal.
/// </summary>
public class HandlingTests(ITestOutputHelper output)
{
    /// <summary>
    /// Any name but "solo" is read as tonnes with a one-letter suffix: "20t" loses its last
    /// character, parses as 20 and becomes a 20000 kg trailer. A name without a leading number
    /// makes the parse throw.
    /// </summary>
    private static HandlingSubject Rig(string rig) => rig switch
    {
        "solo" => HandlingSubject.For(rig, VehicleTemplates.TractorDescription),
        _ => HandlingSubject.For(rig, VehicleTemplates.TractorDescription, VehicleTemplates.SemiTrailerDescription, float.Parse(rig[..^1]) * 1000f),
    };

    /// <summary>
    /// The row text is the key of the switch below, so a new or renamed row needs a case label with
    /// exactly the same text; otherwise the default branch throws. Some limits depend on the rig as
    /// well, so a new load may need its own figures.
    /// </summary>
    [Theory]
    [InlineData("lane change, sensitivity 5", "solo")]
    [InlineData("lane change, sensitivity 5", "20t")]
    [InlineData("lane change, sensitivity 10", "solo")]
    [InlineData("lane change, sensitivity 10", "20t")]
    [InlineData("tap", "solo")]
    [InlineData("tap", "20t")]
    [InlineData("steady corner", "solo")]
    [InlineData("steady corner", "20t")]
    [InlineData("brake and steer", "solo")]
    [InlineData("brake and steer", "20t")]
    [InlineData("stop", "solo")]
    [InlineData("stop", "20t")]
    [InlineData("pull away", "20t")]
    [InlineData("pull away", "32t")]
    [InlineData("gears", "solo")]
    [InlineData("gears", "20t")]
    [InlineData("turning circle", "solo")]
    [InlineData("ring", "20t")]
    [InlineData("hitch stops", "20t")]
    [InlineData("coupling", "20t")]
    [InlineData("stop and reverse", "solo")]
    [InlineData("stop and reverse", "20t")]
    public void Each_manoeuvre_meets_its_goal(string row, string rig)
    {
        // A ground is built for each row and disposed with it, so no speed or hitch angle carries
        // over from one manoeuvre to the next.
        using var ground = new HandlingGround(Rig(rig));
        var loaded = rig != "solo";
        switch (row)
        {
            case "lane change, sensitivity 5":
            case "lane change, sensitivity 10":
                {
                    // Both labels share this block, and the sensitivity comes from the end of the
                    // row text: "10" gives 10, anything else gives 5.
                    var r = ground.LaneChange(row.EndsWith("10") ? 10f : 5f);
                    output.WriteLine($"{row}, {rig}: {r}");
                    Assert.True(r.PeakSlide < 3f, $"the rig slid {r.PeakSlide}°");
                    // The solo tractor has no hitch to judge, so its row ends with the slide
                    // check.
                    if (!loaded) break;
                    Assert.InRange(r.PeakHitch, 0f, 6f);
                    // A NaN fails this range too, because it sorts below 0.
                    Assert.InRange(r.SettleSeconds, 0f, 3f);
                    break;
                }
            case "tap":
                {
                    var r = ground.Tap();
                    output.WriteLine($"{row}, {rig}: {r}");
                    Assert.True(r.PeakSlide < 3f, $"the rig slid {r.PeakSlide}°");
                    if (loaded) Assert.InRange(r.PeakHitch, 0f, 6f);
                    break;
                }
            case "steady corner":
                {
                    var r = ground.SteadyCorner();
                    output.WriteLine($"{row}, {rig}: {r}");
                    // The steering, not the tyres, keeps a loaded rig under its roll limit.
                    Assert.InRange(r.SteadyG, 0.3f, loaded ? 0.42f : 0.5f);
                    // The steady figure has a floor of 0.3 g, so steering that is too timid fails
                    // as well. The peak has to stay under the same ceiling, which catches an
                    // overshoot on the way into the corner that the steady figure would hide.
                    Assert.True(r.PeakG < (loaded ? 0.42f : 0.5f));
                    break;
                }
            case "brake and steer":
                {
                    var r = ground.BrakeAndSteer();
                    output.WriteLine($"{row}, {rig}: {r}");
                    Assert.True(r.PeakSlide < 8f, $"the rig slid {r.PeakSlide}° (a spin or a jack-knife)");
                    if (loaded) Assert.True(r.PeakHitch < 60f, $"the hitch swung to {r.PeakHitch}°");
                    break;
                }
            case "stop":
                {
                    var r = ground.StopFromNinety();
                    output.WriteLine($"{row}, {rig}: {r}");
                    // From 90 km/h (25 m/s), 45 m means a mean deceleration of about 6.9 m/s² and
                    // 65 m about 4.8 m/s². Stopping too short is as much a failure as stopping too
                    // long.
                    Assert.InRange(r.Metres, 45f, 65f);
                    // A wheel may lock briefly, for up to five steps on end.
                    Assert.InRange(r.LongestLockSteps, 0, 5);
                    if (loaded) Assert.True(r.PeakHitch < 1f);
                    break;
                }
            case "pull away":
                {
                    var r = ground.PullAway();
                    output.WriteLine($"{row}, {rig}: {r}");
                    // The 20 t rig is judged by its time to sixty, too quick counting as wrong
                    // too, and by what it reaches after 60. The heavier one is judged only by what
                    // it reaches after 90.
                    if (rig == "20t")
                    {
                        Assert.InRange(r.ToSixty, 15f, 22f);
                        Assert.True(r.After60 >= 85f);
                    }
                    else Assert.True(r.After90 >= 80f);
                    break;
                }
            case "gears":
                {
                    var r = ground.Gears();
                    output.WriteLine($"{row}, {rig}: {r}");
                    Assert.Equal(0, r.LaunchDownshifts);
                    Assert.Equal(0, r.RedLineSteps);
                    Assert.InRange(r.ShiftsPerMinute, 0, 2);
                    break;
                }
            case "turning circle":
                {
                    var diameter = ground.TurningCircle();
                    output.WriteLine($"{row}, {rig}: {diameter:0.0} m");
                    Assert.InRange(diameter, 13f, 16f);
                    break;
                }
            case "ring":
                {
                    var r = ground.Ring();
                    output.WriteLine($"{row}, {rig}: {r}");
                    // The outer limit is a narrow band because the inner one depends on it: a rig
                    // that ran wide would cut in less and pass the next check too easily.
                    Assert.InRange(r.Outer, 12f, 12.6f);
                    Assert.True(r.Inner >= 5.3f, $"the trailer cut in to {r.Inner} m");
                    break;
                }
            case "hitch stops":
                {
                    var r = ground.HitchStops(coupledAt: 28f);
                    output.WriteLine($"{row}, {rig}: {r}");
                    // The 80° stops, from straight, both ways alike, though it coupled at 28°.
                    Assert.InRange(r.Right, 79f, 81.5f);
                    // The third argument is a float and so a tolerance of 1°, not a number of
                    // decimals. Both sides are given as positive sizes.
                    Assert.Equal(r.Right, r.Left, 1f);
                    break;
                }
            case "coupling":
                {
                    var r = ground.Coupling();
                    output.WriteLine($"{row}, {rig}: {r}");
                    // Checked first so that a rig that did not couple is reported as such, not as
                    // a jump.
                    Assert.False(float.IsNaN(r.Seconds), "it never coupled");
                    Assert.True(r.LargestStep < 0.03f, $"the kingpin jumped {r.LargestStep * 100f:0.0} cm in one step");
                    break;
                }
            case "stop and reverse":
                {
                    var r = ground.StopAndReverse();
                    output.WriteLine($"{row}, {rig}: {r}");
                    Assert.True(r.RolledBack < 0.01f, $"holding the brake it rolled back {r.RolledBack} m");
                    Assert.InRange(r.FreshPressSeconds, 0f, 0.5f);
                    break;
                }
            default:
                throw new ArgumentException($"no such row: {row}", nameof(row));
        }
    }

    [Fact]
    public void A_loaded_rig_stops_no_shorter_than_the_solo_tractor()
    {
        // Every tonne brakes alike (the trailer at the tractor's own deceleration), and the engine's
        // drag is shared by more of them: loaded is a little longer.
        using var solo = new HandlingGround(Rig("solo"));
        using var loaded = new HandlingGround(Rig("20t"));
        var a = solo.StopFromNinety().Metres;
        var b = loaded.StopFromNinety().Metres;
        output.WriteLine($"90→0: solo {a:0.0} m, 20 t trailer {b:0.0} m");
        // The lower bound of 0 is what the test's name claims; the upper one keeps the trailer
        // from adding more than 8 m.
        Assert.InRange(b - a, 0f, 8f);
    }
}
