using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;
using Tarnwick.Vehicles;

namespace Tarnwick.Game;

/// <summary>
/// The player's truck in the driving scene: the truck is this object's only child. Other parts
/// find it here; a newly spawned truck is taken up when it is announced.
/// </summary>
public sealed class Player : Behaviour
{
    public EventDispatcher? eventDispatcher;

    private Transform? playerTransform;
    private Rigidbody? playerRigidbody;
    private VehicleController? playerCarController;
    private VehicleEngineSound? engineSound;

    /// <summary>The truck's transform, or null while no truck is spawned.</summary>
    public Transform? PlayerTransform
    {
        get
        {
            if (playerTransform is null || playerTransform.IsDestroying) playerTransform = CarController?.Transform;
            return playerTransform;
        }
    }

    /// <summary>The truck's body, or null while no truck is spawned.</summary>
    public Rigidbody? PlayerRigidbody
    {
        get
        {
            if (playerRigidbody is null || playerRigidbody.IsDestroying) playerRigidbody = Find<Rigidbody>();
            return playerRigidbody;
        }
    }

    /// <summary>The truck's vehicle controller, or null while no truck is spawned.</summary>
    public VehicleController? CarController
    {
        get
        {
            if (playerCarController is null || playerCarController.IsDestroying) playerCarController = Find<VehicleController>();
            return playerCarController;
        }
    }

    /// <summary>Whether the truck's engine is heard; writing it without a truck does nothing.</summary>
    public bool EngineSound
    {
        get => SoundObject() is { Enabled: true };
        set
        {
            if (SoundObject() is not { } sound) return;
            sound.Enabled = value;
            if (sound.Source is { } source) source.Enabled = value;
        }
    }

    public override void Start()
    {
        if (eventDispatcher is not null) eventDispatcher.NewCarSpawnedEvent += RebuildReferences;
        RebuildReferences(PlayerTransform?.GameObject);
    }

    public override void OnDestroy()
    {
        if (eventDispatcher is not null) eventDispatcher.NewCarSpawnedEvent -= RebuildReferences;
    }

    /// <summary>Binds to the truck among the children (the argument is the new truck, found there anyway).</summary>
    public void RebuildReferences(GameObject? playerNewCar)
    {
        playerCarController = Find<VehicleController>();
        playerTransform = playerCarController?.Transform;
        playerRigidbody = Find<Rigidbody>();
        engineSound = Find<VehicleEngineSound>();
    }

    private VehicleEngineSound? SoundObject()
    {
        if (engineSound is null || engineSound.IsDestroying) engineSound = Find<VehicleEngineSound>();
        return engineSound;
    }

    private T? Find<T>() where T : Component
    {
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive: true);
            if (found is not null && !found.IsDestroying) return found;
        }
        return null;
    }
}
