using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Runtime;
using Tarnwick.Vehicles;

namespace Tarnwick.Game;

/// <summary>The catalogue trucks: each drivable one under "truck/…" and its display model under "truckModel/…".</summary>
public sealed class TruckRegistration : IGameRegistration
{
    public const string SoundsName = "sounds";

    public int Order => 210;

    public void Register(GameRuntime runtime)
    {
        var loader = AssetLoader.Of(runtime);
        foreach (var truck in CatalogueTrucks.All) Register(loader, truck);
    }

    /// <summary>Registers one truck; a truck that could not drive is refused here, naming it.</summary>
    public static void Register(AssetLoader loader, CatalogueTruck truck)
    {
        ArgumentNullException.ThrowIfNull(loader);
        ArgumentNullException.ThrowIfNull(truck);
        Check(truck);
        TruckArt.Prepare(truck);
        // The engine sound lives in the two sound sets instead of on the truck's root.
        VehicleBuilder.Register<TruckController>(loader, truck.Asset, truck.Description with { HasEngineSound = false }, root =>
        {
            TruckArt.Dress(root, truck);
            AddSoundSets(root);
            TagTree(root.Transform, GameLayers.PlayerTag);
        });
        loader.RegisterTemplate(truck.Model, root => TruckArt.DressModel(root, truck));
    }

    /// <summary>Throws naming the truck when its description has no body, no steered or no driven wheel, or an impossible value.</summary>
    public static void Check(CatalogueTruck truck)
    {
        ArgumentNullException.ThrowIfNull(truck);
        var d = truck.Description;
        string? fault = null;
        try
        {
            d.Validate();
        }
        catch (ArgumentException e)
        {
            fault = e.Message;
        }
        if (fault is null && d.Tuning is null) fault = "it has no engine tuning";
        if (fault is null && !HasWheel(d, WheelRole.Steered)) fault = "it has no steered wheel";
        if (fault is null && !HasWheel(d, WheelRole.Driven)) fault = "it has no driven wheel";
        if (fault is not null) throw new InvalidOperationException($"Truck '{truck.Key}' ({truck.Asset}) cannot be built: {fault}");
    }

    private static bool HasWheel(VehicleDescription d, WheelRole role)
    {
        foreach (var w in d.Wheels ?? [])
        {
            if (w.Roles.HasFlag(role)) return true;
        }
        return false;
    }

    /// <summary>The exterior and the interior sound set under one object, which the cab view switches and a pause silences.</summary>
    private static void AddSoundSets(GameObject root)
    {
        var sounds = new GameObject(SoundsName, root.Transform);
        var switcher = sounds.AddComponent<CabSoundSwitcher>();
        var exterior = new GameObject("exterior sounds", sounds.Transform);
        exterior.AddComponent<VehicleEngineSound>();
        var interior = new GameObject("interior sounds", sounds.Transform);
        // Muffled by the cab: quieter, and the revs sound lower.
        var inside = interior.AddComponent<VehicleEngineSound>();
        inside.idleVolume = 0.25f;
        inside.fullThrottleVolume = 0.5f;
        inside.redLinePitch = 1.45f;
        interior.SetActive(false);
        switcher.exteriorSounds = exterior;
        switcher.interiorSounds = interior;
    }

    private static void TagTree(Transform t, string tag)
    {
        t.GameObject.Tag = tag;
        for (var i = 0; i < t.ChildCount; i++) TagTree(t.GetChild(i), tag);
    }
}
