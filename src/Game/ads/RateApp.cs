using Tarnwick.Game;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Ad;

/// <summary>A button that opens the game's store page; hidden until the player has played for an hour.</summary>
public sealed class RateApp : Behaviour
{
    /// <summary>The store identifier on iOS; the desktop build does not use it.</summary>
    public string iosAppId = string.Empty;

    public override void Start()
    {
        var hours = SaveGameData.Instance?.general.HoursInGame ?? 0;
        if (hours <= 0) GameObject.SetActive(false);
        GetComponent<Button>()?.OnClick.Add(OpenStorePage);
    }

    /// <summary>Opens this game's page in the application store with the system's opener.</summary>
    public static void OpenStorePage() => Application.OpenUrl(StoreSettings.Current.StorePageAddress(Application.Identifier));

    /// <summary>A rate button under <paramref name="parent"/>.</summary>
    public static RateApp Create(RectTransform parent)
    {
        var b = UIFactory.Button(parent, string.Empty, name: "Rate the game");
        LocalizedText.Attach(UIFactory.CaptionOf(b)!, "rateAppButton");
        return b.GameObject.AddComponent<RateApp>();
    }
}
