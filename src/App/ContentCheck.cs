using Tarnwick.Game;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Localization;

namespace Tarnwick.App;

/// <summary>
/// Reads every authored file the game needs before anything starts, so a broken install stops
/// with one line that says which file, where in it and what to do, instead of failing later
/// inside a scene.
/// </summary>
internal static class ContentCheck
{
    /// <summary>The exit code of a run that stopped for its content.</summary>
    public const int ExitCode = 4;

    /// <summary>Throws <see cref="ContentFileException"/> for the first file that is missing or faulty. (The world is read, and checked, when the game registers.)</summary>
    public static void Run(ContentFolder folder)
    {
        if (!folder.Exists)
            throw new ContentFileException(ContentFolder.FolderName, "The game's content folder is missing.") { IsMissing = true };
        CatalogueFiles.LoadVehicles(folder.Path);
        CatalogueFiles.LoadPrices(folder.Path);
        CatalogueFiles.LoadUpgrades(folder.Path);
        TextLocalizer.Load(folder.Folder(TextLocalizer.FolderName).Path);
    }

    /// <summary>The one line a player sees: the fault and the fix.</summary>
    public static string Describe(ContentFileException error)
    {
        var fault = string.Join(' ', error.Message.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        return $"{fault} Fix: {FixFor(error)}";
    }

    private static string FixFor(ContentFileException error)
    {
        if (error.FileName == ContentFolder.FolderName)
            return "start the game from its own folder, where \"content\" ships beside it, or point --content-dir at a copy of that folder.";
        if (error.IsMissing)
            return $"put \"{error.FileName}\" back into the content folder; it ships with the game, so a fresh copy of the game has it.";
        var generated = error.FileName == Tarnwick.Pathfinding.WorldCatalogue.WorldFileName
            ? " (or rebuild it with \"dotnet run --project tools/WorldGen\")"
            : string.Empty;
        return $"correct that place in \"{error.FileName}\", or put back the copy that ships with the game{generated}.";
    }
}
