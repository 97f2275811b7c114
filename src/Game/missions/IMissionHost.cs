using Tarnwick.Pathfinding;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>
/// What the mission flow asks of the driving screen around it (the game controller): the loading
/// screen, the interstitial offer, the message line, the arrow and moving the truck.
/// </summary>
public interface IMissionHost
{
    void MakeActiveLoadingScreen(bool active);

    void ShowInterstitialMobileAd();

    /// <summary>Writes a line on the driving screen's message line.</summary>
    void WriteMessage(string text);

    void PointArrowTo(Transform target, string message, string tooFarWarning);

    void ResetArrow();

    /// <summary>Puts the truck on the city's truck base.</summary>
    void TeleportPlayerTo(City city);
}
