using System.Collections;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;
using Tarnwick.Vehicles;

namespace Tarnwick.Game;

/// <summary>
/// Puts the first-run tutorial over the driving screen once the steering mode is chosen and the
/// scene has started, holds the game still while it is up and locks the buttons it talks over.
/// </summary>
public sealed class TutorialInstantiator : Behaviour
{
    public RectTransform? parent;
    public string tutorialGameobect = Tutorial.TemplateAddress;
    public IGamePause? time;
    public Button? buttonPause;
    public Button? evacuationButton;
    public Button? minimapButton;
    public Image[] mobileImageControlsToDisableBeforeStep2 = [];
    public GameObject[] mobileControlstoDisableBeforeStep2 = [];

    /// <summary>Whether the driving scene has finished starting up.</summary>
    public Func<bool> init = static () => true;

    /// <summary>Game seconds between the start-up and the overlay, so the truck has settled and the camera come round behind it.</summary>
    public float settleSeconds = 1.5f;

    public GameObject? tutorial;

    public override void Start()
    {
        if (SaveGameData.Instance?.general is { TutorialFinished: false }) StartCoroutine(Run());
    }

    private IEnumerator Run()
    {
        while (SaveGameData.Instance?.general is not { SteeringChosen: true } || !init()) yield return null;
        if (settleSeconds > 0f) yield return new WaitForSeconds(settleSeconds);
        // Finished meanwhile (another screen of the same profile): nothing to show.
        if (SaveGameData.Instance?.general is not { TutorialFinished: false }) yield break;
        tutorial = GameRuntime.Current.Templates.Instantiate(tutorialGameobect, parent?.Transform);
        var settings = VehicleSettings.Current;
        tutorial.GetComponent<Tutorial>()?.Init(this, settings.controllerType, settings.mobileController);
        time?.Pause();
        SetButtons(false);
    }

    public void FinishTutorial()
    {
        if (tutorial is not null) Destroy(tutorial);
        tutorial = null;
        if (SaveGameData.Instance?.general is { } general) general.TutorialFinished = true;
        time?.Resume();
        SetButtons(true);
    }

    private void SetButtons(bool interactable)
    {
        foreach (var button in (ReadOnlySpan<Button?>)[buttonPause, evacuationButton, minimapButton])
            if (button is not null) button.Interactable = interactable;
    }
}
