using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Game.Content.Models;

/// <summary>
/// The mesh of a visual wheel about the x axis, face towards +x: sub-mesh 0 the rim (painted: lip, spokes, centre cap),
/// sub-mesh 1 the disc (brake disc, hub and wheel nuts, coloured per vertex so the white the rim paint forces onto
/// that slot still reads as steel), sub-mesh 2 the tyre. Sized for the wheel colliders' radius of 0.34 m.
/// </summary>
internal static class WheelMesh
{
    public const float TyreRadius = 0.34f;
    public const float TyreWidth = 0.245f;
    public const float RimRadius = 0.24f;
    private const float RimWidth = 0.21f;
    private const int Segments = 20;
    // From here on a wheel is a dozen pixels or less across at 1280×720: the coarse wheel shows the same outline.
    public const float CoarseFrom = 30f;
    private const int CoarseSegments = 8;

    private static readonly Colour DiscSteel = new(0.52f, 0.53f, 0.55f);
    private static readonly Colour DiscHat = new(0.3f, 0.3f, 0.32f);
    private static readonly Colour Nut = new(0.78f, 0.79f, 0.8f);
    private static readonly Colour Vent = new(0.05f, 0.05f, 0.06f);

    public static MeshData Build(RimDesign design)
    {
        var b = new MeshBuilder();
        float w = RimWidth * 0.5f;
        float inner = RimRadius - 0.022f;
        float faceX = w * 0.7f;

        // Rim: a lip facing outwards, the barrel seen from inside, the spokes and a centre cap.
        b.AddMesh(MeshGenerators.Lathe(
        [
            new Vector2(w * 0.82f, RimRadius + 0.006f), new Vector2(w, RimRadius - 0.004f), new Vector2(w, inner),
            new Vector2(w * 0.2f, inner - 0.004f), new Vector2(-w, inner),
        ], Segments, "RimBarrel"), Matrix4x4.Identity);
        AddSpokes(b, design, inner, faceX);
        float capX = faceX - design.Dish;
        b.AddMesh(MeshGenerators.Lathe([new Vector2(capX + 0.03f, 0f), new Vector2(capX + 0.028f, 0.03f), new Vector2(capX + 0.012f, 0.052f), new Vector2(capX - 0.02f, 0.058f)], 12, "Cap"), Matrix4x4.Identity);
        b.NextSubMesh();

        // Disc: brake disc, its hat and the wheel nuts.
        b.VertexColour = DiscSteel;
        b.AddMesh(MeshGenerators.Cylinder(0.185f, 0.026f, Segments), Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(-w * 0.35f, 0f, 0f));
        b.VertexColour = DiscHat;
        b.AddMesh(MeshGenerators.Cylinder(0.095f, 0.07f, 14), Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(-w * 0.1f, 0f, 0f));
        b.VertexColour = Nut;
        int nuts = design.Spokes % 5 == 0 ? 5 : design.Spokes % 4 == 0 ? 4 : 5;
        for (int i = 0; i < nuts; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / nuts;
            b.AddMesh(MeshGenerators.Cylinder(0.011f, 0.03f, 6),
                Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(capX - 0.004f, 0.075f * MathF.Cos(a), 0.075f * MathF.Sin(a)));
        }
        if (design.Style == SpokeStyle.Vented)
        {
            // Dark vents sunk just behind the closed face.
            b.VertexColour = Vent;
            for (int i = 0; i < design.Spokes; i++)
            {
                float a = i * MathF.Tau / design.Spokes;
                float r = inner * 0.62f;
                b.AddMesh(MeshGenerators.Cylinder(inner * 0.16f, 0.01f, 10),
                    Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(faceX - design.Dish * 0.5f + 0.004f, r * MathF.Cos(a), r * MathF.Sin(a)));
            }
        }
        b.VertexColour = Colour.White;
        b.NextSubMesh();

        b.AddMesh(MeshGenerators.Tyre(TyreRadius, RimRadius - 0.005f, TyreWidth, Segments + 4), Matrix4x4.Identity);
        var wheel = b.Build("Wheel_" + design.Name);
        wheel.SetLevelsOfDetail(new MeshLevel(CoarseFrom, BuildCoarse(design)));
        return wheel;
    }

    /// <summary>The wheel seen from afar, in the same slots: a dished rim face, no disc, a tyre of three bands.</summary>
    internal static MeshData BuildCoarse(RimDesign design)
    {
        var b = new MeshBuilder();
        float w = RimWidth * 0.5f;
        float inner = RimRadius - 0.022f;
        float faceX = w * 0.7f;
        b.AddMesh(MeshGenerators.Lathe([new Vector2(w, RimRadius), new Vector2(faceX, inner), new Vector2(faceX - design.Dish, 0f)], CoarseSegments, "RimFace"), Matrix4x4.Identity);
        b.NextSubMesh();
        b.NextSubMesh();
        float t = TyreWidth * 0.5f, rim = RimRadius - 0.005f;
        b.AddMesh(MeshGenerators.Lathe([new Vector2(-t, rim), new Vector2(-t, TyreRadius), new Vector2(t, TyreRadius), new Vector2(t, rim)], CoarseSegments, "Tyre"), Matrix4x4.Identity);
        return b.Build("WheelCoarse_" + design.Name);
    }

