using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The horizon bend, in one place for the shaders' twin and for CPU projections (labels, flares, picking).
/// Relative to the bend origin (the active camera), a point at forward distance dz and sideways distance dx moves by
/// x += c.y · dz² · k (the road turns), y −= (c.z · dz² + c.x · dx²) · k (the horizon drops), with k = 0.001:
/// curvature (0, 0, 0.5) drops a point 100 m ahead by 5 m. Curvature (0, 0, 0) leaves the world unbent.
/// </summary>
public static class CurvedWorld
{
    public const float Scale = 0.001f;

    public static Vector3 Bend(Vector3 worldPosition, Vector3 origin, Vector3 curvature)
    {
        float dz = worldPosition.Z - origin.Z;
        float dx = worldPosition.X - origin.X;
        float dz2 = dz * dz * Scale;
        return new Vector3(
            worldPosition.X + curvature.Y * dz2,
            worldPosition.Y - curvature.Z * dz2 - curvature.X * dx * dx * Scale,
            worldPosition.Z);
    }

    /// <summary>The same bend as GLSL, shared by every world shader.</summary>
    internal const string Glsl =
        """
        uniform vec3 u_curvature;
        uniform vec3 u_bendOrigin;
        vec3 bendWorld(vec3 p)
        {
            float dz = p.z - u_bendOrigin.z;
            float dx = p.x - u_bendOrigin.x;
            float dz2 = dz * dz * 0.001;
            return vec3(p.x + u_curvature.y * dz2, p.y - u_curvature.z * dz2 - u_curvature.x * dx * dx * 0.001, p.z);
        }
        """;
}
