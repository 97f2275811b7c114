using System.Numerics;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Game;

/// <summary>
/// The driving screen's station offers (refuel, repair) and rescue panel (tow when empty or wrecked,
/// the evacuation button and its confirmation), each button with its key and its price.
/// </summary>
public static class RescuePanels
{
    public static (ServicesGUI Services, EmergencyGUI Emergency) Build(RectTransform root, Player player, PathController? pathController, Action? showInterstitial, Image fuelIcon, Image conditionIcon)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(player);
        var holder = RectTransform.Create("services and rescue", root).Stretch();
        var emergency = holder.GameObject.AddComponent<EmergencyGUI>();
        var services = holder.GameObject.AddComponent<ServicesGUI>();
        services.player = player;
        services.emergencyGUI = emergency;
        services.showInterstitial = showInterstitial;
        emergency.player = player;
        emergency.pathController = pathController;
        emergency.showInterstitial = showInterstitial;
        emergency.fuelUI = fuelIcon;
        emergency.repairUI = conditionIcon;
        player.emergencyGUI = emergency;

        // Station offers just above the dashboard, where the eye already is.
        var bottom = new Vector2(0.5f, 0f);
        services.fuelButtonGUI = PricedButton(holder, "refuel", Key.R, "R", bottom, new Vector2(-210f, 210f), new Vector2(400f, 120f), out services.fuelCostText).GameObject;
        services.repairButtonGUI = PricedButton(holder, "repair", Key.F, "F", bottom, new Vector2(210f, 210f), new Vector2(400f, 120f), out services.costText).GameObject;

        // A truck that cannot move gets its tow offer in the middle of the screen.
        var middle = new Vector2(0.5f, 0.5f);
        emergency.fuelEmergencyButtonGUI = PricedButton(holder, "evacuateToGas", Key.G, "G", middle, new Vector2(0f, 70f), new Vector2(640f, 120f), out emergency.fuelCostText).GameObject;
        emergency.repairEmergencyButtonGO = PricedButton(holder, "evacuateToRepair", Key.T, "T", middle, new Vector2(0f, -70f), new Vector2(640f, 120f), out emergency.costText).GameObject;

        // Left of the road ahead, level with the camera and horn on the right, clear of the message line.
        var evacuate = DrivingHud.KeyButton(holder, "evacuate", Key.E, "E", new Vector2(0f, 0.5f), new Vector2(30f, -20f), new Vector2(320f, 88f));
        emergency.callEvacuationButtonGO = evacuate.GameObject;

        var dialog = UIFactory.Panel(holder, "are you sure", UITheme.Current.Panel).RectTransform.Place(middle, Vector2.Zero, new Vector2(760f, 470f));
        var question = UIFactory.Label(dialog, string.Empty, UITheme.Current.TitleSize * 0.8f, TextAnchor.MiddleCenter, "question");
        question.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(700f, 70f));
        LocalizedText.Attach(question, "evacuateQuestion");
        emergency.buttonEvacuationYes = PricedButton(dialog, "evacuateToRepair", Key.Digit1, "1", new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(680f, 110f), out emergency.callEvacuatorCostText);
        emergency.buttonEvacuationYesToClosestSegment = PricedButton(dialog, "evacuateToRoad", Key.Digit2, "2", new Vector2(0.5f, 1f), new Vector2(0f, -232f), new Vector2(680f, 110f), out emergency.callEvacuatorToClosestSegmentCostText);
        emergency.buttonEvacuationNo = DrivingHud.KeyButton(dialog, "no", Key.N, "N", new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(320f, 88f));
        emergency.areYouSureMenu = dialog.GameObject;

        foreach (var hidden in new GameObject?[] { services.fuelButtonGUI, services.repairButtonGUI, emergency.fuelEmergencyButtonGUI, emergency.repairEmergencyButtonGO, dialog.GameObject })
            hidden?.SetActive(false);
        return (services, emergency);
    }

    /// <summary>A primary button with its caption and key on top and its price below.</summary>
    private static Button PricedButton(RectTransform parent, string textKey, Key key, string keyName, Vector2 anchor, Vector2 position, Vector2 size, out Text? price)
    {
        var button = DrivingHud.KeyButton(parent, textKey, key, keyName, anchor, position, size, primary: true);
        button.Caption!.RectTransform.Stretch(12, 6, 12, size.Y * 0.45f);
        var label = DrivingHud.Number(button.RectTransform, new Vector2(0f, 6f), new Vector2(size.X, size.Y * 0.42f), UITheme.Current.BodySize, TextAnchor.MiddleCenter);
        label.Color = UITheme.Current.AccentText;
        button.Detail = label;
        price = label;
        return button;
    }
}