    private static void AddSpokes(MeshBuilder b, RimDesign d, float inner, float faceX)
    {
        const float Hub = 0.05f;
        float depth = 0.028f;
        switch (d.Style)
        {
            case SpokeStyle.Straight:
            case SpokeStyle.Swept:
                for (int i = 0; i < d.Spokes; i++)
                {
                    float a = i * MathF.Tau / d.Spokes;
                    Spoke(b, a, a + d.SweepDegrees * GameMath.Deg2Rad, Hub, inner + 0.004f, d.HubWidth, d.LipWidth, depth, faceX, d.Dish);
                }
                break;
            case SpokeStyle.Split:
                for (int i = 0; i < d.Spokes; i++)
                {
                    float a = i * MathF.Tau / d.Spokes;
                    float gap = d.LipWidth * 1.3f / inner;
                    Spoke(b, a - gap * 0.25f, a - gap * 0.5f, Hub, inner + 0.004f, d.HubWidth * 0.5f, d.LipWidth * 0.5f, depth, faceX, d.Dish);
                    Spoke(b, a + gap * 0.25f, a + gap * 0.5f, Hub, inner + 0.004f, d.HubWidth * 0.5f, d.LipWidth * 0.5f, depth, faceX, d.Dish);
                }
                break;
            case SpokeStyle.Forked:
                for (int i = 0; i < d.Spokes; i++)
                {
                    float a = i * MathF.Tau / d.Spokes;
                    float mid = inner * 0.55f;
                    float fork = MathF.Tau / d.Spokes * 0.22f;
                    Spoke(b, a, a, Hub, mid + 0.01f, d.HubWidth, d.HubWidth * 0.9f, depth, faceX, d.Dish, outerDish: d.Dish * 0.45f);
                    Spoke(b, a, a - fork, mid, inner + 0.004f, d.LipWidth, d.LipWidth, depth * 0.9f, faceX, d.Dish * 0.45f, outerDish: 0f);
                    Spoke(b, a, a + fork, mid, inner + 0.004f, d.LipWidth, d.LipWidth, depth * 0.9f, faceX, d.Dish * 0.45f, outerDish: 0f);
                }
                break;
            case SpokeStyle.Lattice:
                for (int i = 0; i < d.Spokes; i++)
                {
                    float a = i * MathF.Tau / d.Spokes;
                    float cross = MathF.Tau / d.Spokes * 0.9f;
                    Spoke(b, a, a + cross, Hub + 0.01f, inner + 0.004f, d.HubWidth, d.LipWidth, depth * 0.8f, faceX, d.Dish);
                    Spoke(b, a, a - cross, Hub + 0.01f, inner + 0.004f, d.HubWidth, d.LipWidth, depth * 0.8f, faceX - 0.006f, d.Dish);
                }
                break;
            case SpokeStyle.Vented:
                // A closed, dished face: outer ring flat, then down to the hub; the vents are dark discs behind it.
                float x0 = faceX, x1 = faceX - d.Dish;
                b.AddMesh(MeshGenerators.Lathe([new Vector2(x0, inner + 0.004f), new Vector2(x0 - 0.004f, inner * 0.85f), new Vector2(x1 + 0.006f, inner * 0.42f), new Vector2(x1, Hub)], Segments, "SteelFace"), Matrix4x4.Identity);
                // Raised ribs between the vents.
                for (int i = 0; i < d.Spokes; i++)
                {
                    float a = (i + 0.5f) * MathF.Tau / d.Spokes;
                    Spoke(b, a, a, inner * 0.45f, inner * 0.85f, d.HubWidth, d.LipWidth, 0.012f, x0 + 0.004f, d.Dish * 0.6f, outerDish: 0f);
                }
                break;
        }
    }

    /// <summary>
    /// One tapered spoke from radius r0 at angle a0 to radius r1 at angle a1, its front face dished back by dish at the
    /// hub (outerDish at the lip), its thickness behind the face.
    /// </summary>
    private static void Spoke(MeshBuilder b, float a0, float a1, float r0, float r1, float w0, float w1, float thickness, float faceX, float dish, float outerDish = 0f)
    {
        var p0 = Radial(a0, r0);
        var p1 = Radial(a1, r1);
        var dir = Vector2.Normalize(p1 - p0);
        var side = new Vector2(-dir.Y, dir.X);
        float x0 = faceX - dish, x1 = faceX - outerDish;
        Span<Vector3> c =
        [
            Corner(x0 - thickness, p0 - side * w0 * 0.5f), Corner(x0 - thickness, p0 + side * w0 * 0.5f),
            Corner(x1 - thickness, p1 + side * w1 * 0.5f), Corner(x1 - thickness, p1 - side * w1 * 0.5f),
            Corner(x0, p0 - side * w0 * 0.4f), Corner(x0, p0 + side * w0 * 0.4f),
            Corner(x1, p1 + side * w1 * 0.4f), Corner(x1, p1 - side * w1 * 0.4f),
        ];
        b.AddBlock(c);
    }

    private static Vector2 Radial(float angle, float radius) => new(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);

    private static Vector3 Corner(float x, Vector2 yz) => new(x, yz.X, yz.Y);
}
