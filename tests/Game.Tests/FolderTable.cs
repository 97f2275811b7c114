namespace Tarnwick.Game.Tests;

/// <summary>
/// Which folder of the game may use which. Each folder lists the folders it builds on directly;
/// it may use everything those may use as well. Nothing lists <c>autoplay</c>: only the app and
/// the tests drive it.
/// </summary>
public static class FolderTable
{
    public static readonly IReadOnlyDictionary<string, string[]> Direct = new Dictionary<string, string[]>
    {
        ["core"] = [],
        ["save"] = ["core"],
        // The world's anchors carry navigation nodes and the path controller asks the city route
        // planner; the planner and the segment graph walk the world's cities and anchors.
        ["world"] = ["save", "navigation"],
        ["navigation"] = ["save", "world"],
        ["templates"] = ["world", "navigation"],
        ["vehicle"] = ["templates"],
        ["traffic"] = ["vehicle"],
        // The delivery results screen offers a rewarded video and the rate prompt.
        ["missions"] = ["vehicle", "ads"],
        ["hud"] = ["traffic", "missions"],
        ["garage"] = ["hud"],
        // The delivery results pay the doubled reward through the reward-video button and open the rate prompt.
        ["menu"] = ["hud", "ads"],
        ["tutorial"] = ["hud"],
        // Advertising and the store links stand on the saved data alone, so the screens that offer them can use them.
        ["ads"] = ["save"],
        // The composition root, the scene builders and the game and level-time controllers, which hold all of the above.
        ["scenes"] = ["garage", "menu", "tutorial", "ads"],
        // The auto player plays the whole game: it finds the screens and the truck through the game controller.
        ["autoplay"] = ["scenes"],
    };

    /// <summary>Every folder each folder may use, directly or through the folders it builds on.</summary>
    public static readonly IReadOnlyDictionary<string, HashSet<string>> Allowed = Close(Direct);

    private static Dictionary<string, HashSet<string>> Close(IReadOnlyDictionary<string, string[]> direct)
    {
        var closed = new Dictionary<string, HashSet<string>>();
        foreach (var folder in direct.Keys)
        {
            var reach = new HashSet<string>();
            var stack = new Stack<string>(direct[folder]);
            while (stack.TryPop(out var next))
            {
                if (!direct.ContainsKey(next)) throw new InvalidOperationException($"'{folder}' builds on '{next}', which the table does not list.");
                if (next != folder && reach.Add(next)) foreach (var below in direct[next]) stack.Push(below);
            }
            closed[folder] = reach;
        }
        return closed;
    }

    /// <summary>Each reference the table does not allow, as "file → type (folder)", plus files in folders it does not know.</summary>
    public static IReadOnlyList<string> Violations(IEnumerable<string> files, IEnumerable<FolderReference> references)
    {
        var found = new List<string>();
        foreach (var file in files)
        {
            var slash = file.IndexOf('/');
            var folder = slash < 0 ? string.Empty : file[..slash];
            if (!Allowed.ContainsKey(folder)) found.Add($"{file} → is in folder '{folder}', which the folder table does not list");
        }
        foreach (var r in references)
        {
            if (Allowed.TryGetValue(r.FromFolder, out var allowed) && !allowed.Contains(r.ToFolder))
                found.Add($"{r.File} → {r.Type} ({r.ToFolder}/): {r.FromFolder}/ may not use {r.ToFolder}/");
        }
        return found;
    }
}
