/*
 * Checks the start-up log lines that StartupTimeline makes from a process start and a clock. Most
 * tests pass in both, so the times in the texts are exact; the last one reads the timeline of the
 * running process. Begin gives the opening line, and Mark records a milestone, logs it and returns
 * its text.
 */
using Tarnwick.Platform.Diagnostics;

namespace Tarnwick.Platform.Tests.Diagnostics;

/// <summary>
/// The shared collection keeps these tests from running in parallel with others in it, since Log
/// and its sinks belong to the whole process.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public class StartupTimelineTests
{
    private static readonly DateTime Start = new(2026, 3, 14, 9, 26, 53, 589);

    /// <summary>
    /// A class, so the lambda given to the timeline sees each later change of Now.
    /// </summary>
    private sealed class Clock
    {
        public DateTime Now = Start;
    }

    [Fact]
    public void The_first_line_gives_the_process_start_and_milestones_count_from_it_once_each()
    {
        var clock = new Clock { Now = Start.AddSeconds(0.31) };
        var timeline = new StartupTimeline(Start, () => clock.Now);

        Assert.Equal("Tarnwick Haul 0.1.0 starting: process started 2026-03-14 09:26:53.589, 0.31 s ago", timeline.Begin("Tarnwick Haul 0.1.0"));

        clock.Now = Start.AddSeconds(0.843);
        Assert.Equal("first menu frame after 0.84 s", timeline.Mark("first menu frame"));
        clock.Now = Start.AddSeconds(2.5);
        // A repeated milestone returns null and keeps its first time, so SecondsAt still gives
        // 0.843, unrounded, and not 2.5.
        Assert.Null(timeline.Mark("first menu frame"));
        Assert.Equal(0.843, timeline.SecondsAt("first menu frame")!.Value, 3);

        timeline.Mark("start pressed");
        clock.Now = Start.AddSeconds(3.16);
        // Start pressed was marked at 2.5 s, hence 3.16 - 2.5 = 0.66.
        Assert.Equal("first driving frame after 3.16 s, 0.66 s after start pressed", timeline.Mark("first driving frame", since: "start pressed"));
        // A milestone that was never reached is left out rather than taken as zero.
        Assert.Equal("garage open after 3.16 s", timeline.Mark("garage open", since: "garage pressed"));
    }

    [Fact]
    public void Milestones_reach_the_log()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            new StartupTimeline(Start, () => Start.AddSeconds(1.2)).Mark("window open");
            Assert.Contains("window open after 1.20 s", sink.Lines);
        }
        finally
        {
            // Removed even when the assertion fails, or the sink would go on collecting lines from
            // later tests.
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void The_process_timeline_starts_when_the_process_did()
    {
        var timeline = StartupTimeline.Process;
        Assert.InRange(timeline.ProcessStart, DateTime.Now.AddHours(-12), DateTime.Now);
        Assert.True(timeline.SecondsSinceStart > 0);
    }
}
