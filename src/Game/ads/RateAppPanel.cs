using System.Numerics;
using Tarnwick.Game;
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Ad;

/// <summary>
/// The prompt asking the player to rate the game: never and rate end the asking for good (the saved
/// counter goes to its largest value), later leaves it to come back after the next delivery.
/// </summary>
public sealed class RateAppPanel : Behaviour
{
    public const string TemplateAddress = "ui/rate-prompt";

    /// <summary>The counter's value once the player answered never or rate.</summary>
    public const int Answered = int.MaxValue;

    public Button? never;
    public Button? later;
    public Button? rate;

    /// <summary>Whether the delivery results screen shows the prompt.</summary>
    public static bool ShouldShow(int suggestedPlayerToReviewTimes, int hoursInGame) => suggestedPlayerToReviewTimes <= 3 && hoursInGame > 1;

    public static bool ShouldShow(GeneralData data) => ShouldShow(data.SuggestedPlayerToReviewTimes, data.HoursInGame);

    public override void Start()
    {
        never?.OnClick.Add(Never);
        later?.OnClick.Add(Later);
        rate?.OnClick.Add(Rate);
        // Enter must answer the prompt, not press the results' button under its shade.
        if (rate is not null) UISystem.Current.Focus(rate);
    }

    private void Never()
    {
        StopAsking();
        Destroy(GameObject);
    }

    private void Later() => Destroy(GameObject);

    private void Rate()
    {
        StopAsking();
        RateApp.OpenStorePage();
        Destroy(GameObject);
    }

    private static void StopAsking()
    {
        if (SaveGameData.Instance is not { } save)
        {
            Log.Warning("The rate prompt was answered without saved data; the answer is not kept.");
            return;
        }
        save.general.SuggestedPlayerToReviewTimes = Answered;
        // The answer is for good: it must not wait for the next save point.
        save.SaveAllData();
    }

    /// <summary>Builds the prompt on <paramref name="root"/>: a shade over its parent and a card with the three answers.</summary>
    public static RateAppPanel Build(GameObject root)
    {
        var theme = UITheme.Current;
        var rt = (root.GetComponent<RectTransform>() ?? root.AddComponent<RectTransform>()).Stretch();
        var card = UIFactory.Dialog(rt, "Card", new Vector2(1160f, 520f), string.Empty).Panel;
        LocalizedText.Attach(card.GetComponentInChildren<Text>()!, "ratePromptTitle");
        // Five turned squares stand for the stars of a rating.
        for (var i = 0; i < 5; i++)
        {
            var mark = UIFactory.Inset(card.RectTransform, "Mark", theme.Accent, 6f);
            mark.RaycastTarget = false;
            mark.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2((i - 2) * 90f, -150f), new Vector2(46f, 46f));
            mark.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
            mark.RectTransform.Rotation = 45f;
        }
        var text = UIFactory.Label(card.RectTransform, string.Empty, theme.BodySize, TextAnchor.MiddleCenter, "Text");
        text.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -240f), new Vector2(1040f, 110f));
        LocalizedText.Attach(text, "ratePromptText");
        var row = UIFactory.Row(card.RectTransform, theme.Spacing, "Answers");
        row.ChildControlsWidth = true;
        row.ChildControlsHeight = true;
        row.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(1060f, theme.ButtonHeight));
        Button Answer(string key, bool primary)
        {
            var b = UIFactory.Button(row.RectTransform, string.Empty, primary: primary, name: key);
            LocalizedText.Attach(UIFactory.CaptionOf(b)!, key);
            return b;
        }
        var panel = root.AddComponent<RateAppPanel>();
        panel.never = Answer("ratePromptNever", primary: false);
        panel.later = Answer("ratePromptLater", primary: false);
        panel.rate = Answer("ratePromptRate", primary: true);
        var back = root.AddComponent<BackHandler>();
        back.Target = panel.later;
        return panel;
    }
}
