/*
 * Fills one shop row from an upgrade and carries out its purchase. UpgradeController creates the
 * row, sets upgradeControllerRef and then calls SetupUpgrade, which writes the texts, wires the
 * button and draws the icon and pips. A click runs BuyClicked, which lets ApplyUpgrade raise the
 * level and pay through UpgradeController.Buy, and then asks the controller to rebuild its rows.
 * The row holds at most one loader picture at a time, tracked in heldPicture and given back in
 * OnDestroy.
 */
using System.Globalization;
using Tarnwick.Game;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Menu;

/// <summary>One row of the upgrade shop: icon, title, description, level pips, the next level's price and its buy button.</summary>
public sealed class UpgradeElement : Behaviour
{
    /// <summary>Name of the pip child shown when its level is bought.</summary>
    public const string EnabledChild = "Enabled";

    public Image? avatar;
    public Text? priceText;
    public Button? buyButton;
    public Text? nameText;
    public Text? descriptionText;
    public HorizontalLayoutGroup? indicatorContainer;

    /// <summary>Template of one level pip, with a child named <see cref="EnabledChild"/>.</summary>
    public string indicatorPrefab = UpgradeTemplates.Pip;

    public readonly List<GameObject> indicatorElements = new();
    public UpgradeSaveData.UpgradeInfo? element;
    public UpgradeController? upgradeControllerRef;

    /// <summary>
    /// Address of the picture this row still has to give back to the loader; null while it holds
    /// none.
    /// </summary>
    private string? heldPicture;

    public void SetupUpgrade(UpgradeSaveData.UpgradeInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        element = info;
        var localizer = TextLocalizer.Current;
        if (nameText is not null)
        {
            nameText.Font = localizer.GetFont();
            nameText.Content = localizer.GetText(info.name);
        }
        if (descriptionText is not null)
        {
            descriptionText.Font = localizer.GetFont();
            descriptionText.Content = localizer.GetText(info.description);
        }
        if (priceText is not null) priceText.Content = info.Price.ToString(CultureInfo.InvariantCulture);
        if (buyButton is not null)
        {
            // Needs the saved data to exist: the check reads the money from it and throws when
            // there is none.
            buyButton.Interactable = UpgradeController.CanPlayerBuyUpgrade(info);
            // Cleared first so that setting up the same row again doesn't stack handlers, which
            // would make one click buy twice.
            buyButton.OnClick.Clear();
            buyButton.OnClick.Add(BuyClicked);
        }
        ShowIcon(info.elementSprite);
        ShowPips(info);
    }

    /// <summary>Buys the next level when there is one and the money covers it; otherwise nothing.</summary>
    public void ApplyUpgrade(UpgradeSaveData.UpgradeInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (info.currentUpgradeLevel >= info.maxUpgradeLevel || !UpgradeController.CanPlayerBuyUpgrade(info)) return;
        // Read before the level rises, so the charge is the price just checked even if Price
        // follows the level.
        var price = info.Price;
        info.currentUpgradeLevel++;
        // The level is already raised here, so a listener that refills the shop during the
        // announcement sees the new one.
        UpgradeController.Buy(price);
        (upgradeControllerRef?.upgradesData ?? SaveGameData.Instance?.upgrades)?.SetValuesFromKeptVariables();
    }

    public override void OnDestroy() => ReleaseIcon();

    private void BuyClicked()
    {
        if (element is null) return;
        ApplyUpgrade(element);
        // The refill set off by the announcement inside Buy runs before
        // SetValuesFromKeptVariables; this one runs after it.
        upgradeControllerRef?.FillContainerWithData();
    }

    private void ShowIcon(string? address)
    {
        // An unchanged address returns early, so a repeated setup neither releases nor fetches the
        // picture again.
        if (avatar is null || string.Equals(address, heldPicture, StringComparison.Ordinal)) return;
        ReleaseIcon();
        if (string.IsNullOrEmpty(address)) return;
        AssetLoader.Current.GetPicture(address).ShowOn(avatar);
        avatar.PreserveAspect = true;
        heldPicture = address;
    }

    private void ReleaseIcon()
    {
        if (heldPicture is null) return;
        // Without a current runtime the loader isn't asked, but the address is still forgotten, so
        // a second call does nothing.
        if (GameRuntime.HasCurrent) AssetLoader.Current.ReleasePicture(heldPicture);
        heldPicture = null;
    }

    private void ShowPips(UpgradeSaveData.UpgradeInfo info)
    {
        foreach (var pip in indicatorElements) Destroy(pip);
        indicatorElements.Clear();
        if (indicatorContainer is null) return;
        for (var i = 0; i < info.maxUpgradeLevel; i++)
        {
            var pip = Instantiate(indicatorPrefab, indicatorContainer.Transform);
            indicatorElements.Add(pip);
            // With a maximum of 5 and a level of 2, pips 0 and 1 are lit and pips 2 to 4 stay dim.
            SetPip(pip, i < info.currentUpgradeLevel);
        }
        indicatorContainer.ChildControlsWidth = true;
    }

    /// <summary>Shows or hides a pip's "bought" child.</summary>
    public static void SetPip(GameObject pip, bool bought)
    {
        ArgumentNullException.ThrowIfNull(pip);
        var t = pip.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (string.Equals(child.Name, EnabledChild, StringComparison.Ordinal)) child.SetActive(bought);
        }
    }
}
