using Tarnwick.Platform.Storage;

namespace Tarnwick.Platform.Tests.Storage;

/// <summary>
/// The helper process of the crash test: saves a profile over and over, each generation a
/// different complete content, and prints the number of every generation once it is on disk.
/// </summary>
public static class SaveCrashChild
{
    public const string Mode = "--save-crash-child";
    public const string FileName = "Profile.bin";
    public const int Keys = 2000;

    public static int Run(string folder, TextWriter output)
    {
        var store = new KeyValueFile(folder, FileName);
        store.Load();
        var generation = store.GetInt("generation", 0);
        output.WriteLine("ready");
        output.Flush();
        while (true)
        {
            generation++;
            Fill(store, generation);
            if (!store.Save()) return 1;
            output.WriteLine(generation);
            output.Flush();
        }
    }

    public static void Fill(KeyValueFile store, int generation)
    {
        store.SetInt("generation", generation);
        for (var i = 0; i < Keys; i++) store.SetInt("CarInfo" + i + "fuel", generation * 31 + i);
        store.SetString("note", new string((char)('a' + generation % 26), 5000 + generation % 97));
    }

    /// <summary>True when the store holds exactly what <see cref="Fill"/> wrote for its generation.</summary>
    public static bool IsComplete(KeyValueFile store, out int generation)
    {
        generation = store.GetInt("generation", -1);
        if (store.Count != Keys + 2) return false;
        for (var i = 0; i < Keys; i++)
        {
            if (store.GetInt("CarInfo" + i + "fuel", -1) != generation * 31 + i) return false;
        }
        return store.GetString("note", "") == new string((char)('a' + generation % 26), 5000 + generation % 97);
    }
}
