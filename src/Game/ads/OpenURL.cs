using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Ad;

/// <summary>A button that opens a fixed web address with the system's opener.</summary>
public sealed class OpenURL : Behaviour
{
    public string url = string.Empty;

    /// <summary>The address on iOS; the desktop build does not use it.</summary>
    public string urlIOS = string.Empty;

    public Button? button;

    public override void Start()
    {
        button ??= GetComponent<Button>();
        button?.OnClick.Add(Open);
    }

    private void Open() => Application.OpenUrl(url);

    /// <summary>
    /// A button captioned by <paramref name="captionKey"/> that opens the store settings' link
    /// <paramref name="linkName"/>; without such a link the button is hidden.
    /// </summary>
    public static OpenURL Create(RectTransform parent, string captionKey, string linkName)
    {
        var b = UIFactory.Button(parent, string.Empty, name: linkName);
        LocalizedText.Attach(UIFactory.CaptionOf(b)!, captionKey);
        var link = b.GameObject.AddComponent<OpenURL>();
        link.button = b;
        if (StoreSettings.Current.Link(linkName) is { } address) link.url = address;
        else
        {
            Log.Info($"No address for the link '{linkName}' in the store settings; its button stays hidden.");
            b.GameObject.SetActive(false);
        }
        return link;
    }
}
