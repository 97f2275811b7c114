/*
 * Waits for the player to attach a trailer and then shows the minimap tip, once per save. Start
 * subscribes only while the saved flag is false; without a save or dispatcher it does nothing.
 */
using Tarnwick.Game;
using Tarnwick.Platform.Runtime;

/// <summary>Shown once, when the first trailer has been coupled: the minimap and the map.</summary>
public sealed class TutorialTipMinimap : Behaviour
{
    public const float FadeInSeconds = 8f;

    public EventDispatcher? eventDispatcher;
    public string tutorialTip = TutorialTip.MinimapAddress;
    public Transform? parentForTip;

    private bool subscribed;

    public override void Start()
    {
        if (eventDispatcher is null || SaveGameData.Instance?.general is not { TutorialTip_Minimap: false }) return;
        eventDispatcher.PlayerAttachedTrailerEvent += ShowTip;
        subscribed = true;
    }

    public void ShowTip()
    {
        // Comes first so that a second coupling in the same session cannot show the tip again.
        Unsubscribe();
        if (SaveGameData.Instance?.general is { } general) general.TutorialTip_Minimap = true;
        TutorialTip.Show(tutorialTip, parentForTip, FadeInSeconds);
    }

    public override void OnDisable() => Unsubscribe();

    private void Unsubscribe()
    {
        if (!subscribed || eventDispatcher is null) return;
        eventDispatcher.PlayerAttachedTrailerEvent -= ShowTip;
        subscribed = false;
    }
}
