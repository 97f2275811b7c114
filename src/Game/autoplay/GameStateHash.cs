/*
 * Reduces the state of one game run to a single number, so that two runs can be compared by
 * comparing two values. Compute walks the clock, player, trailers, traffic, save and mission in a
 * fixed sequence and feeds each value to one Fnv accumulator, whose Add overloads break it down to
 * bytes. The result depends on that sequence, so adding, removing or reordering an Add changes the
 * hash for the same state. An object that is absent adds no bytes.
 */
using System.Numerics;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;
using Tarnwick.Vehicles;

namespace Tarnwick.Game;

/// <summary>
/// A 64-bit FNV-1a hash over the bits of what a run decides: the clock (frames, fixed steps, game
/// time, time scale), the player's truck and every trailer (pose and velocities), every traffic car
/// (pose, velocities, speed, the node it heads for), money, fuel, condition, the current city and
/// the mission's state. Two runs that agree in it agree in everything a player sees.
/// </summary>
public static class GameStateHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    /// <summary>The hash of the current runtime's state.</summary>
    public static ulong Compute() => Compute(GameRuntime.Current);

    public static ulong Compute(GameRuntime runtime)
    {
        // Must come before the lookups below, which take no runtime argument. The runtime is not
        // switched back here afterwards.
        runtime.MakeCurrent();
        var hash = new Fnv();
        var clock = runtime.Clock;
        hash.Add(clock.FrameCount);
        hash.Add(clock.FixedStepCount);
        hash.Add(clock.GameTime);
        hash.Add(clock.TimeScale);

        if (EngineObject.FindObjectOfType<Player>() is { } player)
        {
            hash.Add(player.carDamage);
            if (player.PlayerTransform is { } truck) hash.Add(truck);
            if (player.PlayerRigidbody is { } body) hash.Add(body);
            if (player.CarController is { } controller) hash.Add(controller.fuelTank);
        }
        // Trailers, like the cars below, are hashed in the order the search returns them, so the
        // same set in another order gives another hash.
        foreach (var trailer in EngineObject.FindObjectsOfType<TrailerCoupling>())
        {
            hash.Add(trailer.Transform);
            if (trailer.GameObject.GetComponent<Rigidbody>() is { } body) hash.Add(body);
            hash.Add(trailer.IsAttached ? 1 : 0);
        }
        foreach (var car in EngineObject.FindObjectsOfType<Car>())
        {
            hash.Add(car.Transform);
            if (car.rb is { } body) hash.Add(body);
            hash.Add(car.currentSpeed);
            // A car heading for no node adds NaN, which differs from the position of a node at the
            // origin.
            hash.Add(car.next is { } node ? node.Position : new Vector3(float.NaN));
        }
        if (SaveGameData.Instance is { } save)
        {
            hash.Add(save.general.Money);
            hash.Add(save.general.TotalMoney);
            hash.Add(save.general.CurrentCity);
        }
        if (EngineObject.FindObjectOfType<MissionController>() is { } missions)
        {
            hash.Add(missions.currentlyPlayerChoosingMission ? 1 : 0);
            hash.Add(missions.currentlyPlayerInMission ? 1 : 0);
            hash.Add(missions.IsTrailerAttached ? 1 : 0);
            hash.Add(missions.IsFreightDelivered ? 1 : 0);
            hash.Add(missions.instantiatingPath ? 1 : 0);
            if (missions.currentHaulRoute is { } route)
            {
                hash.Add(route.city1.name);
                hash.Add(route.city2.name);
                hash.Add(route.price);
                hash.Add(route.distance);
            }
        }
        return hash.Value;
    }

    /// <summary>
    /// Create it with new Fnv(), since default would skip the initializer and start at zero. It is
    /// a mutable struct, so Add on a copy leaves the first one unchanged.
    /// </summary>
    private struct Fnv()
    {
        public ulong Value = Offset;

        private void Byte(byte b)
        {
            // FNV-1a order: XOR first, then a multiplication that has to wrap at 64 bits.
            Value ^= b;
            Value *= Prime;
        }

        public void Add(ulong v)
        {
            // Low byte first by shifting, so the machine's byte order has no influence.
            for (var i = 0; i < 8; i++) Byte((byte)(v >> (8 * i)));
        }

        public void Add(long v) => Add((ulong)v);

        /// <summary>
        /// Going through uint avoids sign extension: -1 becomes 0x00000000FFFFFFFF.
        /// </summary>
        public void Add(int v) => Add((ulong)(uint)v);

        public void Add(double v) => Add((ulong)BitConverter.DoubleToInt64Bits(v));

        /// <summary>
        /// Hashes exact bits, without tolerance: 0f and -0f differ, and so does the smallest
        /// rounding difference.
        /// </summary>
        public void Add(float v) => Add((ulong)(uint)BitConverter.SingleToInt32Bits(v));

        public void Add(Vector3 v)
        {
            Add(v.X);
            Add(v.Y);
            Add(v.Z);
        }

        public void Add(Quaternion q)
        {
            Add(q.X);
            Add(q.Y);
            Add(q.Z);
            Add(q.W);
        }

        public void Add(string s)
        {
            // The length keeps neighbouring strings apart: "ab", "c" and "a", "bc" would otherwise
            // feed the same bytes.
            Add(s.Length);
            foreach (var c in s) Add((int)c);
        }

        public void Add(Transform t)
        {
            Add(t.Position);
            Add(t.Rotation);
        }

        public void Add(Rigidbody body)
        {
            Add(body.Velocity);
            Add(body.AngularVelocity);
        }
    }
}
