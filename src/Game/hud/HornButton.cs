/*
 * Assembles the control in code: one new object under the given parent carries the picture, input
 * components, audio source and `Horn`, with the caption as its child. No reference is kept here,
 * so each call builds another button.
 */
using System.Numerics;
using Tarnwick.Platform.Audio;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.UI;
using Tarnwick.Vehicles;

namespace Tarnwick.Game;

/// <summary>The driving screen's horn: a hold-to-sound control (mouse, touch or H) with its air horn.</summary>
public static class HornButton
{
    public static Horn Build(RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = RectTransform.Create("horn button", parent).Place(anchor, position, size);
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = UITheme.Current.Secondary;
        image.CornerRadius = UITheme.Current.CornerRadius;
        // A driving control: held, not clicked, and never focused.
        rect.GameObject.AddComponent<TouchControl>();
        rect.GameObject.AddComponent<VehicleButtonInput>();
        var audio = rect.GameObject.AddComponent<AudioSource>();
        audio.Clip = ClipSynthesizer.Horn();
        // Without looping, a hold longer than the clip would fall silent before the release.
        audio.Loop = true;
        var horn = rect.GameObject.AddComponent<Horn>();
        horn.hornAudio = audio;
        var caption = UIFactory.Label(rect, string.Empty, UITheme.Current.BodySize, TextAnchor.MiddleCenter, "Caption");
        caption.RectTransform.Stretch(12, 4, 12, 4);
        caption.Wrap = false;
        // The suffix is joined on after the text is looked up, so translations leave it out:
        // "Horn" becomes "Horn (H)".
        LocalizedText.Attach(caption, "horn", static s => s + " (H)");
        return horn;
    }
}
