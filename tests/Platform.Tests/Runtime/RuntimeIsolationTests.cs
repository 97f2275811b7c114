/*
 * Checks that settings which look global, such as preferences, saves, quality, screen, audio,
 * layers, theme and log, belong to the current runtime. One test runs two runtimes on two threads:
 * each calls Play, which writes values derived from its id, meets the other at a barrier, runs
 * frames and reads everything back into a Seen record. The main thread then compares both records
 * and looks at the values outside any runtime. The other test switches between two runtimes on one
 * thread.
 */
using Tarnwick.Platform.Audio;
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.Storage;
using Tarnwick.Platform.UI;

namespace Tarnwick.Platform.Tests.Runtime;

public class RuntimeIsolationTests
{
    /// <summary>
    /// Holds what a runtime read back as plain values, so it can be checked on the main thread
    /// after the runtime is disposed.
    /// </summary>
    private sealed record Seen(string ConfigDirectory, int Quality, int SteeringSetting, int Money, bool MoneyFileLoaded,
        int Width, float Volume, bool Paused, int NamedLayer, float Spacing, string[] Logged, int Draws);

    /// <summary>Sets everything one runtime may change, waits until the other has too, steps, then reads it all back.</summary>
    private static Seen Play(int id, string folder, Barrier bothSet)
    {
        // The id is also the random seed, so the first draw must equal that of new Random(id).
        using var host = new HeadlessHost(seed: id);
        DataPaths.Current = new DataPaths(folder, Path.Combine(folder, "config"));
        Preferences.SetInt("steeringSensitivity", 10 * id);
        Preferences.Save();
        SaveStore.Initialize(SaveStore.DefaultFileName);
        SaveStore.SetInt("money", 1000 * id);
        SaveStore.SaveToDisk();
        QualitySettings.SetQualityLevel(id);
        Screen.SetSize(800 + id, 600);
        AudioListener.Volume = 0.1f * id;
        AudioListener.Pause = id == 2;
        LayerMask.SetLayerName(20 + id, "own" + id);
        UITheme.Current = new UITheme { Spacing = id };
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        // Both runtimes use the same key, so if the record of used keys were shared, one of them
        // would lose its line.
        Log.Once(LogLevel.Warning, "shared-key", "once from " + id);
        var draws = host.Runtime.Random.Next();

        // Neither runtime goes on until both have written their values, so a shared setting would
        // already be overwritten when it is read.
        bothSet.SignalAndWait();
        host.RunFrames(5);
        Log.Info("frame work of " + id);
        // The second meeting keeps either side from reading back and shutting down while the other
        // is still running frames.
        bothSet.SignalAndWait();

        Preferences.Reset();
        // Opens the store again after SaveToDisk; Loaded shows that this runtime's own file was
        // found in its folder.
        var reopened = SaveStore.Initialize(SaveStore.DefaultFileName);
        // The layer field packs two lookups into one number: its own layer plus 100 times the
        // other's. For id 1 that is 21 - 100 = -79, but 21 + 2200 = 2221 if the other's name were
        // visible.
        return new Seen(DataPaths.Current.ConfigDirectory, QualitySettings.Level, Preferences.GetInt("steeringSensitivity"),
            SaveStore.GetInt("money", 0), reopened == StoreLoadResult.Loaded, Screen.Width,
            AudioListener.Volume, AudioListener.Pause, LayerMask.NameToLayer("own" + id) + LayerMask.NameToLayer("own" + (3 - id)) * 100,
            UITheme.Current.Spacing, sink.Lines.ToArray(), draws);
    }

    [Fact]
    public void Two_runtimes_on_two_threads_keep_their_own_settings_saves_screen_audio_layers_theme_and_log()
    {
        using var folder1 = new TempDataFolder();
        using var folder2 = new TempDataFolder();
        // Taken before the threads start, to show afterwards that neither runtime changed the
        // level outside them.
        var processLevel = QualitySettings.Level;
        using var bothSet = new Barrier(2);
        // Three slots let ids 1 and 2 serve as indexes; slot 0 stays null.
        var seen = new Seen?[3];
        Exception? failure = null;
        var threads = new[] { (1, folder1.Path), (2, folder2.Path) }.Select(p => new Thread(() =>
        {
            try { seen[p.Item1] = Play(p.Item1, p.Item2, bothSet); }
            catch (Exception e)
            {
                failure = e;
                // A thread that fails leaves the barrier, or the other would wait for it until the
                // join times out.
                bothSet.RemoveParticipant();
            }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromMinutes(1)), "a runtime thread hung");
        // Checked before the records are read, because a failed thread leaves its slot null.
        Assert.Null(failure);

        for (var id = 1; id <= 2; id++)
        {
            var s = seen[id]!;
            var folder = id == 1 ? folder1.Path : folder2.Path;
            Assert.Equal(Path.Combine(folder, "config"), s.ConfigDirectory);
            Assert.Equal((id, 10 * id, 1000 * id, true), (s.Quality, s.SteeringSetting, s.Money, s.MoneyFileLoaded));
            Assert.Equal((800 + id, 0.1f * id, id == 2), (s.Width, s.Volume, s.Paused));
            // Its own layer is named (20 + id), the other's is not (-1 → -100).
            Assert.Equal(20 + id - 100, s.NamedLayer);
            Assert.Equal(id, s.Spacing);
            Assert.Equal(new[] { "once from " + id, "frame work of " + id }, s.Logged);
            Assert.Equal(new Random(id).Next(), s.Draws);
        }
        // The process outside both runtimes saw none of it.
        Assert.False(GameRuntime.HasCurrent);
        Assert.Equal(processLevel, QualitySettings.Level);
        Assert.Equal(-1, LayerMask.NameToLayer("own1"));
    }

    [Fact]
    public void Interleaved_runtimes_on_one_thread_see_their_own_save_store()
    {
        using var a = new HeadlessHost();
        SaveStore.SetInt("money", 1);
        using var b = new HeadlessHost();
        // Creating b made it current, and its store has no "money" yet, so the default comes back.
        Assert.Equal(0, SaveStore.GetInt("money", 0));
        SaveStore.SetInt("money", 2);
        // Stepping a host makes its runtime current again, so the next read sees a's value without
        // a MakeCurrent call.
        a.Step();
        Assert.Equal(1, SaveStore.GetInt("money", 0));
        b.Runtime.MakeCurrent();
        Assert.Equal(2, SaveStore.GetInt("money", 0));
    }
}
