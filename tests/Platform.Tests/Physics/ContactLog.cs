/*
 * Records contact and trigger callbacks in the order they arrive, so that a test can step the
 * world first and check the whole sequence afterwards.
 */
using System.Numerics;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Tests.Physics;

/// <summary>Writes every contact and trigger callback it gets, as "enter:other" / "exit:other" and "hit:other" / "unhit:other".</summary>
public class ContactLog : Behaviour
{
    public List<string> Entries { get; } = new();

    /// <summary>
    /// One item for each "hit:" entry, in the same order, with the speed and points that the text
    /// leaves out.
    /// </summary>
    public List<(Vector3 RelativeVelocity, ContactPoint[] Points)> Hits { get; } = new();

    /// <summary>
    /// Runs inside the trigger callback, after the entry is written, so a test can act in the
    /// middle of a step.
    /// </summary>
    public Action<Collider>? OnEnter { get; set; }

    public override void OnTriggerEnter(Collider other)
    {
        Entries.Add("enter:" + other.GameObject.Name);
        OnEnter?.Invoke(other);
    }

    public override void OnTriggerExit(Collider other) => Entries.Add("exit:" + other.GameObject.Name);

    public override void OnCollisionEnter(Collision collision)
    {
        Entries.Add("hit:" + collision.GameObject.Name);
        // The points are copied into an array so that they can be read after the callback has
        // ended.
        Hits.Add((collision.RelativeVelocity, collision.Contacts.ToArray()));
    }

    public override void OnCollisionExit(Collision collision) => Entries.Add("unhit:" + collision.GameObject.Name);

    public int Count(string entry) => Entries.Count(e => e == entry);
}
