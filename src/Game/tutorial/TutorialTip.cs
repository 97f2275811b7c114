using System.Numerics;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.Tween;
using Tarnwick.Platform.UI;

namespace Tarnwick.Game;

/// <summary>The one-time tips' card: a line of text that fades in on real time and out on game time.</summary>
public static class TutorialTip
{
    public const string AttachTrailerAddress = "tutorial/TipAttachTrailer";
    public const string MinimapAddress = "tutorial/TipMinimap";

    /// <summary>Seconds the fade-out takes, on game time.</summary>
    public const float FadeOutSeconds = 3f;

    /// <summary>Creates the tip under a parent, fades it in, then out, then destroys it.</summary>
    public static GameObject Show(string template, Transform? parent, float fadeInSeconds)
    {
        var tip = GameRuntime.Current.Templates.Instantiate(template, parent);
        var group = tip.GetComponent<CanvasGroup>() ?? tip.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        // The fade-in runs while the game stands still (the offer list has just closed, say).
        group.FadeTo(1f, fadeInSeconds).SetRealtime().SetTarget(tip).OnComplete(() =>
            group.FadeTo(0f, FadeOutSeconds).SetTarget(tip).OnComplete(() =>
            {
                if (!tip.IsDestroyed) EngineObject.Destroy(tip);
            }));
        return tip;
    }

    /// <summary>A builder for a tip template with the text behind a key.</summary>
    public static Action<GameObject> Builder(string key) => root =>
    {
        // Along the top edge, above the message line and clear of the pause button.
        var rect = root.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(1150f, 120f));
        var group = root.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var panel = UIFactory.Panel(rect, "Tip");
        panel.RectTransform.Stretch();
        panel.RaycastTarget = false;
        var label = UIFactory.Label(panel.RectTransform, string.Empty, UITheme.Current.BodySize, TextAnchor.MiddleCenter, "Text");
        label.RectTransform.Stretch(30f, 10f, 30f, 10f);
        LocalizedText.Attach(label, key);
    };
}
