using System.Numerics;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Game;

/// <summary>The garage scene. The garage's shop is not built yet: the scene holds a panel with the garage's name and a way back to the menu.</summary>
public sealed class GarageScene : IGameRegistration
{
    public const string SceneName = "garage";
    public const string Address = "scene/" + SceneName;

    public int Order => 1000;

    public void Register(GameRuntime runtime) => AssetLoader.Of(runtime).RegisterScene(Address, _ => Build(), sceneName: SceneName);

    public static GarageStandIn Build()
    {
        SceneBasics.Ensure();
        var theme = UITheme.Current;
        var canvas = Canvas.Create("garage", sortOrder: 200);
        var panel = UIFactory.Panel(canvas.RectTransform, "garage panel");
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 420f));
        var title = UIFactory.Label(panel.RectTransform, string.Empty, theme.TitleSize, TextAnchor.MiddleCenter, "title");
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(700f, 90f));
        LocalizedText.Attach(title, "menuGarage");
        var back = UIFactory.Button(panel.RectTransform, string.Empty, name: "back button");
        back.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(400f, theme.ButtonHeight));
        LocalizedText.Attach(back.Caption!, "back");
        panel.GameObject.AddComponent<BackHandler>().Target = back;

        var standIn = canvas.GameObject.AddComponent<GarageStandIn>();
        standIn.panel = panel.GameObject;
        standIn.backButton = back;
        return standIn;
    }
}
