using Tarnwick.Game;
using Tarnwick.Menu;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Sandbox;

/// <summary>
/// <c>--sandbox garage</c>: the garage's showroom and panel on their own, opened at once with
/// money to spend, to look at the trucks, the trailers and the shop before the menus lead there.
/// L switches between the languages.
/// </summary>
internal static class GarageSandbox
{
    public const string SceneName = "garage-preview";

    public static void Register(GameRuntime runtime) =>
        AssetLoader.Of(runtime).RegisterScene("sandbox/" + SceneName, _ => Build(), sceneName: SceneName);

    private static void Build()
    {
        if (SaveGameData.Instance is null) GameRuntime.Current.Templates.Instantiate(SaveGameTemplate.Name);
        ShowroomBuilder.Build();
        var controller = GaragePanel.Build();
        controller.GameObject.AddComponent<Keys>().controller = controller;
    }

    private sealed class Keys : Behaviour
    {
        public GarageController? controller;

        // The saved data wakes with the scene: the money and the opening wait for it.
        public override void Start()
        {
            SaveGameData.Instance!.general.Money = 60000;
            controller?.Activate(null);
        }

        public override void Update()
        {
            if (!Input.GetKeyDown(Key.L) || controller is null) return;
            var localizer = TextLocalizer.Current;
            var languages = localizer.Languages;
            var next = languages[(languages.ToList().IndexOf(localizer.CurrentLanguage) + 1) % languages.Count];
            localizer.SetLanguage(next);
            // The panel's own labels follow the language; the rows and the model's name are written again.
            controller.MakeActiveCategory(controller.currentCategory);
            controller.ChangeCurrentIndex(controller.currentIndex);
        }
    }
}
