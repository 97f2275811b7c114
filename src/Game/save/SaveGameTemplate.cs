using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.Storage;

namespace Tarnwick.Game;

/// <summary>
/// The object that carries the catalogue and the saved progress: <see cref="Data"/> first (the
/// saved data walks its trucks and trailers when it wakes), then <see cref="SaveGameData"/>, both
/// filled from the content folder before either wakes.
/// </summary>
public static class SaveGameTemplate
{
    public const string Name = "core/SaveGameData";

    public static void Register(TemplateRegistry templates, string? contentDirectory = null, string fileName = SaveStore.DefaultFileName)
    {
        ArgumentNullException.ThrowIfNull(templates);
        KeyValueFile.ValidateFileName(fileName);
        templates.Register(Name, root => Build(root, contentDirectory ?? CatalogueFiles.DefaultDirectory, fileName));
    }

    public static void Build(GameObject root, string contentDirectory, string fileName = SaveStore.DefaultFileName)
    {
        var data = root.AddComponent<Data>();
        CatalogueFiles.LoadInto(data, contentDirectory);
        var save = root.AddComponent<SaveGameData>();
        save.fileName = fileName;
        save.dontDestroyOnLoad = true;
        save.upgrades = CatalogueFiles.LoadUpgrades(contentDirectory);
    }
}
