using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.Storage;

namespace Tarnwick.Game;

/// <summary>
/// The object that carries the catalogue and the saved progress: <see cref="Data"/> first (the
/// saved data walks its trucks and trailers when it wakes), then <see cref="SaveGameData"/>, both
/// filled from the content folder before either wakes.
/// </summary>
public sealed class SaveGameTemplate : IGameRegistration
{
    public const string Name = "core/SaveGameData";

    public int Order => 300;

    public void Register(GameRuntime runtime) =>
        AssetLoader.Of(runtime).RegisterTemplate(Name, root => Build(root, ContentFolder.Default.Path));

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
