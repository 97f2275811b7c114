namespace Tarnwick.Platform.UI;

/// <summary>What <see cref="UIFactory.Dialog"/> builds: the shade (hide it to close the dialog), the panel and its title, if any.</summary>
public readonly record struct Dialog(Image Shade, Image Panel, Text? Title)
{
    public RectTransform PanelRect => Panel.RectTransform;
}
