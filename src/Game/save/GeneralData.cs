/*
 * Keeps each progress value twice: in a field and, under a fixed key, in the save store. Init
 * loads the store into the fields through the property getters, which switch from store to field
 * once initialized is true; setters write both sides. SetValuesFromKeptVariables pushes the fields
 * back through the setters before SaveGameData writes the store to disk. Money and city also raise
 * events on each write, and play time is advanced from the real-time clock whenever the values are
 * pushed back.
 */
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.Storage;

namespace Tarnwick.Game;

/// <summary>The player's general progress: money, current city, first-run and tutorial flags, counters, play time.</summary>
public sealed class GeneralData : SaveDataAsset
{
    /// <summary>
    /// Assigning one of these kept fields directly skips the store and the events until
    /// SetValuesFromKeptVariables runs; use the property when listeners must hear of the change at
    /// once.
    /// </summary>
    internal bool firstStartOfGame;
    internal bool steeringChosen;
    internal bool tutorialFinished;
    internal bool tutorialTip_Minimap;
    internal bool tutorialTip_AttachTrailer;
    internal int suggestedPlayerToReviewTimes;
    internal string currentCity = "";
    internal int money;
    internal int totalMoney;
    internal int deliveredCargo;
    internal int hoursInGame;
    internal int minutesInGame;
    internal int secondsInGame;
    internal int carAccident;
    internal int lastMoney;
    /// <summary>Real time of the last play-time synchronisation; negative until the first one.</summary>
    internal float lastTimeSyncronizationTime = float.MinValue;

    private readonly GameEvent<int> moneyChanged = new();
    private readonly GameEvent<string> currentCityChanged = new();

    /// <summary>Raised with the stored money after every write of <see cref="Money"/>.</summary>
    public event Action<int> MoneyChanged
    {
        add => moneyChanged.Add(value);
        remove => moneyChanged.Remove(value);
    }

    /// <summary>Raised with the new city after every write of <see cref="CurrentCity"/>.</summary>
    public event Action<string> CurrentCityChanged
    {
        add => currentCityChanged.Add(value);
        remove => currentCityChanged.Remove(value);
    }

    public bool FirstStartOfGame
    {
        // Defaults to true, unlike the other flags: a store without this key belongs to a player
        // who has not started yet. The key strings tie the code to existing saves, so renaming one
        // makes its old value unreachable.
        get => initialized ? firstStartOfGame : SaveStore.GetBool("firstStartOfGame", true);
        set { firstStartOfGame = value; SaveStore.SetBool("firstStartOfGame", value); }
    }

    public bool SteeringChosen
    {
        get => initialized ? steeringChosen : SaveStore.GetBool("steeringChosen", false);
        set { steeringChosen = value; SaveStore.SetBool("steeringChosen", value); }
    }

    public bool TutorialFinished
    {
        get => initialized ? tutorialFinished : SaveStore.GetBool("tutorialFinished", false);
        set { tutorialFinished = value; SaveStore.SetBool("tutorialFinished", value); }
    }

    public bool TutorialTip_Minimap
    {
        get => initialized ? tutorialTip_Minimap : SaveStore.GetBool("tutorialTip_Minimap", false);
        set { tutorialTip_Minimap = value; SaveStore.SetBool("tutorialTip_Minimap", value); }
    }

    public bool TutorialTip_AttachTrailer
    {
        get => initialized ? tutorialTip_AttachTrailer : SaveStore.GetBool("tutorialTip_AttachTrailer", false);
        set { tutorialTip_AttachTrailer = value; SaveStore.SetBool("tutorialTip_AttachTrailer", value); }
    }

    public int SuggestedPlayerToReviewTimes
    {
        get => initialized ? suggestedPlayerToReviewTimes : SaveStore.GetInt("suggestedPlayerToReviewTimes", 0);
        set { suggestedPlayerToReviewTimes = value; SaveStore.SetInt("suggestedPlayerToReviewTimes", value); }
    }

    public string CurrentCity
    {
        get
        {
            if (initialized) return currentCity;
            // Fetched before the store is read because it is also the fallback for a missing key.
            // It throws when no start city is registered, even if a city is saved, so the defaults
            // must be in place before Init.
            var startCity = NewGameDefaults.Current.City;
            var stored = SaveStore.GetString("currentCity", startCity);
            if (!string.IsNullOrEmpty(stored)) return stored;
            // Goes through the setter, so a repair during loading also raises CurrentCityChanged.
            CurrentCity = startCity; // repair an empty name, writing it back
            return startCity;
        }
        set
        {
            currentCity = value;
            SaveStore.SetString("currentCity", value);
            currentCityChanged.Raise(value);
        }
    }

    public int Money
    {
        get => initialized ? money : SaveStore.GetInt("money", 0);
        set
        {
            // Must come before the new amount is assigned, as it records the balance being
            // replaced.
            LastMoney = money;
            // A debt is cut to zero rather than refused: with 200 in hand, setting -50 records 200
            // as the last balance, then stores and announces 0.
            if (value < 0) value = 0;
            money = value;
            SaveStore.SetInt("money", value);
            moneyChanged.Raise(value);
        }
    }

    public int TotalMoney
    {
        get => initialized ? totalMoney : SaveStore.GetInt("totalMoney", 0);
        set { totalMoney = value; SaveStore.SetInt("totalMoney", value); }
    }

    public int DeliveredCargo
    {
        get => initialized ? deliveredCargo : SaveStore.GetInt("deliveredCargo", 0);
        set { deliveredCargo = value; SaveStore.SetInt("deliveredCargo", value); }
    }

