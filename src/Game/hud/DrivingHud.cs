/*
 * Shows the truck's state while driving and builds the screen that holds it. Build creates the
 * panels, stores the texts and bars in the component's fields and hands the fuel and condition
 * icons to RescuePanels. From then on Update reads the saved money, the player and its truck,
 * rounds each value to what the screen can show and compares it with the matching shown field,
 * touching text and bar only on a difference. The texts come from static tables indexed by the
 * rounded value, so the clamps in Update and the table sizes must agree.
 */
using System.Globalization;
using System.Numerics;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;
using Tarnwick.UI;
using Tarnwick.Vehicles;

namespace Tarnwick.Game;

/// <summary>
/// The dashboard of the driving screen: speed, gear, engine revolutions, fuel and condition with
/// warning colours, and the money. Texts change only when the shown value does, from number texts
/// made up front, so a steady frame makes no garbage.
/// </summary>
public sealed class DrivingHud : Behaviour
{
    /// <summary>Below this share of the tank, or below the truck's warning level, the fuel gauge turns red.</summary>
    public const float FuelRed = 0.15f;

    /// <summary>
    /// Share of the tank below which the gauge turns amber, unless one of the red rules already
    /// applies.
    /// </summary>
    public const float FuelAmber = 0.3f;

    /// <summary>Below this condition the condition gauge turns amber; below the repair warning, red.</summary>
    public const float ConditionAmber = 50f;

    /// <summary>
    /// The rev counter moves in steps of this many revolutions; it sets both the rounding in Update
    /// and the spacing of the Revs table.
    /// </summary>
    public const int RpmStep = 50;

    /// <summary>
    /// These three are read from the theme once, when the type is initialised, and keep those
    /// values afterwards.
    /// </summary>
    public static readonly Color Good = UITheme.Current.Success;
    public static readonly Color Caution = UITheme.Current.Accent;
    public static readonly Color Bad = UITheme.Current.Danger;

    public Player? player;
    public Text? speedText;
    public Text? gearText;
    public Text? rpmText;
    public Text? fuelText;
    public Text? conditionText;
    public Text? moneyText;
    public Image? rpmBar;
    public Image? fuelBar;
    public Image? conditionBar;
    public Button? cameraButton;
    public ServicesGUI? services;
    public EmergencyGUI? emergency;

