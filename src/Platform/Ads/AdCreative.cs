using Tarnwick.Platform.Rendering;

namespace Tarnwick.Platform.Ads;

/// <summary>One of the made-up advertisements the simulated network shows: its texts by key and its colours.</summary>
internal sealed record AdCreative(string TitleKey, string TextKey, Color Background, Color Accent)
{
    public static readonly AdCreative[] All =
    [
        new("adCreative1Title", "adCreative1Text", Color.FromHex("#1F4E79FF"), Color.FromHex("#F2C14EFF")),
        new("adCreative2Title", "adCreative2Text", Color.FromHex("#7A2E1FFF"), Color.FromHex("#F5E6C8FF")),
        new("adCreative3Title", "adCreative3Text", Color.FromHex("#24553AFF"), Color.FromHex("#D8F3DCFF")),
    ];
}
