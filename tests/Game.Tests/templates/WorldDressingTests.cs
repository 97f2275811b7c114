/*
 * Checks the meshes that dress the world: catalogue pieces, the chunking and ground cutting of art
 * parts, and a whole instantiated city. Game objects come either from the asset loader or from the
 * rig's controller, and Dressing picks the renderers carrying the dressing name out of their
 * hierarchy. Union and Encapsulate fold the mesh bounds into one box to compare with a footprint.
 * Those are bounds in mesh space, so transforms are ignored, except for the barrier, which is
 * measured in world space.
 */
using System.Numerics;
using Tarnwick.Game.Tests.World;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game.Tests.Templates;

public class WorldDressingTests
{
    /// <summary>
    /// Reads the static catalogue because xUnit collects theory data before a test has a rig of its
    /// own. A kind added to the catalogue becomes a case without a change here.
    /// </summary>
    public static TheoryData<string> PieceKinds()
    {
        var data = new TheoryData<string>();
        foreach (var kind in WorldRig.RealCatalogue.Pieces.Keys) data.Add(kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(PieceKinds))]
    public void A_piece_is_drawn_over_exactly_its_footprint_with_meshes_shared_by_every_copy(string kind)
    {
        using var rig = new WorldRig();
        var piece = rig.Catalogue.Pieces[kind];
        var a = AssetLoader.Current.InstantiateAsync(piece.Asset);
        var b = AssetLoader.Current.InstantiateAsync(piece.Asset);
        // Both loads are asynchronous and finish only as the host is stepped. A false result fails
        // here, before an unfinished Result is read.
        Assert.True(rig.Host.RunUntil(() => a.IsDone && b.IsDone));
        var ra = Dressing(a.Result!);
        var rb = Dressing(b.Result!);
        Assert.Equal(ra.Select(r => r.Mesh), rb.Select(r => r.Mesh));
        Assert.Equal(ra.Select(r => r.Material), rb.Select(r => r.Material));
        // Looks for vertices beyond half the length on X or half the width on Z, with 1 cm of
        // slack: a piece 40 long may reach X = 20.01. At most three offenders are kept, just for
        // the failure message. The box checks further down demand the reverse, that the art
        // reaches the edges.
        var far = ra.SelectMany(r => r.Mesh!.Positions).Where(p => MathF.Abs(p.X) > piece.Length / 2 + 0.01f || MathF.Abs(p.Z) > piece.Width / 2 + 0.01f).Take(3).ToArray();
        Assert.True(far.Length == 0, string.Join(";", far));
        var bounds = Union(ra);
        Assert.Equal(piece.Length, bounds.Size.X, 2);
        Assert.Equal(piece.Width, bounds.Size.Z, 2);
        Assert.Equal(0f, bounds.Center.X, 2);
        Assert.Equal(0f, bounds.Center.Z, 2);
    }

    // The cut into cells loses nothing and adds nothing: the same triangles and the same box as one mesh of it all.
    [Theory]
    [MemberData(nameof(PieceKinds))]
    public void The_cells_of_a_piece_hold_what_one_merged_mesh_would(string kind)
    {
        using var rig = new WorldRig();
        var piece = rig.Catalogue.Pieces[kind];
        var whole = WorldDressing.PieceArt(piece).ToMesh("whole");
        var chunks = WorldDressing.PieceArt(piece).ToChunks("cells", WorldDressing.CellSize);
        // Comparing vertices as well as triangles catches a cut that splits a triangle at a cell's
        // edge or repeats a corner in two cells.
        Assert.Equal(whole.TriangleCount, chunks.Sum(c => c.Mesh.TriangleCount));
        Assert.Equal(whole.VertexCount, chunks.Sum(c => c.Mesh.VertexCount));
        var bounds = chunks.Select(c => c.Mesh.Bounds).Aggregate(Encapsulate);
        Assert.Equal(whole.Bounds.Min, bounds.Min);
        Assert.Equal(whole.Bounds.Max, bounds.Max);
        Assert.Single(chunks, c => c.Sort == ArtParts.Sort.Ground);
        // Nothing raised off the ground is left in the ground mesh, and nothing flat outside it.
        foreach (var c in chunks)
            Assert.True(c.Sort == ArtParts.Sort.Ground ? c.Mesh.Bounds.Max.Y <= ArtParts.GroundTop : c.Mesh.Bounds.Max.Y > ArtParts.GroundTop, c.Mesh.Name);
        // A cell's mesh keeps to its cell (a part may reach over its edge by its own size).
        foreach (var c in chunks.Where(c => c.Sort != ArtParts.Sort.Ground))
            Assert.True(c.Mesh.Bounds.Size.X <= WorldDressing.CellSize + 20f && c.Mesh.Bounds.Size.Z <= WorldDressing.CellSize + 20f, c.Mesh.Name);
    }

