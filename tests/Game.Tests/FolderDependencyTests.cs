/*
 * Checks the game's sources against the table of permitted folder dependencies. FolderReferences
 * compiles a set of sources and lists the uses that cross folders, and FolderTable.Violations
 * turns the forbidden ones into messages. One test runs this over the real project; the others
 * feed it small sources held in memory, to prove that forbidden uses are caught and permitted ones
 * pass. Compile errors are checked before violations, because a name that does not resolve cannot
 * be traced to a folder.
 */
using Microsoft.CodeAnalysis;

namespace Tarnwick.Game.Tests;

/// <summary>The game's folders depend on each other only as <see cref="FolderTable"/> allows.</summary>
public class FolderDependencyTests
{
    /// <summary>
    /// Static and lazy, so the in-memory cases share one set of references although xUnit creates a
    /// new instance for each.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<MetadataReference>> Framework = new(() => FolderReferences.ReferencesBesideTests("Fixture"));

    [Fact]
    public void Every_game_file_uses_only_the_folders_the_table_allows()
    {
        var game = FolderReferences.OfProject(Path.Combine(Repository.Root, "src", "Game"));
        Assert.True(game.Errors.Count == 0, "The game's sources do not compile on their own:\n" + string.Join("\n", game.Errors));
        // Without references there could be no forbidden ones, and the test would pass having
        // checked nothing.
        Assert.NotEmpty(game.References);
        var violations = FolderTable.Violations(game.Files, game.References);
        Assert.True(violations.Count == 0, "Folder rules broken:\n" + string.Join("\n", violations));
    }

    /// <summary>
    /// Offers a target for each case below: a base class with a static field and an event, an
    /// attribute, and an extension method whose call does not mention its class.
    /// </summary>
    private const string Shop = """
        namespace Tarnwick.Game;
        public class Shop { public static int Price; public static event Action? Bought; }
        public sealed class ShopMarkAttribute : Attribute { }
        public static class ShopMath { public static int Doubled(this int x) => 2 * x; }
        """;

    // Each way a truck could reach into the shop; every one must be caught.
    [Theory]
    [InlineData("base type", "class PlayerTruck : Shop { }")]
    [InlineData("attribute", "[ShopMark] class PlayerTruck { }")]
    [InlineData("generic argument", "class PlayerTruck { List<Shop> shops = []; }")]
    [InlineData("static field", "class PlayerTruck { int P => Shop.Price; }")]
    [InlineData("event subscription", "class PlayerTruck { void Hear() => Shop.Bought += () => { }; }")]
    [InlineData("extension method", "class PlayerTruck { int P(int x) => x.Doubled(); }")]
    public void A_forbidden_reference_is_reported_with_file_type_and_folders(string kind, string truck)
    {
        // The sources have no using lines, so Attribute, Action and List resolve through the
        // namespaces listed here.
        var fixture = new FolderReferences(
            [("garage/Shop.cs", Shop), ("vehicle/PlayerTruck.cs", "namespace Tarnwick.Game;\n" + truck)],
            ["System", "System.Collections.Generic"], Framework.Value);
        Assert.True(fixture.Errors.Count == 0, kind + ": " + string.Join("\n", fixture.Errors));
        // One construct may refer to the same type more than once, so identical messages are
        // counted as one.
        var violation = Assert.Single(FolderTable.Violations(fixture.Files, fixture.References).Distinct());
        // The type name is left open after the namespace because it varies: Shop,
        // ShopMarkAttribute or ShopMath.
        Assert.StartsWith("vehicle/PlayerTruck.cs → Tarnwick.Game.", violation);
        Assert.EndsWith("(garage/): vehicle/ may not use garage/", violation);
    }

    [Fact]
    public void Uses_down_the_table_pass_and_files_outside_its_folders_are_named()
    {
        var fixture = new FolderReferences(
            [
                ("vehicle/PlayerTruck.cs", "namespace Tarnwick.Game; public class PlayerTruck { public static float Fuel; }"),
                ("garage/Shop.cs", "namespace Tarnwick.Game; class Shop : PlayerTruck { float F => Fuel + PlayerTruck.Fuel; }"),
                ("gadgets/Gizmo.cs", "namespace Tarnwick.Game; class Gizmo { }"),
            ],
            ["System"], Framework.Value);
        Assert.Empty(fixture.Errors);
        // Shows that the use of vehicle/ from garage/ was seen, so its absence from the violations
        // means it was allowed, not overlooked.
        Assert.Contains(fixture.References, r => r is { FromFolder: "garage", ToFolder: "vehicle" });
        // Gizmo uses nothing from another folder, yet it is reported because the table has no
        // entry for gadgets/.
        var violation = Assert.Single(FolderTable.Violations(fixture.Files, fixture.References));
        Assert.Contains("gadgets/Gizmo.cs", violation);
    }
}
