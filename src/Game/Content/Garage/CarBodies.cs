using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Game.Content.Garage;

/// <summary>
/// The body of a car model from its blueprint: the side profile extruded across the width, the glasshouse, a painted roof
/// and pillars, bumpers, sills, lamps, mirrors and a dark interior, merged into one renderer (one draw per slot).
/// Slots: 0 paint, 1 matte trim, 2 glass, 3 brake lights, 4 head lamps, 5 chrome, 6 interior.
/// </summary>
internal static class CarBodies
{
    // Profile (z, y) to car space: x ← extrusion depth, y ← y, z ← profile x.
    private static readonly Matrix4x4 SideToCar = new(0f, 0f, 1f, 0f, 0f, 1f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, 0f, 0f, 1f);

    public static void Build(SceneObject body, CarBlueprint blueprint)
    {
        float w = blueprint.Width;
        float front = blueprint.SideProfile.Max(p => p.X);
        float rear = blueprint.SideProfile.Min(p => p.X);
        var b = new MeshBuilder();

        // 0: paint.
        b.AddMesh(MeshGenerators.Extrude(blueprint.SideProfile, w, blueprint.Name + "Side"), SideToCar);
        b.AddMesh(MeshGenerators.RoundedBox(new Vector3(w - 0.3f, 0.05f, blueprint.RoofLength), 0.025f, 1),
            Matrix4x4.CreateTranslation(0f, blueprint.RoofY, blueprint.RoofCentreZ));
        var cabin = blueprint.Cabin;
        // Pillars: thin painted posts along the glass edges on both sides.
        foreach (float x in new[] { -1f, 1f })
        {
            float px = x * (w - 0.3f) * 0.5f;
            Pillar(b, new Vector3(px, cabin[0].Y, cabin[0].X), new Vector3(px, cabin[1].Y, cabin[1].X), 0.07f);
            Pillar(b, new Vector3(px, cabin[3].Y, cabin[3].X), new Vector3(px, cabin[2].Y, cabin[2].X), 0.09f);
            float bz = (cabin[1].X + cabin[2].X) * 0.5f + 0.1f;
            float by0 = (cabin[0].Y + cabin[3].Y) * 0.5f;
            Pillar(b, new Vector3(px * 1.01f, by0, bz), new Vector3(px * 1.01f, blueprint.RoofY, bz), 0.08f);
            // Mirrors.
            b.AddMesh(MeshGenerators.RoundedBox(new Vector3(0.16f, 0.1f, 0.14f), 0.03f, 1),
                Matrix4x4.CreateTranslation(x * (w * 0.5f + 0.06f), cabin[0].Y + 0.08f, cabin[0].X - 0.12f));
        }
        b.NextSubMesh();

        // 1: matte trim — bumpers, sills, grille, diffuser.
        b.AddBox(new Vector3(0f, blueprint.SideProfile[0].Y + 0.06f, front - 0.04f), new Vector3(w - 0.02f, 0.14f, 0.14f));
        b.AddBox(new Vector3(0f, blueprint.SideProfile[0].Y + 0.06f, rear + 0.05f), new Vector3(w - 0.02f, 0.16f, 0.14f));
        b.AddBox(new Vector3(0f, blueprint.LampY - 0.12f, front + 0.005f), new Vector3(w * 0.46f, 0.14f, 0.04f));
        foreach (float x in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(x * (w * 0.5f + 0.004f), blueprint.SideProfile[0].Y + 0.05f, (blueprint.FrontAxleZ + blueprint.RearAxleZ) * 0.5f),
                new Vector3(0.02f, 0.1f, blueprint.FrontAxleZ - blueprint.RearAxleZ - 1f));
        }
        b.NextSubMesh();

        // 2: glass.
        b.AddMesh(MeshGenerators.Extrude(cabin, w - 0.32f, blueprint.Name + "Glass"), SideToCar);
        b.NextSubMesh();

        // 3: brake lights.
        foreach (float x in new[] { -1f, 1f })
            b.AddBox(new Vector3(x * (w * 0.5f - 0.22f), blueprint.TailLampY, rear - 0.005f), new Vector3(0.34f, 0.12f, 0.05f));
        b.NextSubMesh();