    // A sheet loses what a later patch at its height or above covers, less a margin, and nothing else;
    // a patch laid before it or below it cuts nothing, and what stands off the ground cuts nothing.
    [Fact]
    public void Ground_hidden_under_later_patches_is_left_out()
    {
        using var rig = new WorldRig();
        // Red is laid before green, white lies below it and the box stands on the ground, so blue
        // alone, later and higher, may cut the green sheet.
        var art = new ArtParts()
            .Flat(new Vector3(3, 0.02f, 3), 2, 2, Color.Red)
            .Flat(Vector3.Zero, 10, 10, Color.Green)
            .Flat(new Vector3(-2, 0.01f, -2), 2, 2, Color.Blue)
            .Flat(new Vector3(2, -0.01f, -2), 2, 2, Color.White)
            .Box(new Vector3(0, 1, 2), new Vector3(2, 2, 2), Color.Gray);
        art.CutHiddenGround(margin: 0.1f);
        var mesh = art.ToMesh("cut");
        var green = new List<(float MinX, float MinZ, float MaxX, float MaxZ)>();
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            // The first corner's colour stands for the whole triangle, since each part is laid in
            // a single colour.
            var a = mesh.Indices[3 * t];
            if (mesh.Colors![a] != Color.Green) continue;
            var ps = new[] { mesh.Positions[a], mesh.Positions[mesh.Indices[3 * t + 1]], mesh.Positions[mesh.Indices[3 * t + 2]] };
            green.Add((ps.Min(p => p.X), ps.Min(p => p.Z), ps.Max(p => p.X), ps.Max(p => p.Z)));
        }
        // Two triangles a rectangle: the sheet's area less the blue patch's, taken in by the margin.
        var area = green.Sum(r => (r.MaxX - r.MinX) * (r.MaxZ - r.MinZ)) / 2f;
        // Blue is 2 by 2 and loses 0.1 on each side, so the hole is 1.8 by 1.8, or 3.24, and 96.76
        // of the sheet's 100 remains.
        Assert.Equal(100f - 1.8f * 1.8f, area, 2);
        // Blue spans -3 to -1 on both axes, so the hole runs from -2.9 to -1.1. No green
        // triangle's box may overlap it.
        Assert.DoesNotContain(green, r => r.MinX < -1.1f && r.MaxX > -2.9f && r.MinZ < -1.1f && r.MaxZ > -2.9f);
        // The lowest Y of -0.01 belongs to the white patch, so this also shows that the patch
        // under the sheet was kept. The -5 is the sheet's own edge.
        Assert.True(Vector3.Distance(new Vector3(-5, -0.01f, -5), mesh.Bounds.Min) < 1e-4f, mesh.Bounds.ToString());
        Assert.Equal(5f, mesh.Bounds.Max.X, 4);
    }

    [Fact]
    public void Lamps_and_windows_are_drawn_with_the_material_that_glows_at_night_and_lamp_posts_as_detail()
    {
        using var rig = new WorldRig();
        var city = rig.City("NizhnyNovgorod");
        rig.Run(rig.Controller.InstantiateCity(city));
        var renderers = Dressing(rig.Instantiator.GetCityNavAnchor(city).GameObject);
        var lights = renderers.Where(r => r.Material == WorldDressing.LightsMaterial).ToList();
        Assert.NotEmpty(lights);
        Assert.NotEqual(Color.Black, WorldDressing.LightsMaterial.NightEmission);
        Assert.Equal(Color.Black, WorldDressing.Material.NightEmission);
        // One set of the colours in the glowing meshes: a colour counts if a single vertex has it,
        // and the lamp post's must be missing altogether.
        var lit = lights.SelectMany(r => r.Mesh!.Colors!).ToHashSet();
        Assert.Contains(WorldPalette.Lamp, lit);
        Assert.Contains(WorldPalette.Window, lit);
        Assert.DoesNotContain(WorldPalette.LampPost, lit);
        var detail = renderers.Where(r => r.GameObject.Layer == GameLayers.Detail).ToList();
        Assert.NotEmpty(detail);
        Assert.Contains(WorldPalette.LampPost, detail.SelectMany(r => r.Mesh!.Colors!));
        // Dark windows stay on the walls' material too: not every floor is lit.
        Assert.Contains(WorldPalette.Window, renderers.Where(r => r.Material == WorldDressing.Material).SelectMany(r => r.Mesh!.Colors!));
    }

    /// <summary>
    /// Inactive objects are included, so dressing that is switched off is still checked. Filtering
    /// by name keeps out other renderers under the same root.
    /// </summary>
    private static List<MeshRenderer> Dressing(GameObject root) =>
        root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.GameObject.Name == WorldDressing.DressingName).ToList();

    /// <summary>
    /// Aggregate without a seed throws on an empty sequence, so a root with no dressing fails the
    /// test instead of yielding an empty box.
    /// </summary>
    private static Bounds Union(IEnumerable<MeshRenderer> renderers) => renderers.Select(r => r.Mesh!.Bounds).Aggregate(Encapsulate);

    private static Bounds Encapsulate(Bounds a, Bounds b)
    {
        var min = Vector3.Min(a.Min, b.Min);
        var max = Vector3.Max(a.Max, b.Max);
        // Bounds is built from a centre and half the size: a min of -5 and a max of 3 give centre
        // -1 and extent 4.
        return new Bounds((min + max) / 2f, (max - min) / 2f);
    }

    [Fact]
    public void A_city_is_drawn_over_its_footprint_and_a_barrier_across_its_opening()
    {
        using var rig = new WorldRig();
        var city = rig.City("NizhnyNovgorod");
        rig.Run(rig.Controller.InstantiateCity(city));
        var anchor = rig.Instantiator.GetCityNavAnchor(city);
        var bounds = Union(Dressing(anchor.GameObject));
        Assert.Equal(city.length, bounds.Size.X, 1);
        Assert.Equal(city.width, bounds.Size.Z, 1);

        // The barrier at the west exit lies across the street (along North–South) and covers the asphalt.
        var west = rig.Instantiator.bordersList.Single(bd => Vector3.Distance(bd.Transform.Position, anchor.westPivot!.Position) < 0.01f);
        var drawn = west.GetComponentInChildren<MeshRenderer>()!.WorldBounds;
        Assert.True(drawn.Size.Z >= 2 * RoadGeometry.AsphaltHalfWidth);
        Assert.True(drawn.Size.X < 2f);
    }
}
