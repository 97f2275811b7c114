/*
 * Checks the three choices behind an offer: which owned trailer is used, which cargo goes on it
 * and what the haul pays. The catalogue lists four trailers of which the first and last are owned,
 * so the gap between them shows how a draw of an unowned one is resolved. The random source is
 * replaced in each drawing test, with a script where the exact draws matter and a fixed seed where
 * the spread does.
 */
namespace Tarnwick.Game.Tests.Missions;

public sealed class PlayerInfoControllerTests : IDisposable
{
    private readonly SceneFixture scene = new();
    private readonly PlayerInfoController pricing;

    public PlayerInfoControllerTests()
    {
        var data = scene.Add<Data>("catalogue");
        // Four trailers; the player owns the first and the last.
        data.trailers =
        [
            new Trailer { trailerType = TrailerType.DryFreight, bought = true },
            new Trailer { trailerType = TrailerType.Fuel },
            new Trailer { trailerType = TrailerType.Logging },
            new Trailer { trailerType = TrailerType.Chemicals, bought = true },
        ];
        pricing = scene.Add<PlayerInfoController>("pricing");
    }

    public void Dispose() => scene.Dispose();

    [Theory]
    [InlineData(0, TrailerType.DryFreight)]
    [InlineData(1, TrailerType.Chemicals)]
    [InlineData(2, TrailerType.Chemicals)]
    [InlineData(3, TrailerType.Chemicals)]
    public void A_drawn_trailer_the_player_lacks_gives_the_next_owned_one(int start, TrailerType expected)
    {
        // One draw is scripted and a second would throw, so an unowned trailer must be resolved by
        // moving along the list. From 1, Fuel and Logging are passed over and Chemicals at 3 is
        // taken.
        pricing.random = new ScriptedRandom(start);
        Assert.Equal(expected, pricing.GetTrailerType());
    }

    [Fact]
    public void Over_seeded_draws_the_owned_trailer_after_two_unowned_ones_comes_three_times_as_often()
    {
        pricing.random = new Random(1234);
        var chemicals = 0;
        const int draws = 8_000;
        for (var i = 0; i < draws; i++)
        {
            var type = pricing.GetTrailerType();
            Assert.True(type is TrailerType.DryFreight or TrailerType.Chemicals, $"{type} is not owned");
            if (type == TrailerType.Chemicals) chemicals++;
        }
        // Three of the four starting places end at Chemicals, so its share should be 0.75. Over
        // 8000 draws the standard deviation is about 0.005, so the band of 0.02 either side is
        // wide, yet it rules out an even split.
        Assert.InRange(chemicals / (float)draws, 0.73f, 0.77f);
    }

    [Theory]
    [InlineData(TrailerType.DryFreight, 0, Cargo.Coal)]
    [InlineData(TrailerType.Refrigerated, 1, Cargo.IceCream)]
    [InlineData(TrailerType.Fuel, 2, Cargo.Oil)]
    [InlineData(TrailerType.FlatbedTrailer, 1, Cargo.FarmingEquipment)]
    [InlineData(TrailerType.Chemicals, -1, Cargo.Chemicals)]
    [InlineData(TrailerType.Logging, -1, Cargo.Logs)]
    [InlineData(TrailerType.LowLoader, -1, Cargo.MilitaryEquipment)]
    [InlineData(TrailerType.LongRefrigerated, -1, Cargo.Pharmaceuticals)]
    [InlineData((TrailerType)42, -1, Cargo.Food)]
    public void The_cargo_fits_the_trailer_and_only_three_way_kinds_draw(TrailerType type, int draw, Cargo expected)
    {
        // A draw of -1 in the data stands for an empty script, so a kind with fixed cargo fails if
        // it draws at all. An undefined trailer type, 42, falls back to Food without drawing.
        var random = draw < 0 ? new ScriptedRandom() : new ScriptedRandom(draw);
        pricing.random = random;
        Assert.Equal(expected, pricing.GetCargoType(type));
        // For the three-way kinds this shows the scripted draw was really used.
        Assert.Equal(0, random.Left);
    }

    /// <summary>
    /// The rows amount to a rate per unit of distance: coal 0.71 (5200 gives 3692), chemicals 0.86,
    /// food 0.70 and military equipment 0.88 (10400 gives 9152). Zero distance pays nothing.
    /// </summary>
    [Theory]
    [InlineData(5200f, Cargo.Coal, 3692)]
    [InlineData(5200f, Cargo.Chemicals, 4472)]
    [InlineData(10400f, Cargo.Food, 7280)]
    [InlineData(10400f, Cargo.MilitaryEquipment, 9152)]
    [InlineData(0f, Cargo.Coal, 0)]
    public void The_price_follows_distance_and_cargo(float distance, Cargo cargo, int expected) =>
        Assert.Equal(expected, pricing.GetPathPrice(distance, cargo));
}
