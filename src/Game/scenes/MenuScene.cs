using System.Numerics;
using Tarnwick.Menu;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Game;

/// <summary>The menu scene: the main menu (start or continue, garage, money, quit) on a plain panel, with its own camera.</summary>
public sealed class MenuScene : IGameRegistration
{
    public const string SceneName = "menu";
    public const string Address = "scene/" + SceneName;

    public int Order => 1000;

    public void Register(GameRuntime runtime) => AssetLoader.Of(runtime).RegisterScene(Address, _ => Build(), sceneName: SceneName);

    public static MainMenu Build()
    {
        SceneBasics.Ensure();
        var theme = UITheme.Current;

        var cameraObject = new GameObject("menu camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.09f, 0.12f, 0.16f);
        camera.Depth = 10f;
        camera.CullingMask = 0;
        // Nothing of the world shows behind the menu, not even the horizon ground.
        camera.Fog = false;

        var canvas = Canvas.Create("menu", sortOrder: 100);
        var root = RectTransform.Create("main menu", canvas.RectTransform);
        root.Stretch();

        var panelRect = RectTransform.Create("main panel", root);
        panelRect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 660f));
        var panelImage = panelRect.GameObject.AddComponent<Image>();
        panelImage.Color = theme.Panel;
        panelImage.CornerRadius = theme.CornerRadius;
        var group = panelRect.GameObject.AddComponent<CanvasGroup>();
        var back = panelRect.GameObject.AddComponent<BackHandler>();

        var title = UIFactory.Label(panelRect, string.Empty, theme.TitleSize * 1.25f, TextAnchor.MiddleCenter, "title");
        title.Color = theme.Accent;
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(700f, 100f));
        LocalizedText.Attach(title, "gameTitle");

        var moneyName = UIFactory.Label(panelRect, string.Empty, theme.BodySize, TextAnchor.MiddleRight, "money label");
        moneyName.Color = theme.TextDim;
        moneyName.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-160f, -165f), new Vector2(300f, 50f));
        LocalizedText.Attach(moneyName, "moneyLabel");
        var coins = UIFactory.Label(panelRect, "0", theme.BodySize, TextAnchor.MiddleLeft, "money");
        coins.Color = theme.Money;
        coins.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(160f, -165f), new Vector2(300f, 50f));

        var start = UIFactory.Button(panelRect, string.Empty, primary: true, name: "start button");
        start.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -290f), new Vector2(520f, theme.ButtonHeight));
        var garage = UIFactory.Button(panelRect, string.Empty, name: "garage button");
        garage.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -400f), new Vector2(520f, theme.ButtonHeight));
        LocalizedText.Attach(garage.Caption!, "menuGarage");
        var exit = UIFactory.Button(panelRect, string.Empty, name: "exit button");
        exit.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -510f), new Vector2(520f, theme.ButtonHeight));
        LocalizedText.Attach(exit.Caption!, "menuQuit");

        var menu = canvas.GameObject.AddComponent<MainMenu>();
        menu.startText = start.Caption;
        menu.mainMenuParentObject = root.GameObject;
        menu.mainPanelCanvas = group;
        menu.startButton = start;
        menu.garage = garage;
        menu.menuCamera = cameraObject;
        menu.coinText = coins;
        menu.exitButton = exit;
        back.OnBack.Add(menu.Back);
        MenuGarage.Attach(menu);
        return menu;
    }
}
