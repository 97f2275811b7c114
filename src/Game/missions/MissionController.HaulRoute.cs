using System.Globalization;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Localization;
using Path = Tarnwick.Pathfinding.Path;

namespace Tarnwick.Game;

public partial class MissionController
{
    /// <summary>
    /// One haul offer: where from and to, the roads, the pay and the freight. Shared by reference
    /// between the offer list, the results screen and the mission controller.
    /// </summary>
    public sealed class HaulRoute : IHaulRoute
    {
        /// <summary>World units per kilometre shown: the world is drawn small, a 3.4 km road reads about 320 km.</summary>
        public const float UnitsPerKilometre = 10.4f;

        /// <summary>World units driven per minute of the estimate.</summary>
        public const float UnitsPerMinute = 670f;

        /// <summary>Below this many kilometres a haul is a short one.</summary>
        public const float ShortHaulKilometres = 1000f;

        public City city1 = null!;
        public City city2 = null!;
        public Path[] path = Array.Empty<Path>();
        public int price;
        public float distance;
        public TrailerType trailerType;
        public Cargo cargo;
        public bool missionAvailable;
        public int damageFine;

        /// <summary>⌈price × 0.05 × level of the bonus upgrade⌉, read afresh each time (the level can be bought meanwhile).</summary>
        public int BonusMoney
        {
            get
            {
                float bonus = price * 0.05f;
                bonus *= UpgradeLevel(UpgradeSaveData.BonusMoneyName);
                return (int)MathF.Ceiling(bonus);
            }
        }

        public int TotalReward() => price + BonusMoney - damageFine;

        public float DistanceInKilometres() => distance / UnitsPerKilometre;

        /// <summary>Whole minutes, as a float.</summary>
        public float EstimatedPathTime() => MathF.Truncate(distance / UnitsPerMinute);

        public string GetDistanceString() =>
            ((int)MathF.Floor(distance / UnitsPerKilometre)).ToString(CultureInfo.InvariantCulture) + " " + TextLocalizer.Current.GetText("distKM");

        public bool IsItShortHaul() => distance / UnitsPerKilometre < ShortHaulKilometres;

        City IHaulRoute.StartCity => city1;

        City IHaulRoute.Destination => city2;

        Path[] IHaulRoute.Roads => path;

        public override string ToString() => $"{city1?.name} → {city2?.name}, {price} ({cargo}, {trailerType})";
    }

    /// <summary>The level bought of a general upgrade, 0 without saved data or such an upgrade.</summary>
    public static int UpgradeLevel(string name) => SaveGameData.Instance?.upgrades.GetUpgradeByName(name)?.currentUpgradeLevel ?? 0;
}
