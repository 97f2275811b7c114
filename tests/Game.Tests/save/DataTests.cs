/*
 * Checks how a trailer kind or a cargo leads to a template, a picture or a visible load. The
 * static Data lookups search the catalogue object made by the fixture, so those tests swap its
 * trailers array before asking. The picture test works on a plain Trailer and needs no fixture.
 * The load tests first register templates with the asset loader of the fixture's runtime, then
 * give the component its name lists and a seeded Random, and only then call SetRandomCargo.
 */
using Tarnwick.Game.Tests.save;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game.Tests.save;

public class DataTests
{
    /// <summary>
    /// Fixes the kind, so that two trailers made here differ only in asset, picture, ownership and
    /// place in the array.
    /// </summary>
    private static Trailer Flatbed(string asset, string sprite, bool bought) =>
        new() { trailerType = TrailerType.FlatbedTrailer, asset = asset, defaultSprite = sprite, bought = bought };

    /// <summary>
    /// The row (false, true) is the telling one: a lookup that preferred owned trailers would
    /// return the low loader there.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_first_trailer_of_a_kind_gives_the_template_and_picture_whichever_is_owned(bool firstOwned, bool secondOwned)
    {
        using var fx = new SaveFixture();
        var data = fx.Catalogue(new[] { 300f });
        data.trailers = new[]
        {
            new Trailer { trailerType = TrailerType.DryFreight, asset = "trailer/box", bought = true },
            Flatbed("trailer/flatbed", "sprite/flatbed", firstOwned),
            Flatbed("trailer/lowLoader", "sprite/lowLoader", secondOwned),
        };
        // The match sits at index 1, behind the dry-freight box, so the lookup has to compare
        // kinds and can't just take the first entry.
        Assert.Equal("trailer/flatbed", Data.GetTrailerAsset(TrailerType.FlatbedTrailer));
        Assert.Equal("sprite/flatbed", Data.GetTrailerSprite(TrailerType.FlatbedTrailer));
    }

    [Fact]
    public void A_kind_no_trailer_has_gives_neither_template_nor_picture()
    {
        using var fx = new SaveFixture();
        var data = fx.Catalogue(new[] { 300f });
        data.trailers = new[] { new Trailer { trailerType = TrailerType.DryFreight, asset = "trailer/box", defaultSprite = "sprite/box" } };
        // The only trailer is a box with both asset and picture set, yet it must not stand in for
        // the missing kind.
        Assert.Null(Data.GetTrailerAsset(TrailerType.Logging));
        Assert.Null(Data.GetTrailerSprite(TrailerType.Logging));
    }

    /// <summary>
    /// A null list and an empty one both lead to the default. In the third row the scan passes
    /// grain and stops at "coal", so "coal2" is never returned.
    /// </summary>
    public static TheoryData<Trailer.SpriteForCargo[]?, Cargo, string> CargoPictures => new()
    {
        { null, Cargo.Coal, "default" },
        { Array.Empty<Trailer.SpriteForCargo>(), Cargo.Coal, "default" },
        { new[] { Picture("grain", Cargo.Grain), Picture("coal", Cargo.Coal), Picture("coal2", Cargo.Coal) }, Cargo.Coal, "coal" },
        { new[] { Picture("grain", Cargo.Grain) }, Cargo.Metal, "default" },
    };

    [Theory]
    [MemberData(nameof(CargoPictures))]
    public void The_picture_for_a_load_is_the_first_match_else_the_default(Trailer.SpriteForCargo[]? pictures, Cargo cargo, string expected)
    {
        var trailer = new Trailer { defaultSprite = "default", spritesForCargo = pictures };
        Assert.Equal(expected, trailer.GetSpriteForCargo(cargo));
    }

    /// <summary>
    /// A null prefix means that nothing may be attached: logs and coal have no load list on the
    /// component.
    /// </summary>
    [Theory]
    [InlineData(Cargo.ConstuctionMaterials, "load/construction")]
    [InlineData(Cargo.FarmingEquipment, "load/farming")]
    [InlineData(Cargo.MilitaryEquipment, "load/military")]
    [InlineData(Cargo.Logs, null)]
    [InlineData(Cargo.Coal, null)]
    public void A_flatbed_gets_one_load_that_fits_its_cargo(Cargo cargo, string? prefix)
    {
        using var fx = new SaveFixture();
        // Each template sets its own local offset while it is built, and the position checks at
        // the end rely on that offset surviving the attachment.
        foreach (var name in new[] { "load/construction0", "load/construction1", "load/farming0", "load/farming1", "load/military0", "load/military1" })
            AssetLoader.Of(fx.Host.Runtime).RegisterTemplate(name, root => root.Transform.LocalPosition = new System.Numerics.Vector3(0, 1.2f, -2f));
        var trailer = new GameObject("flatbed");
        // The trailer stands away from the origin so that local and world positions differ and a
        // mix-up of the two shows.
        trailer.Transform.Position = new System.Numerics.Vector3(50, 0, 10);
        var choice = trailer.AddComponent<TrailerCargoRandomChoice>();
        choice.constructionCargo = new[] { "load/construction0", "load/construction1" };
        choice.farmingCargo = new[] { "load/farming0", "load/farming1" };
        choice.militaryCargo = new[] { "load/military0", "load/military1" };
        choice.random = new Random(3);

        choice.SetRandomCargo(cargo);

        if (prefix is null)
        {
            Assert.Equal(0, trailer.Transform.ChildCount);
            return;
        }
        Assert.Equal(1, trailer.Transform.ChildCount);
        var load = trailer.Transform.GetChild(0);
        // Either of the two names of a list may be drawn, so only the part they share is compared.
        Assert.StartsWith(prefix, load.GameObject.Name);
        Assert.Equal(new System.Numerics.Vector3(0, 1.2f, -2f), load.LocalPosition);
        // World position is the trailer's plus the load's offset: 50 + 0, 0 + 1.2 and 10 - 2.
        Assert.Equal(new System.Numerics.Vector3(50, 1.2f, 8f), load.Position);
    }

    [Fact]
    public void Every_load_of_the_list_can_be_chosen()
    {
        using var fx = new SaveFixture();
        var loader = AssetLoader.Of(fx.Host.Runtime);
        foreach (var name in new[] { "a", "b", "c" }) loader.RegisterTemplate(name, _ => { });
        var seen = new HashSet<string>();
        // One generator serves all 60 rounds. Seeding a new one with 11 in each round would draw
        // the same first number, and so the same load, every time.
        var random = new Random(11);
        for (var i = 0; i < 60; i++)
        {
            var choice = new GameObject("flatbed").AddComponent<TrailerCargoRandomChoice>();
            choice.militaryCargo = new[] { "a", "b", "c" };
            choice.random = random;
            choice.SetRandomCargo(Cargo.MilitaryEquipment);
            seen.Add(choice.CurrentLoad!.Name);
        }
        // A HashSet promises no order, so the names are sorted before the comparison.
        Assert.Equal(new[] { "a", "b", "c" }, seen.Order());
    }

    private static Trailer.SpriteForCargo Picture(string sprite, Cargo type) => new() { sprite = sprite, type = type };
}
