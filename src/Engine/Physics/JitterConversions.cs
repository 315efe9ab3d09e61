using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Jitter2 and System.Numerics share the same component layout and quaternion convention (checked: a yaw of 90° turns
/// +Z into +X in both, and products agree), so conversion is a plain copy. World positions pass through here only;
/// an origin shift, if a world that travels far from the origin ever needs one, belongs in these two position conversions.
/// </summary>
internal static class JitterConversions
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJitter(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToJitterMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJitter());
}