    private static readonly NumberTexts Numbers = new(400);
    /// <summary>
    /// Holds 101 entries, "0%" to "100%", so the percentage itself is the index and has to be
    /// clamped to 0 to 100.
    /// </summary>
    private static readonly string[] Percents = Enumerable.Range(0, 101).Select(i => i.ToString(CultureInfo.InvariantCulture) + "%").ToArray();
    /// <summary>
    /// Indexed by step, not by revolutions: 10,000 / 50 + 1 gives 201 entries, and entry 43 reads
    /// "2150".
    /// </summary>
    private static readonly string[] Revs = Enumerable.Range(0, 10_000 / RpmStep + 1).Select(i => (i * RpmStep).ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// The shown fields start at values the display can't reach, so the first Update with a truck
    /// writes every text. Speed, revolutions, fuel and condition are never below 0, so -1 serves;
    /// gear and money may be negative and start at int.MinValue.
    /// </summary>
    private int shownSpeed = -1;
    private int shownGear = int.MinValue;
    private int shownRpm = -1;
    private int shownFuel = -1;
    private int shownCondition = -1;
    private int shownMoney = int.MinValue;

    /// <summary>The gear as shown: "R" in reverse, else its number.</summary>
    public static string GearLabel(int gear) => gear < 0 ? "R" : Numbers[gear];

    /// <summary>The fuel gauge's colour for a tank level.</summary>
    public static Color FuelColor(float fuel, float capacity)
    {
        // A tank without capacity counts as empty, which avoids dividing by zero and gives red.
        var share = capacity > 0f ? fuel / capacity : 0f;
        // Either rule is enough: a large tank can be above the red share and a small one below it,
        // while the truck's warning level is an absolute amount.
        if (share < FuelRed || fuel < Player.FUEL_WARNING) return Bad;
        return share < FuelAmber ? Caution : Good;
    }

    /// <summary>The condition gauge's colour (100 is intact).</summary>
    public static Color ConditionColor(float condition) => condition < Player.DAMAGE_WARNING ? Bad : condition < ConditionAmber ? Caution : Good;

    public override void Update()
    {
        // Comes before the truck check, so the money stays current even when there is no truck to
        // read.
        if (SaveGameData.Instance?.general is { } general && general.Money != shownMoney)
        {
            shownMoney = general.Money;
            // Groups the thousands the same way under every system culture: 12500 reads "12,500".
            if (moneyText is not null) moneyText.Content = shownMoney.ToString("N0", CultureInfo.InvariantCulture);
        }
        var truck = player?.CarController;
        if (truck is null) return;

        // The sign is dropped, so reversing shows a positive speed; the gear's "R" tells the
        // direction.
        var speed = (int)MathF.Round(MathF.Abs(truck.speed));
        // The assignment inside the index runs only when speedText exists, so a text supplied
        // later is still written at once. The gear below works the same way.
        if (speed != shownSpeed && speedText is not null) speedText.Content = Numbers[shownSpeed = speed];

        var gear = truck.CurrentGear;
        if (gear != shownGear && gearText is not null) gearText.Content = GearLabel(shownGear = gear);

        // Rounds to the nearest step and clamps to the table: 2,130 / 50 = 42.6 becomes 43, shown
        // as 2150. Anything above 10,000 shows the last entry.
        var rpm = Math.Clamp((int)MathF.Round(truck.engineRPM / RpmStep), 0, Revs.Length - 1);
        if (rpm != shownRpm)
        {
            shownRpm = rpm;
            if (rpmText is not null) rpmText.Content = Revs[rpm];
            if (rpmBar is not null)
            {
                // Uses the rounded revolutions, so bar and text move together; a truck without a
                // maximum leaves the bar empty.
                rpmBar.FillAmount = truck.maxEngineRPM > 0f ? rpm * RpmStep / truck.maxEngineRPM : 0f;
                // With a maximum of 2,500 the limit is 2,300, so the step 2,300 is still good and
                // 2,350 turns amber.
                rpmBar.Color = rpm * RpmStep > 0.92f * truck.maxEngineRPM ? Caution : Good;
            }
        }

        var capacity = truck.fuelTankCapacity;
        // Rounds up so that 0% appears only for an empty tank: 0.5 of 300 is 0.17 percent and
        // shows as 1%.
        var fuel = Math.Clamp((int)MathF.Ceiling(capacity > 0f ? 100f * truck.fuelTank / capacity : 0f), 0, 100);
        if (fuel != shownFuel)
        {
            shownFuel = fuel;
            if (fuelText is not null) fuelText.Content = Percents[fuel];
            if (fuelBar is not null)
            {
                fuelBar.FillAmount = fuel / 100f;
                // Takes the exact tank level, not the rounded percentage, because FuelColor also
                // compares it with an absolute warning level.
                fuelBar.Color = FuelColor(truck.fuelTank, capacity);
            }
        }

        // Despite its name, carDamage counts down from 100 for an intact truck. It is rounded up
        // like the fuel, so a truck at 0.3 still shows 1%. The player can't be null here, since
        // the truck was reached through it.
        var condition = Math.Clamp((int)MathF.Ceiling(player!.carDamage), 0, 100);
        if (condition != shownCondition)
        {
            shownCondition = condition;
            if (conditionText is not null) conditionText.Content = Percents[condition];
            if (conditionBar is not null)
            {
                conditionBar.FillAmount = condition / 100f;
                conditionBar.Color = ConditionColor(player.carDamage);
            }
        }
    }

    /// <summary>
    /// Builds the driving screen's dashboard, money, camera and horn buttons, the station and rescue
    /// panels and the key captions. The top-right corner below the pause button stays free for the map.
    /// </summary>
    public static DrivingHud Build(RectTransform canvas, Player player, PathController? pathController, VehicleCamera? chase, Button? pause, Action? showInterstitial)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(player);
        var theme = UITheme.Current;
        var root = RectTransform.Create("driving hud", canvas).Stretch();
        var hud = root.GameObject.AddComponent<DrivingHud>();
        hud.player = player;

        // The with expression makes a more transparent copy and leaves the theme's own colour
        // alone.
        var dash = UIFactory.Panel(root, "dashboard", theme.Panel with { A = 0.82f }).RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(860f, 168f));
        hud.speedText = Number(dash, new Vector2(24f, 28f), new Vector2(200f, 100f), 84f, TextAnchor.MiddleCenter);
        Caption(dash, "speedUnit", new Vector2(24f, 8f), new Vector2(200f, 34f), theme.SmallSize, TextAnchor.MiddleCenter);
        var gearBox = UIFactory.Inset(dash, "gear").RectTransform.Place(Vector2.Zero, new Vector2(236f, 44f), new Vector2(100f, 100f));
        hud.gearText = Number(gearBox, new Vector2(0f, 18f), new Vector2(100f, 80f), 60f, TextAnchor.MiddleCenter);
        hud.gearText.Color = theme.Accent;
        Caption(gearBox, "gearLabel", new Vector2(0f, 2f), new Vector2(100f, 28f), 22f, TextAnchor.MiddleCenter);

