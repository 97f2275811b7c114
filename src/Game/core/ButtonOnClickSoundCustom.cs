using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Sound;

/// <summary>Makes the button on its object play a sound of its own choosing (the standard click unless set).</summary>
public sealed class ButtonOnClickSoundCustom : Behaviour
{
    /// <summary>The sound's name; scene setting.</summary>
    public string sound = ButtonOnClickSound.CLICK_SOUND;

    public Button? button;

    public override void Start()
    {
        button = GetComponent<Button>();
        button?.OnClick.Add(Click);
    }

    public override void OnDestroy()
    {
        if (button is { IsDestroyed: false }) button.OnClick.Remove(Click);
    }

    // An emptied setting still clicks.
    private void Click() => SoundController.Instance?.Play(string.IsNullOrEmpty(sound) ? ButtonOnClickSound.CLICK_SOUND : sound, 1f, 1f);
}
