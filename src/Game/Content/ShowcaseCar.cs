/*
 * Assembles the car from generated meshes under a given parent and returns its root object. The
 * body is a single mesh whose six sub-meshes are matched to materials by order; wheels, rear
 * flares and exhaust smoke are child objects placed to line up with it. Coordinates are the car's
 * own: z runs forward, y up from the ground, and negative x is left. Many positions depend on one
 * another, such as wheels on arches and smoke on the pipe, so move them together.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Game.Content;

/// <summary>The showcase's low-poly sports car: extruded body with wheel arches, tinted glass, lights, wheels, smoke.</summary>
internal static class ShowcaseCar
{
    /// <summary>
    /// Full body width. The cabin's width and the side strips derive from it, but wheels, lamps and
    /// mirrors use fixed x values and must be moved by hand.
    /// </summary>
    private const float Width = 1.82f;

    public static SceneObject Build(World world, SceneObject parent)
    {
        var car = world.CreateObject("ShowcaseCar", parent);
        car.Layer = Layers.Car;
        var paint = new Material("BodyPaint", new Colour(0.78f, 0.07f, 0.05f)) { Metallic = 0.55f, Glossiness = 0.88f };
        // The alpha of 0.55 with transparent blending lets the interior block show through the
        // cabin.
        var glass = new Material("Glass", new Colour(0.1f, 0.13f, 0.16f, 0.55f)) { Blend = BlendMode.Transparent, Glossiness = 0.95f };
        var trim = new Material("Trim", new Colour(0.06f, 0.06f, 0.07f)) { Glossiness = 0.45f };
        var headlight = new Material("Headlight", new Colour(0.9f, 0.9f, 0.85f)) { EmissionColor = new Colour(0.9f, 0.9f, 0.8f), Glossiness = 0.9f };
        var taillight = new Material("BrakeLight", new Colour(0.5f, 0.02f, 0.02f)) { EmissionColor = new Colour(0.55f, 0.02f, 0.02f), Glossiness = 0.9f };
        var interior = new Material("Interior", new Colour(0.12f, 0.11f, 0.1f)) { Glossiness = 0.1f };

        // Side profile in (z, y), extruded across the car's width.
        Vector2[] side =
        [
            new(-2.05f, 0.3f), new(-1.76f, 0.3f), new(-1.68f, 0.52f), new(-1.52f, 0.68f), new(-1.3f, 0.74f), new(-1.08f, 0.68f),
            new(-0.92f, 0.52f), new(-0.84f, 0.3f), new(0.84f, 0.3f), new(0.92f, 0.52f), new(1.08f, 0.68f), new(1.3f, 0.74f),
            new(1.52f, 0.68f), new(1.68f, 0.52f), new(1.76f, 0.3f), new(2.02f, 0.33f), new(2.16f, 0.47f), new(2.13f, 0.68f),
            new(1.92f, 0.8f), new(0.78f, 0.95f), new(-1.62f, 0.99f), new(-2.06f, 0.93f), new(-2.16f, 0.66f),
        ];
        // The lower corners sit just under the body's top line: at z 0.8 the body is about 0.947
        // high and the cabin starts at 0.94, so no gap opens between them. Both outlines run the
        // same way round, which should be kept when points are edited.
        Vector2[] cabin = [new(0.8f, 0.94f), new(0.02f, 1.4f), new(-1.05f, 1.42f), new(-1.66f, 0.98f)];
        // (z, y, x) from the outline's (x, y, z): the body's length runs along the car's forward.
        var toCar = new Matrix4x4(0f, 0f, 1f, 0f, 0f, 1f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, 0f, 0f, 1f);

        var b = new MeshBuilder();
        // With toCar, an outline point (2.16, 0.47) at depth d lands at (d, 0.47, 2.16), the nose
        // of the car.
        b.AddMesh(MeshGenerators.Extrude(side, Width, "Body"), toCar);
        // The roof panel belongs to the paint sub-mesh and covers the flat top of the cabin, so
        // the glass is left visible only around it.
        b.AddMesh(MeshGenerators.RoundedBox(new Vector3(1.5f, 0.06f, 1.02f), 0.03f, 1), Matrix4x4.CreateTranslation(0f, 1.42f, -0.51f));
        foreach (float x in new[] { -1f, 1f })
        {
            b.AddMesh(MeshGenerators.RoundedBox(new Vector3(0.16f, 0.1f, 0.14f), 0.03f, 1), Matrix4x4.CreateTranslation(x * 0.95f, 1.04f, 0.6f));
        }
        b.NextSubMesh();
        b.AddMesh(MeshGenerators.Extrude(cabin, Width - 0.28f, "Cabin"), toCar);
        b.NextSubMesh();
        b.AddBox(new Vector3(0f, 0.5f, 2.14f), new Vector3(1.0f, 0.16f, 0.06f));
        b.AddBox(new Vector3(0f, 0.33f, 2.02f), new Vector3(1.7f, 0.1f, 0.2f));
        b.AddBox(new Vector3(0f, 0.36f, -2.05f), new Vector3(1.7f, 0.12f, 0.2f));
        // Matrices apply from left to right here: the upright cylinder is first laid along z, then
        // moved to the tail. Swapping the factors would swing the pipe's position about the
        // origin.
        b.AddMesh(MeshGenerators.Cylinder(0.05f, 0.2f, 8), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0.5f, 0.32f, -2.12f));
        // Each strip is centred at 0.915 and is 0.02 thick, so it sinks 0.005 into the body side
        // at 0.91 and stands out by 0.015. Its ends at z -0.8 and 0.8 stop short of the arches at
        // 0.84.
        foreach (float x in new[] { -1f, 1f }) b.AddBox(new Vector3(x * (Width * 0.5f + 0.005f), 0.42f, 0f), new Vector3(0.02f, 0.1f, 1.6f));
        b.NextSubMesh();
        foreach (float x in new[] { -1f, 1f }) b.AddBox(new Vector3(x * 0.62f, 0.68f, 2.1f), new Vector3(0.38f, 0.1f, 0.08f));
        b.NextSubMesh();
        foreach (float x in new[] { -1f, 1f }) b.AddBox(new Vector3(x * 0.64f, 0.8f, -2.12f), new Vector3(0.42f, 0.09f, 0.06f));
        b.NextSubMesh();
        // This block stays inside the glass: 1.4 wide against the cabin's 1.54, with its top at
        // 1.23 below the roof.
        b.AddBox(new Vector3(0f, 1.08f, -0.45f), new Vector3(1.4f, 0.3f, 1.3f));
        // Materials follow the order of the sub-meshes above; a new NextSubMesh section needs its
        // material at the same place in this list.
        EngineShowcaseScene.Renderer(car, b.Build("ShowcaseCarBody"), paint, glass, trim, headlight, taillight, interior);

        var tyreMesh = MeshGenerators.Tyre(0.36f, 0.24f, 0.27f, 18);
        var rimMesh = MeshGenerators.Rim(0.245f, 0.22f, 5, 18);
        var rubber = new Material("Tyre", new Colour(0.07f, 0.07f, 0.075f)) { Glossiness = 0.25f };
        var alloy = new Material("Rim", new Colour(0.82f, 0.83f, 0.86f)) { Metallic = 1f, Glossiness = 0.8f };
        var wheels = world.CreateObject("WheelGroup", car);
        foreach (var (name, x, z) in new[] { ("FL", -0.8f, 1.3f), ("FR", 0.8f, 1.3f), ("RL", -0.8f, -1.3f), ("RR", 0.8f, -1.3f) })
        {
            var pivot = world.CreateObject("Wheel" + name, wheels);
            // The axles at z 1.3 and -1.3 are the centres of the arches in the side profile (0.84
            // to 1.76), so moving a wheel means moving those points. The height 0.36 repeats the
            // first argument of the tyre mesh.
            pivot.Transform.LocalPosition = new Vector3(x, 0.36f, z);
            // Left wheels turn round so the rim's face looks outwards on both sides.
            if (x < 0f) pivot.Transform.LocalRotation = Rotation.Euler(0f, 180f, 0f);
            var spin = pivot.AddComponent<EngineShowcaseScene.Spin>();
            spin.axis = Vector3.UnitX;
            // The half turn points a left wheel's own x axis the other way, so its speed is
            // negated to make both sides roll in the same direction.
            spin.degreesPerSecond = x < 0f ? -240f : 240f;
            EngineShowcaseScene.Renderer(world.CreateObject("Tyre", pivot), tyreMesh, rubber).SharedMaterial = rubber;
            EngineShowcaseScene.Renderer(world.CreateObject("Rim", pivot), rimMesh, alloy).SharedMaterial = alloy;
        }

        var flares = world.CreateObject("Flares", car);
        var back = world.CreateObject("Back", flares);
        foreach (float x in new[] { -1f, 1f })
        {
            var f = world.CreateObject(x < 0 ? "Left" : "Right", back);
            // Same x and y as the tail lamps, and 0.05 behind their rear face at -2.15, so the
            // glow is not buried in the body.
            f.Transform.LocalPosition = new Vector3(x * 0.64f, 0.8f, -2.2f);
            var flare = f.AddComponent<LensFlare>();
            flare.Colour = new Colour(1f, 0.15f, 0.1f);
            flare.Size = 0.035f;
            flare.Brightness = 0.6f;
            flare.Ghosts = false;
        }

        var exhaust = world.CreateObject("ExhaustSmoke", car);
        var smoke = world.CreateObject("RightSmoke", exhaust);
        // Just behind the open end of the exhaust pipe, which reaches z -2.22.
        smoke.Transform.LocalPosition = new Vector3(0.5f, 0.32f, -2.25f);
        smoke.Transform.LocalRotation = Rotation.LookRotation(new Vector3(0.1f, 0.35f, -1f));
        var particles = smoke.AddComponent<ParticleSystem>();
        // At 28 particles a second living at most 2.2 seconds, about 62 are alive at once; raising
        // the rate or the lifetime raises that load in proportion.
        particles.EmissionRate = 28f;
        particles.StartLifetimeMin = 1.2f;
        particles.StartLifetimeMax = 2.2f;
        particles.StartSpeedMin = 0.8f;
        particles.StartSpeedMax = 1.6f;
        particles.StartSizeMin = 0.14f;
        particles.StartSizeMax = 0.24f;
        particles.SizeAtEnd = 5f;
        particles.StartColourA = new Colour(0.72f, 0.72f, 0.75f, 0.55f);
        particles.StartColourB = new Colour(0.55f, 0.55f, 0.58f, 0.45f);
        // Zero alpha at the end fades each puff out, so it does not vanish abruptly when its
        // lifetime runs out.
        particles.ColourAtEnd = new Colour(1f, 1f, 1f, 0f);
        particles.GravityModifier = -0.03f;
        particles.Drag = 0.6f;
        particles.ShapeAngle = 12f;
        particles.ShapeRadius = 0.03f;
        return car;
    }
}