        // The row numbers also pick the glyph in GaugeGlyphs, so the order here and there must
        // match. The rev counter's icon is dropped because nothing after this needs it.
        hud.rpmBar = Gauge(dash, "rpmLabel", 0, out hud.rpmText, out _);
        hud.fuelBar = Gauge(dash, "fuelLabel", 1, out hud.fuelText, out var fuelIcon);
        hud.conditionBar = Gauge(dash, "conditionLabel", 2, out hud.conditionText, out var conditionIcon);

        var money = UIFactory.Panel(root, "money", theme.Panel with { A = 0.82f }).RectTransform.Place(new Vector2(0f, 1f), new Vector2(30f, -30f), new Vector2(400f, 84f));
        Caption(money, "moneyLabel", new Vector2(20f, 0f), new Vector2(150f, 84f), theme.SmallSize, TextAnchor.MiddleLeft);
        hud.moneyText = Number(money, new Vector2(150f, 0f), new Vector2(230f, 84f), theme.NumberSize, TextAnchor.MiddleRight);
        hud.moneyText.Color = theme.Money;

        if (pause is not null)
        {
            // Keeps keyboard focus off the pause button, in line with the HUD's other buttons.
            pause.Focusable = false;
            if (pause.Caption?.GetComponent<LocalizedText>() is { } pauseText)
            {
                // Only names the key in the caption; unlike KeyButton, nothing here binds it to
                // the button. Refresh then rewrites the caption with the new format.
                pauseText.Format = static s => s + " (Esc)";
                pauseText.Refresh();
            }
        }

        hud.cameraButton = KeyButton(root, "camera", Key.C, "C", new Vector2(1f, 0.5f), new Vector2(-30f, -20f), new Vector2(240f, 88f));
        // Without a chase camera the button is still built, but no camera change is attached to
        // it.
        if (chase is not null) hud.cameraButton.OnClick.Add(chase.ChangeCamera);
        // Sits 104 below the camera button on the same anchor; with both 88 high, that leaves a
        // gap of 16.
        HornButton.Build(root, new Vector2(1f, 0.5f), new Vector2(-30f, -124f), new Vector2(240f, 88f));

