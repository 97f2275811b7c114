using System.Collections;
using System.Numerics;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Game;

/// <summary>
/// The one-line message display: a write shows the text at full opacity, then it fades out in
/// steps of 0.01 and the container hides. A new write replaces the message at once and restarts the
/// fade (there is no queue). <see cref="Write(string)"/> fades on game time (frozen while paused);
/// the real-time variants go on while the game is paused. A write while the line is inactive or
/// disabled shows nothing, like a message cut short by disabling it: it was meant for that moment.
/// </summary>
public sealed class GUITextFadeOut : Behaviour, IMessageLine
{
    private const float FadeStep = 0.01f;

    /// <summary>The message text; only its alpha is animated.</summary>
    public Text? TMPtext;

    /// <summary>The container shown while a message is visible.</summary>
    public GameObject? objectToFade;

    private Coroutine? fade;

    /// <summary>True while a fade routine runs.</summary>
    public bool IsFading => fade is { IsDone: false };

    public void Write(string text) => Begin(text, 0f, 0.04f, realtime: false);

    public void Write(string text, float fadeTimeStep) => Begin(text, 0f, fadeTimeStep, realtime: false);

    public void WriteRealtime(string text) => Begin(text, 4f, 0.5f, realtime: true);

    public void WriteRealtime(string text, float fadeTimeStep, float waitWithoutFading) => Begin(text, waitWithoutFading, fadeTimeStep, realtime: true);

    /// <summary>Hides the container.</summary>
    public void Reset() => objectToFade?.SetActive(false);

    public override void Start()
    {
        if (TMPtext is not null) TMPtext.Font = TextLocalizer.Current.GetFont();
    }

    public override void OnDisable()
    {
        if (fade is not null)
        {
            StopCoroutine(fade);
            fade = null;
        }
        if (objectToFade is { IsDestroyed: false } container) container.SetActive(false);
    }

    private void Begin(string text, float hold, float step, bool realtime)
    {
        // No routine can run now, so a container switched on here would come back later at full opacity for good.
        if (!IsActiveAndEnabled || !GameObject.ActiveInHierarchy) return;
        objectToFade?.SetActive(true);
        if (TMPtext is not null) TMPtext.Content = (text ?? string.Empty).Replace("\r", string.Empty, StringComparison.Ordinal);
        if (fade is not null) StopCoroutine(fade);
        fade = StartCoroutine(Fade(hold, step, realtime));
    }

    private IEnumerator Fade(float hold, float step, bool realtime)
    {
        SetAlpha(1f);
        if (hold > 0f) yield return Wait(hold, realtime);
        var wait = Wait(step, realtime);
        var s = 0f;
        do
        {
            SetAlpha(1f - s);
            yield return wait;
            s += FadeStep;
        }
        while (s < 1f);
        fade = null;
        objectToFade?.SetActive(false);
    }

    private static YieldInstruction Wait(float seconds, bool realtime) =>
        realtime ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds);

    private void SetAlpha(float alpha)
    {
        if (TMPtext is { IsDestroyed: false } label) label.Color = label.Color with { A = alpha };
    }

    /// <summary>
    /// A message line in the shared look: a translucent rounded strip with a centred label, anchored at
    /// <paramref name="anchor"/> of <paramref name="parent"/> (e.g. (0.5, 0.8) for the upper middle), hidden until written.
    /// </summary>
    public static GUITextFadeOut Create(RectTransform parent, Vector2 anchor, Vector2 size, string name = "Message")
    {
        var theme = UITheme.Current;
        var root = RectTransform.Create(name, parent);
        root.Place(anchor, Vector2.Zero, size);
        var container = RectTransform.Create("Container", root);
        container.Stretch();
        var strip = container.GameObject.AddComponent<Image>();
        strip.Color = theme.Backdrop;
        strip.CornerRadius = theme.CornerRadius;
        strip.RaycastTarget = false;
        var label = UIFactory.Label(container, string.Empty, theme.BodySize, TextAnchor.MiddleCenter, "Text");
        label.RectTransform.Stretch(theme.Padding, 6f, theme.Padding, 6f);
        var line = root.GameObject.AddComponent<GUITextFadeOut>();
        line.TMPtext = label;
        line.objectToFade = container.GameObject;
        container.GameObject.SetActive(false);
        return line;
    }
}
