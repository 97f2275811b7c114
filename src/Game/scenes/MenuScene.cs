using System.Numerics;
using Tarnwick.Menu;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Game;

/// <summary>
/// The menu scene: the main menu (start or continue, garage, statistics, settings, quit, the money)
/// before the current truck on its stand, the statistics and settings panels and the world map of a first start.
/// </summary>
public sealed class MenuScene : IGameRegistration
{
    public const string SceneName = "menu";
    public const string Address = "scene/" + SceneName;

    public int Order => 1000;

    public void Register(GameRuntime runtime)
    {
        var world = WorldCatalogue.Of(runtime);
        AssetLoader.Of(runtime).RegisterScene(Address, _ => Build(world), sceneName: SceneName);
    }

    public static MainMenu Build(WorldCatalogue world)
    {
        SceneBasics.Ensure();
        var theme = UITheme.Current;

        var cameraObject = new GameObject("menu camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.09f, 0.12f, 0.16f);
        camera.Depth = 10f;
        // Nothing of the world shows behind the menu, only the current truck on its stand.
        camera.Fog = false;
        MenuBackdrop.Build(cameraObject);

        var canvas = Canvas.Create("menu", sortOrder: 100);
        var root = RectTransform.Create("main menu", canvas.RectTransform);
        root.Stretch();

        // The panel stands left; the truck turns on the right.
        var panelRect = RectTransform.Create("main panel", root);
        panelRect.Place(new Vector2(0.27f, 0.5f), Vector2.Zero, new Vector2(760f, 900f));
        var panelImage = panelRect.GameObject.AddComponent<Image>();
        panelImage.Color = theme.Panel;
        UIFactory.StylePanel(panelImage);
        var group = panelRect.GameObject.AddComponent<CanvasGroup>();
        var back = panelRect.GameObject.AddComponent<BackHandler>();

        var title = UIFactory.Label(panelRect, string.Empty, theme.HeadlineSize, TextAnchor.MiddleCenter, "title");
        title.Color = theme.Accent;
        title.Wrap = false;
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -56f), new Vector2(700f, 110f));
        LocalizedText.Attach(title, "gameTitle");

        // The money in a well of its own under the name, as the HUD and the garage show it.
        var wallet = UIFactory.Inset(panelRect, "wallet").RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -176f), new Vector2(520f, 72f));
        var moneyName = UIFactory.Label(wallet, string.Empty, theme.BodySize, TextAnchor.MiddleLeft, "money label");
        moneyName.Color = theme.TextDim;
        moneyName.RectTransform.Stretch(theme.Padding, 0, 260, 0);
        LocalizedText.Attach(moneyName, "moneyLabel");
        var coins = UIFactory.Label(wallet, "0", theme.NumberSize, TextAnchor.MiddleRight, "money");
        coins.Color = theme.Money;
        coins.Wrap = false;
        coins.RectTransform.Stretch(200, 0, theme.Padding, 0);

        var y = -290f;
        Button MenuButton(string name, string? key, bool primary = false)
        {
            var button = UIFactory.Button(panelRect, string.Empty, primary: primary, name: name);
            button.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(520f, theme.ButtonHeight));
            if (key is not null) LocalizedText.Attach(button.Caption!, key);
            y -= 112f;
            return button;
        }
        var start = MenuButton("start button", null, primary: true);
        var garage = MenuButton("garage button", "menuGarage");
        var stats = MenuButton("statistics button", "menuStatistics");
        var settings = MenuButton("settings button", "menuSettings");
        var exit = MenuButton("exit button", "menuQuit");

        var statsController = StatsController.Create(root);
        var settingsController = SettingsController.Create(root);

        var cities = world.CityDefinitions
            .Select(d => (world.Cities.First(c => c.name == d.Name), new Vector2(d.X, d.Z)))
            .ToList();
        var map = MapMenu.Create(root, cities, null);
        var mapBack = map.menuObject!.AddComponent<BackHandler>();

        var menu = canvas.GameObject.AddComponent<MainMenu>();
        menu.startText = start.Caption;
        menu.mainMenuParentObject = root.GameObject;
        menu.mainPanelCanvas = group;
        menu.startButton = start;
        menu.garage = garage;
        menu.stats = stats;
        menu.statsController = statsController;
        menu.settings = settings;
        menu.settingsController = settingsController;
        menu.mapMenu = map;
        menu.menuCamera = cameraObject;
        menu.coinText = coins;
        menu.exitButton = exit;
        back.OnBack.Add(menu.Back);
        mapBack.OnBack.Add(menu.CancelStartCityChoice);
        MenuGarage.Attach(menu);
        AddMissionScreens(menu, root, world);
        return menu;
    }

    /// <summary>The offer list with the map beside it and the results screen, shown with the menu's root in place of its main panel.</summary>
    private static void AddMissionScreens(MainMenu menu, RectTransform root, WorldCatalogue world)
    {
        var offers = MissionMenuController.Create(root, MapMissionMenuController.MapCities(world));
        offers.finishMissionMenuController = FinishMissionMenuController.Create(root);
        // The results leave the driving view showing behind them.
        offers.finishMissionMenuController.menuCamera = menu.menuCamera;
        menu.missionMenuController = offers;
        menu.finishMissionMenuController = offers.finishMissionMenuController;
    }
}