    /// <summary>Whole hours played in total (not wrapped at a day).</summary>
    public int HoursInGame
    {
        get => initialized ? hoursInGame : SaveStore.GetInt("hoursInGame", 0);
        private set { hoursInGame = value; SaveStore.SetInt("hoursInGame", value); }
    }

    public int MinutesInGame
    {
        get => initialized ? minutesInGame : SaveStore.GetInt("minutesInGame", 0);
        private set { minutesInGame = value; SaveStore.SetInt("minutesInGame", value); }
    }

    public int SecondsInGame
    {
        get => initialized ? secondsInGame : SaveStore.GetInt("secondsInGame", 0);
        private set { secondsInGame = value; SaveStore.SetInt("secondsInGame", value); }
    }

    public int CarAccident
    {
        get => initialized ? carAccident : SaveStore.GetInt("carAccident", 0);
        set { carAccident = value; SaveStore.SetInt("carAccident", value); }
    }

    private int LastMoney
    {
        get => initialized ? lastMoney : SaveStore.GetInt("lastMoney", 0);
        set { lastMoney = value; SaveStore.SetInt("lastMoney", value); }
    }

    public override void Init()
    {
        // The getters read the store only while this is false, so it has to be cleared before
        // loading. Resetting the time mark makes the load below take a fresh one, so time before
        // this call is not counted.
        initialized = false;
        lastTimeSyncronizationTime = float.MinValue;
        GetValuesFromSaveFile();
        initialized = true;
        GetValuesFromSaveFile();
        initialized = true;
    }

    /// <summary>
    /// Each line copies a property into its own field. What arrives depends on initialized: the
    /// stored value or default before it is set, the field's own value afterwards, so a later
    /// Refresh does not undo unsaved changes.
    /// </summary>
    public override void GetValuesFromSaveFile()
    {
        firstStartOfGame = FirstStartOfGame;
        steeringChosen = SteeringChosen;
        tutorialFinished = TutorialFinished;
        tutorialTip_Minimap = TutorialTip_Minimap;
        tutorialTip_AttachTrailer = TutorialTip_AttachTrailer;
        suggestedPlayerToReviewTimes = SuggestedPlayerToReviewTimes;
        currentCity = CurrentCity;
        money = Money;
        totalMoney = TotalMoney;
        deliveredCargo = DeliveredCargo;
        hoursInGame = HoursInGame;
        minutesInGame = MinutesInGame;
        secondsInGame = SecondsInGame;
        carAccident = CarAccident;
        // Only an unset mark is replaced. Taking a new one on every refresh would lose the play
        // time since the last synchronisation.
        if (lastTimeSyncronizationTime < 0) lastTimeSyncronizationTime = Now();
    }

    /// <summary>
    /// Because the setters are used, each save raises MoneyChanged and CurrentCityChanged even when
    /// nothing changed, and makes the last balance equal to the current one. Listeners must cope
    /// with repeats. Only the store in memory is updated; SaveToDisk is a separate step.
    /// </summary>
    public override void SetValuesFromKeptVariables()
    {
        FirstStartOfGame = firstStartOfGame;
        SteeringChosen = steeringChosen;
        TutorialFinished = tutorialFinished;
        TutorialTip_Minimap = tutorialTip_Minimap;
        TutorialTip_AttachTrailer = tutorialTip_AttachTrailer;
        SuggestedPlayerToReviewTimes = suggestedPlayerToReviewTimes;
        CurrentCity = currentCity;
        Money = money;
        TotalMoney = totalMoney;
        DeliveredCargo = deliveredCargo;
        CarAccident = carAccident;
        // Hours, minutes and seconds are absent above because this call brings them up to date and
        // writes them itself.
        RecalculateTotalGameTime();
    }

    /// <summary>
    /// Adds the whole seconds of real time since the last synchronisation to the play time (the
    /// fraction is dropped) and writes the three values. Paused play and menus count too.
    /// </summary>
    public void RecalculateTotalGameTime()
    {
        // Synchronised from real time 0 on: a start at exactly 0 must not stop the clock for good.
        if (lastTimeSyncronizationTime >= 0)
        {
            var now = Now();
            var elapsed = now - lastTimeSyncronizationTime;
            // When the clock has not moved forward, nothing is added and the mark stays where it
            // was.
            if (elapsed > 0)
            {
                // The cast to long comes first because hours turned into seconds outgrow an int at
                // about 596,523 hours. Example: 1 h 59 min 50 s is 7190 s; 75.8 s elapsed adds 75,
                // giving 7265, which splits into 2 h 1 min 5 s.
                var total = ((long)hoursInGame * 60 + minutesInGame) * 60 + secondsInGame + (long)MathF.Floor(elapsed);
                // Negative parts read from a save could make the sum negative; play time then
                // restarts at zero.
                if (total < 0) total = 0;
                // Hours keep counting past a day; the statistics and the rating prompt read the total.
                hoursInGame = (int)Math.Min(total / 3600, int.MaxValue);
                minutesInGame = (int)(total / 60 % 60);
                secondsInGame = (int)(total % 60);
                lastTimeSyncronizationTime = now;
            }
        }
        // Outside the condition, so the store receives the three values even when no time was
        // added.
        HoursInGame = hoursInGame;
        MinutesInGame = minutesInGame;
        SecondsInGame = secondsInGame;
    }

    /// <summary>
    /// Without a current runtime the clock reads 0, so the object can still be loaded and saved; no
    /// play time accrues between two such readings.
    /// </summary>
    private static float Now() => GameRuntime.HasCurrent ? Time.RealtimeSinceStartup : 0f;
}