        (hud.services, hud.emergency) = RescuePanels.Build(root, player, pathController, showInterstitial, fuelIcon, conditionIcon);
        return hud;
    }

    // The gauges' glyphs, painted once for every HUD: rev counter, fuel drop, spanner.
    private static readonly Lazy<Texture>[] GaugeGlyphs =
    [
        new(() => IconGlyphs.Picture("hud rpm", IconGlyphs.Gauge)),
        new(() => IconGlyphs.Picture("hud fuel", IconGlyphs.Drop)),
        new(() => IconGlyphs.Picture("hud condition", IconGlyphs.Wrench)),
    ];

    /// <summary>
    /// Builds one gauge line from left to right: icon, caption, bar and value. It returns the bar's
    /// fill, whose FillAmount Update sets.
    /// </summary>
    private static Image Gauge(RectTransform dash, string key, int row, out Text value, out Image icon)
    {
        // Rows 0, 1 and 2 start 120, 70 and 20 above the dashboard's bottom edge. Each is 34 high,
        // so the top one ends at 154 within the panel's 168.
        var y = 120f - row * 50f;
        var iconRect = RectTransform.Create(key + " icon", dash).Place(Vector2.Zero, new Vector2(356f, y + 1f), new Vector2(32f, 32f));
        icon = iconRect.GameObject.AddComponent<Image>();
        // Painted on first use and then shared; a fourth row would need a fourth entry in
        // GaugeGlyphs.
        icon.Sprite = GaugeGlyphs[row].Value;
        icon.PreserveAspect = true;
        icon.Color = row == 0 ? UITheme.Current.TextDim : new Color(0.93f, 0.95f, 0.97f);
        Caption(dash, key, new Vector2(394f, y), new Vector2(170f, 34f), 26f, TextAnchor.MiddleLeft);
        // The 24 high track is raised by 5 to sit centred in the 34 high line. It ends at 746,
        // just before the value, which covers 752 to 848 of the panel's 860.
        var track = UIFactory.Inset(dash, key + " track", cornerRadius: 6f).RectTransform.Place(Vector2.Zero, new Vector2(566f, y + 5f), new Vector2(180f, 24f));
        var fill = UIFactory.Inset(track, key + " fill", Good, 6f);
        fill.RectTransform.Stretch();
        value = Number(dash, new Vector2(752f, y), new Vector2(96f, 34f), 26f, TextAnchor.MiddleRight);
        return fill;
    }

    /// <summary>
    /// Makes a text for values that code writes directly, so it sets the localizer's font itself
    /// and starts empty until the first Update. Positions count from the parent's bottom-left
    /// corner.
    /// </summary>
    internal static Text Number(RectTransform parent, Vector2 position, Vector2 size, float fontSize, TextAnchor alignment)
    {
        var text = UIFactory.Label(parent, string.Empty, fontSize, alignment, "value");
        text.RectTransform.Place(Vector2.Zero, position, size);
        text.Wrap = false;
        text.RichText = false;
        text.Font = TextLocalizer.Current.GetFont();
        return text;
    }

    /// <summary>
    /// Makes a dim label whose words come from the text key through LocalizedText, so callers don't
    /// write its content. With a keyName of "C", the translated text gets " (C)" added; without one
    /// it stays as it is.
    /// </summary>
    internal static Text Caption(RectTransform parent, string key, Vector2 position, Vector2 size, float fontSize, TextAnchor alignment, string? keyName = null)
    {
        var text = UIFactory.Label(parent, string.Empty, fontSize, alignment, key);
        text.RectTransform.Place(Vector2.Zero, position, size);
        text.Color = UITheme.Current.TextDim;
        text.Wrap = false;
        LocalizedText.Attach(text, key, keyName is null ? null : s => s + " (" + keyName + ")");
        return text;
    }

    /// <summary>A button whose caption names its key, pressed by that key too, never focused.</summary>
    internal static Button KeyButton(RectTransform parent, string textKey, Key key, string keyName, Vector2 anchor, Vector2 position, Vector2 size, bool primary = false)
    {
        var button = UIFactory.Button(parent, string.Empty, primary: primary, name: textKey + " button");
        button.RectTransform.Place(anchor, position, size);
        LocalizedText.Attach(button.Caption!, textKey, s => s + " (" + keyName + ")");
        // Ties the key to this same button, so actions added to OnClick need no separate key
        // handling.
        HudKey.Bind(button, key);
        return button;
    }
}
