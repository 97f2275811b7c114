using System.Numerics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>On an open trailer's template: puts one visual load that fits the haul's cargo on the trailer.</summary>
public sealed class TrailerCargoRandomChoice : Behaviour
{
    public string[] farmingCargo = Array.Empty<string>();
    public string[] militaryCargo = Array.Empty<string>();
    public string[] constructionCargo = Array.Empty<string>();

    /// <summary>Where the loads stand from the flatbed's deck spot they are built for (a lower, shorter deck moves them).</summary>
    public Vector3 loadOffset;

    /// <summary>The random source: the runtime's seeded one unless a test sets its own.</summary>
    internal Random random = GameRuntime.Current.Random;

    /// <summary>The load created by the last call, if any.</summary>
    public GameObject? CurrentLoad { get; private set; }

    public void SetRandomCargo(Cargo cargo)
    {
        var choices = cargo switch
        {
            Cargo.ConstuctionMaterials => constructionCargo,
            Cargo.FarmingEquipment => farmingCargo,
            Cargo.MilitaryEquipment => militaryCargo,
            _ => null,
        };
        // An empty list is an authoring gap, not a reason to fail the haul.
        if (choices is null || choices.Length == 0) return;
        var template = choices[random.Next(choices.Length)];
        if (string.IsNullOrEmpty(template)) return;
        // The load is a child of the trailer; its template's own local placement stands.
        CurrentLoad = Instantiate(template, Transform);
        CurrentLoad.Transform.LocalPosition += loadOffset;
    }
}
