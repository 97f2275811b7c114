using System.Globalization;

namespace Tarnwick.Game;

/// <summary>One haul as an <see cref="AutoPlayer"/> played it: where, how far and long, the money, the truck's state.</summary>
public sealed class HaulRecord
{
    public int Number { get; init; }
    public string From { get; init; } = string.Empty;
    public string To { get; set; } = string.Empty;

    /// <summary>The offer's distance as the list shows it, km.</summary>
    public float OfferKilometres { get; set; }

    /// <summary>Metres the truck drove during the haul (refuelling and the way to the zone included).</summary>
    public float DrivenMetres { get; set; }

    /// <summary>Game seconds from setting off for the mission zone to the results.</summary>
    public float GameSeconds { get; set; }

    public int MoneyBefore { get; init; }
    public int MoneyAfter { get; set; }

    /// <summary>The reward the results booked.</summary>
    public int Reward { get; set; }

    /// <summary>Money paid at stations on the way.</summary>
    public int Spent { get; set; }

    /// <summary>Share of the tank left at the end (0–1) and the truck's condition (100 intact).</summary>
    public float Fuel { get; set; }
    public float Condition { get; set; }

    public int Refuels { get; set; }
    public int Repairs { get; set; }

    /// <summary>Tow truck calls that took the truck out of a jam.</summary>
    public int Rescues { get; set; }

    /// <summary>Contacts of the truck with anything but its trailer, and those that cost condition.</summary>
    public int Collisions { get; set; }
    public int Accidents { get; set; }

    public bool Delivered { get; set; }

    /// <summary>Why the haul was not delivered.</summary>
    public string? Failure { get; set; }

    public override string ToString()
    {
        var c = CultureInfo.InvariantCulture;
        var result = Delivered ? "delivered" : "FAILED: " + Failure;
        return string.Create(c, $"haul {Number}: {From} -> {To}, {OfferKilometres:0} km offered, {DrivenMetres:0} m driven, {GameSeconds:0.0} s game time, money {MoneyBefore} -> {MoneyAfter} (reward {Reward}, spent {Spent}), fuel {Fuel * 100f:0}%, condition {Condition:0.0}, collisions {Collisions} ({Accidents} with damage), rescues {Rescues}, {result}");
    }
}
