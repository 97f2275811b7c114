/*
 * Waits for the player to choose a mission and then shows the trailer tip, once per save. Start
 * subscribes only while the saved flag is false, and ShowTip drops the subscription, sets the flag
 * and hands the card to TutorialTip.
 */
using Tarnwick.Game;
using Tarnwick.Platform.Runtime;

/// <summary>Shown once, when the first haul has been chosen: how to couple the trailer.</summary>
public sealed class TutorialTipAttachTrailer : Behaviour
{
    public const float FadeInSeconds = 12f;

    public EventDispatcher? eventDispatcher;
    public string tutorialTip = TutorialTip.AttachTrailerAddress;
    public Transform? parentForTip;

    /// <summary>
    /// Keeps Unsubscribe harmless when Start never subscribed or ShowTip has already run.
    /// </summary>
    private bool subscribed;

    public override void Start()
    {
        if (eventDispatcher is null || SaveGameData.Instance?.general is not { TutorialTip_AttachTrailer: false }) return;
        eventDispatcher.PlayerHasChoosenMissionEvent += ShowTip;
        subscribed = true;
    }

    public void ShowTip()
    {
        Unsubscribe();
        if (SaveGameData.Instance?.general is { } general) general.TutorialTip_AttachTrailer = true;
        TutorialTip.Show(tutorialTip, parentForTip, FadeInSeconds);
    }

    public override void OnDisable() => Unsubscribe();

    private void Unsubscribe()
    {
        if (!subscribed || eventDispatcher is null) return;
        eventDispatcher.PlayerHasChoosenMissionEvent -= ShowTip;
        subscribed = false;
    }
}
