using System.Numerics;
using Tarnwick.Game.Tests.World;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game.Tests.Templates;

public class WorldDressingTests
{
    public static TheoryData<string> PieceKinds()
    {
        var data = new TheoryData<string>();
        foreach (var kind in WorldRig.RealCatalogue.Pieces.Keys) data.Add(kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(PieceKinds))]
    public void A_piece_is_drawn_over_exactly_its_footprint_with_one_mesh_shared_by_every_copy(string kind)
    {
        using var rig = new WorldRig();
        var piece = rig.Catalogue.Pieces[kind];
        var a = AssetLoader.Current.InstantiateAsync(piece.Asset);
        var b = AssetLoader.Current.InstantiateAsync(piece.Asset);
        Assert.True(rig.Host.RunUntil(() => a.IsDone && b.IsDone));
        var ra = a.Result!.GetComponentInChildren<MeshRenderer>()!;
        var rb = b.Result!.GetComponentInChildren<MeshRenderer>()!;
        Assert.Same(ra.Mesh, rb.Mesh);
        Assert.Same(ra.Material, rb.Material);
        var bounds = ra.Mesh!.Bounds;
        var far = ra.Mesh.Positions.Where(p => MathF.Abs(p.X) > piece.Length / 2 + 0.01f).Take(3).ToArray();
        Assert.True(far.Length == 0, string.Join(";", far));
        Assert.Equal(piece.Length, bounds.Size.X, 2);
        Assert.Equal(piece.Width, bounds.Size.Z, 2);
        Assert.Equal(0f, bounds.Center.X, 2);
        Assert.Equal(0f, bounds.Center.Z, 2);
    }

    [Fact]
    public void A_city_is_drawn_over_its_footprint_and_a_barrier_across_its_opening()
    {
        using var rig = new WorldRig();
        var city = rig.City("NizhnyNovgorod");
        rig.Run(rig.Controller.InstantiateCity(city));
        var anchor = rig.Instantiator.GetCityNavAnchor(city);
        var mesh = anchor.GameObject.GetComponentInChildren<MeshRenderer>()!.Mesh!;
        Assert.Equal(city.length, mesh.Bounds.Size.X, 1);
        Assert.Equal(city.width, mesh.Bounds.Size.Z, 1);

        // The barrier at the west exit lies across the street (along North–South) and covers the asphalt.
        var west = rig.Instantiator.bordersList.Single(bd => Vector3.Distance(bd.Transform.Position, anchor.westPivot!.Position) < 0.01f);
        var drawn = west.GetComponentInChildren<MeshRenderer>()!.WorldBounds;
        Assert.True(drawn.Size.Z >= 2 * RoadGeometry.AsphaltHalfWidth);
        Assert.True(drawn.Size.X < 2f);
    }
}
