using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Game.Content.Models;

/// <summary>Small mesh helpers the content builders share: tinted merges, blocks from eight corners, side outlines.</summary>
internal static class ModelGeometry
{
    /// <summary>Maps an outline drawn in (z, y) and extruded along its own z onto the car's axes: length along +Z, width along X.</summary>
    public static readonly Matrix4x4 SideToCar = new(0f, 0f, 1f, 0f, 0f, 1f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, 0f, 0f, 1f);

    /// <summary>Merges a mesh with every vertex tinted (scenery merged into one vertex-coloured draw call).</summary>
    public static void AddTinted(this MeshBuilder b, MeshData mesh, Matrix4x4 transform, Colour tint)
    {
        var previous = b.VertexColour;
        b.VertexColour = tint;
        b.AddMesh(mesh, transform);
        b.VertexColour = previous;
    }

    public static void AddTintedBox(this MeshBuilder b, Vector3 centre, Vector3 size, Colour tint, float yawDegrees = 0f) =>
        b.AddTinted(MeshGenerators.Box(size), Matrix4x4.CreateRotationY(yawDegrees * GameMath.Deg2Rad) * Matrix4x4.CreateTranslation(centre), tint);

    /// <summary>
    /// A six-sided block from eight corners: the four of its back face then the four of its front face, in matching
    /// order round the face. Each side is flat-shaded and turned to face away from the block's middle, so the corner
    /// order's winding does not matter (tapered spokes, wedges, sloped roofs).
    /// </summary>
    public static void AddBlock(this MeshBuilder b, ReadOnlySpan<Vector3> c)
    {
        if (c.Length != 8) throw new ArgumentException("A block needs eight corners.", nameof(c));
        var centre = Vector3.Zero;
        foreach (var p in c) centre += p;
        centre /= 8f;
        Face(b, c[0], c[1], c[2], c[3], centre);
        Face(b, c[4], c[5], c[6], c[7], centre);
        for (int i = 0; i < 4; i++)
        {
            int j = (i + 1) % 4;
            Face(b, c[i], c[j], c[4 + j], c[4 + i], centre);
        }
    }

    private static void Face(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 centre)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        if (n.LengthSquared() < 1e-14f) n = Vector3.Cross(p2 - p0, p3 - p0);
        var mid = (p0 + p1 + p2 + p3) * 0.25f;
        // The builder's face normal is the cross product of a clockwise front; flip the order when it points inwards.
        if (Vector3.Dot(n, mid - centre) >= 0f) b.AddFlatQuad(p0, p1, p2, p3);
        else b.AddFlatQuad(p3, p2, p1, p0);
    }

    /// <summary>Eight corners of a box given by its centre, half sizes and a rotation (for <see cref="AddBlock"/> edits).</summary>
    public static Vector3[] BoxCorners(Vector3 centre, Vector3 half)
    {
        var r = new Vector3[8];
        for (int k = 0; k < 2; k++)
        {
            float z = k == 0 ? -half.Z : half.Z;
            r[k * 4 + 0] = centre + new Vector3(-half.X, -half.Y, z);
            r[k * 4 + 1] = centre + new Vector3(half.X, -half.Y, z);
            r[k * 4 + 2] = centre + new Vector3(half.X, half.Y, z);
            r[k * 4 + 3] = centre + new Vector3(-half.X, half.Y, z);
        }
        return r;
    }
}
