using System.Numerics;

namespace Engine.Mathematics;

/// <summary>
/// Rotations in the game's left-handed frame (+X right, +Y up, +Z forward). Angles (x, y, z) in degrees apply
/// roll about z first, then pitch about x, then yaw about y: q = qY · qX · qZ. Positive yaw turns +Z towards +X.
/// </summary>
public static class Rotation
{
    public static Quaternion Euler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * GameMath.Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * GameMath.Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * GameMath.Deg2Rad);
        return qy * qx * qz;
    }

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>The angles (x, y, z) of q, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float r12 = 2f * (y * z - w * x);
        float sx = GameMath.Clamp(-r12, -1f, 1f);
        float ax, ay, az;
        if (MathF.Abs(sx) < 0.99999f)
        {
            ax = MathF.Asin(sx);
            float r02 = 2f * (x * z + w * y);
            float r22 = 1f - 2f * (x * x + y * y);
            float r10 = 2f * (x * y + w * z);
            float r11 = 1f - 2f * (x * x + z * z);
            ay = MathF.Atan2(r02, r22);
            az = MathF.Atan2(r10, r11);
        }
        else
        {
            // Gimbal lock: fold roll into yaw.
            ax = MathF.CopySign(MathF.PI / 2f, sx);
            float r20 = 2f * (x * z - w * y);
            float r00 = 1f - 2f * (y * y + z * z);
            ay = MathF.Atan2(-r20, r00);
            az = 0f;
        }
        return new Vector3(
            GameMath.NormalizeAngle(ax * GameMath.Rad2Deg),
            GameMath.NormalizeAngle(ay * GameMath.Rad2Deg),
            GameMath.NormalizeAngle(az * GameMath.Rad2Deg));
    }

    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * GameMath.Deg2Rad);

    /// <summary>The rotation that looks along forward with up as close to the given up as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, f);
        if (x.LengthSquared() < 1e-12f)
        {
            // Up parallel to forward: pick any perpendicular axis.
            x = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, f);
        }
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(f, x);
        // Columns x, y, f form the rotation matrix; System.Numerics matrices are row-vector, so they go in as rows.
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, GameMath.Clamp01(t));

    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Lerp(a, b, GameMath.Clamp01(t)));

    /// <summary>Angle between two rotations in degrees, [0, 180].</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * GameMath.Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle <= maxDegrees || angle < 1e-5f) return to;
        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        float dot = Vector3.Dot(a, b);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1f + dot));
    }
}