        // 4: head lamps.
        foreach (float x in new[] { -1f, 1f })
            b.AddBox(new Vector3(x * (w * 0.5f - 0.24f), blueprint.LampY, front - 0.03f), new Vector3(0.36f, 0.11f, 0.07f));
        b.NextSubMesh();

        // 5: chrome — exhaust tips and badges.
        b.AddMesh(MeshGenerators.Cylinder(0.045f, 0.16f, 10),
            Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(-w * 0.3f, blueprint.SideProfile[0].Y + 0.02f, rear - 0.04f));
        b.AddBox(new Vector3(0f, blueprint.LampY - 0.12f, front + 0.03f), new Vector3(0.14f, 0.06f, 0.02f));
        b.NextSubMesh();

        // 6: interior behind the glass (seats and dash as one dark block).
        float cabinFront = cabin[0].X, cabinRear = cabin[3].X;
        b.AddBox(new Vector3(0f, cabin[0].Y + 0.12f, (cabinFront + cabinRear) * 0.5f),
            new Vector3(w - 0.5f, 0.3f, (cabinFront - cabinRear) * 0.8f));

        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = b.Build(blueprint.Name + "Body");
        renderer.Materials =
        [
            new Material("Paint", blueprint.Paint) { Metallic = blueprint.PaintMetallic, Glossiness = 0.92f, GlossMapScale = 0.92f },
            new Material("Matte", new Colour(0.05f, 0.05f, 0.06f)) { Glossiness = 0.3f },
            new Material("Glass", new Colour(0.01f, 0.02f, 0.01f, 0.25f)) { Blend = BlendMode.Transparent, Glossiness = 0.95f },
            new Material("BrakeLight", new Colour(0.55f, 0.03f, 0.03f)) { EmissionColor = new Colour(0.2f, 0.01f, 0.01f), Glossiness = 0.9f },
            new Material("HeadLamp", new Colour(0.92f, 0.93f, 0.9f)) { EmissionColor = new Colour(0.8f, 0.82f, 0.78f), Glossiness = 0.95f },
            new Material("Chrome", new Colour(0.85f, 0.86f, 0.88f)) { Metallic = 1f, Glossiness = 0.9f },
            new Material("Interior", new Colour(0.09f, 0.085f, 0.08f)) { Glossiness = 0.15f },
        ];
    }

    // A thin box from a to b (both on the same x).
    private static void Pillar(MeshBuilder b, Vector3 from, Vector3 to, float thickness)
    {
        var d = to - from;
        float length = d.Length();
        if (length < 1e-4f) return;
        float angle = MathF.Atan2(d.Z, d.Y);
        var box = MeshGenerators.Box(new Vector3(0.05f, length, thickness));
        b.AddMesh(box, Matrix4x4.CreateRotationX(angle) * Matrix4x4.CreateTranslation((from + to) * 0.5f));
    }

    /// <summary>White lamps at the back that the gearbox switches on in reverse.</summary>
    public static void BuildReverseLights(World world, SceneObject car, CarBlueprint blueprint)
    {
        var reverse = world.CreateObject("ReverseLights", car);
        reverse.Layer = Layers.Car;
        reverse.Transform.LocalPosition = new Vector3(0f, -CarModels.OriginHeight, 0f);
        float rear = blueprint.SideProfile.Min(p => p.X);
        var lamps = new MeshBuilder();
        foreach (float x in new[] { -1f, 1f })
            lamps.AddBox(new Vector3(x * (blueprint.Width * 0.5f - 0.46f), blueprint.TailLampY, rear - 0.01f), new Vector3(0.12f, 0.1f, 0.05f));
        var r = reverse.AddComponent<MeshRenderer>();
        r.Mesh = lamps.Build(blueprint.Name + "ReverseLamps");
        r.Material = new Material("ReverseLight", new Colour(1f, 1f, 0.96f)) { EmissionColor = new Colour(1f, 1f, 0.92f), Glossiness = 0.9f };
        r.CastShadows = false;
    }
}
