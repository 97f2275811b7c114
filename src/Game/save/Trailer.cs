using System.Text.Json.Serialization;

namespace Tarnwick.Game;

/// <summary>A trailer of the catalogue. Templates and pictures are asset addresses; ownership is the player's state.</summary>
public sealed class Trailer
{
    public TrailerType trailerType;
    /// <summary>Template of the trailer created for a haul.</summary>
    public string? asset;
    /// <summary>Template of the display model in the garage.</summary>
    public string? model;
    /// <summary>Picture shown in the offer rows.</summary>
    public string? defaultSprite;
    public SpriteForCargo[]? spritesForCargo;
    public int price;
    [JsonIgnore] public bool bought;

    /// <summary>The picture for a load: the first matching entry, else the default picture.</summary>
    public string? GetSpriteForCargo(Cargo cargo)
    {
        if (spritesForCargo is null) return defaultSprite;
        foreach (var entry in spritesForCargo)
        {
            if (entry is not null && entry.type == cargo) return entry.sprite;
        }
        return defaultSprite;
    }

    /// <summary>A picture of the trailer with one kind of load.</summary>
    public sealed class SpriteForCargo
    {
        public string? sprite;
        public Cargo type;
    }
}
