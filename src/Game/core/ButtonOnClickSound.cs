/*
 * Finds the Button on its own object at start and sends each click to the SoundController,
 * dropping the handler on destruction.
 */
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Sound;

/// <summary>Makes the button on its object click audibly.</summary>
public sealed class ButtonOnClickSound : Behaviour
{
    public const string CLICK_SOUND = "buttonClick";

    public Button? button;

    public override void Start()
    {
        button = GetComponent<Button>();
        button?.OnClick.Add(Click);
    }

    public override void OnDestroy()
    {
        // The button may be missing or already destroyed by now.
        if (button is { IsDestroyed: false }) button.OnClick.Remove(Click);
    }

    private void Click() => SoundController.Instance?.Play(CLICK_SOUND, 1f, 1f);
}
