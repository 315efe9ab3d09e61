using System.Numerics;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A fingerprint of the simulation: every body's pose and motion, bit for bit, in the order the bodies joined. Two
    /// runs that agree on it every so often are the same run; the first step where they differ is where one drifted.
    /// </summary>
    public ulong StateHash()
    {
        // FNV-1a over the raw bits: the same on every machine and in every process, unlike string.GetHashCode.
        ulong hash = 14695981039346656037UL;
        Mix(ref hash, (uint)_bodies.Count);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            Mix(ref hash, (uint)rb.Id);
            Mix(ref hash, body.Position.ToNumerics());
            var q = body.Orientation;
            Mix(ref hash, new Vector3(q.X, q.Y, q.Z));
            Mix(ref hash, BitConverter.SingleToUInt32Bits(q.W));
            Mix(ref hash, body.Velocity.ToNumerics());
            Mix(ref hash, body.AngularVelocity.ToNumerics());
            Mix(ref hash, body.IsActive ? 1u : 0u);
        }
        for (int i = 0; i < _wheels.Count; i++) Mix(ref hash, BitConverter.SingleToUInt32Bits(_wheels[i].RotationSpeed));
        return hash;
    }

    private static void Mix(ref ulong hash, Vector3 v)
    {
        Mix(ref hash, BitConverter.SingleToUInt32Bits(v.X));
        Mix(ref hash, BitConverter.SingleToUInt32Bits(v.Y));
        Mix(ref hash, BitConverter.SingleToUInt32Bits(v.Z));
    }

    private static void Mix(ref ulong hash, uint value)
    {
        for (int i = 0; i < 4; i++)
        {
            hash ^= (value >> (8 * i)) & 0xFF;
            hash *= 1099511628211UL;
        }
    }
}
