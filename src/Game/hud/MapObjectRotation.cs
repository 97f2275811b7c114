using System.Collections;
using System.Numerics;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>
/// A flat map icon that stays readable: while some camera sees it and the game runs, it lies face
/// up and turns with the truck's heading every 0.3 s; paused, it keeps its last turn.
/// </summary>
public class MapObjectRotation : Behaviour
{
    public const float TURN_INTERVAL = 0.3f;

    private readonly WaitForSeconds wait = new(TURN_INTERVAL);

    public Func<Transform?>? player;

    /// <summary>The turning routine while the icon is seen.</summary>
    public Coroutine? followCr;

    public override void OnBecameVisible()
    {
        if (followCr is null || followCr.IsDone) followCr = StartCoroutine(Follow());
    }

    public override void OnBecameInvisible()
    {
        StopCoroutine(followCr);
        followCr = null;
    }

    public override void OnDisable()
    {
        StopAllCoroutines();
        followCr = null;
    }

    public void LookOn(Quaternion rotation) => Transform.Rotation = rotation;

    /// <summary>Flat, facing the top-down camera, turned half round from the truck's heading.</summary>
    public static Quaternion IconRotation(float truckHeading) => Rotations.Euler(-90f, truckHeading + 180f, 0f);

    private IEnumerator Follow()
    {
        yield return null;
        while (true)
        {
            // Paused, the icon keeps its last turn and goes on once the game runs again.
            if (Time.TimeScale <= 0f)
            {
                yield return null;
                continue;
            }
            var truck = player?.Invoke();
            if (truck is not null && !truck.IsDestroyed) Transform.Rotation = IconRotation(Rotations.YawOf(truck.Rotation));
            yield return wait;
        }
    }
}
