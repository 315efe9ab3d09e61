/*
 * Assembles the zombie as a hierarchy: a root with the physics and animator, a "Figure" below it
 * that the death pose moves, and under that one group each for heads, bodies and legs. Build makes
 * the root first, then calls Head, Torso and Pair for the variants, which hand their meshes to
 * Part. Colours are baked into the vertices, so meshes are cached per look, while the material is
 * new on each Build. The variants of a group overlap in the same place and are left active, so the
 * user of a clone has to show one per group.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Content.Models;

/// <summary>
/// Builds the zombie template: a figure that falls on its back when the animator's "Dead" turns true, with three heads,
/// three bodies (torso and reaching arms that sway) and three pairs of legs (hips that swing at the pace the
/// animator's "Speed" sets: 1 shambles, 2 runs). All parts share one vertex-coloured material.
/// </summary>
internal static class ZombieBuilder
{
    private static readonly Colour Skin = new(0.52f, 0.66f, 0.42f);
    private static readonly Colour PaleSkin = new(0.62f, 0.7f, 0.55f);
    private static readonly Colour Eye = new(0.85f, 0.15f, 0.1f);

    /// <summary>
    /// Returns the template root with arrays that point at the variants inside it. The objects
    /// belong to the template, so a clone has to look up its own parts, as the gallery scene does
    /// by path and child index.
    /// </summary>
    public static ZombieModel Build(World world)
    {
        var root = world.CreateTemplate("Zombie");
        root.Layer = GameLayers.Zombie;
        var body = root.AddComponent<RigidBody>();
        body.Mass = 70f;
        body.IsKinematic = true;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        // The centre is half the height, so the capsule spans y 0 to 1.8 and the root's origin
        // lies at the feet.
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        var animator = root.AddComponent<Animator>().AddInteger("Speed", 1).AddBool("Dead");

        // White leaves the vertex colours as they are; without UseVertexColours the parts would
        // lose their separate colours.
        var material = new Material("Zombie", Colour.White) { UseVertexColours = true, Glossiness = 0.15f };
        var figure = world.CreateObject("Figure", root);
        figure.Layer = GameLayers.Zombie;
        // The pose sits on the figure and not on the root, so the collider and rigid body stay
        // where they are while the visible body falls.
        var fall = figure.AddComponent<PoseAnimation>();
        fall.WhenParameter = "Dead";
        // The figure turns about its feet. At -90 degrees a head at y 1.68 ends near z -2.58 (-0.9
        // - 1.68), and the 0.18 lift keeps the torso's back, 0.14 behind its centre, above the
        // road.
        fall.PosePosition = new Vector3(0f, 0.18f, -0.9f);
        fall.PoseEulerAngles = new Vector3(-90f, 0f, 0f);
        fall.Duration = 0.7f;

        // The names "Figure", "Heads", "Bodies" and "Legs" form paths that the gallery scene
        // searches for, so renaming one breaks that lookup.
        var heads = Group(world, figure, "Heads");
        var bodies = Group(world, figure, "Bodies");
        var legs = Group(world, figure, "Legs");
        // Array order matches child order within the group, because each call adds its object as
        // it runs. The gallery scene also counts on three variants per group.
        var headParts = new[]
        {
            Head(world, heads, "Head_Bald", material, Skin, hair: null, cap: null),
            Head(world, heads, "Head_Hair", material, PaleSkin, hair: new Colour(0.25f, 0.17f, 0.1f), cap: null),
            Head(world, heads, "Head_Cap", material, Skin, hair: null, cap: new Colour(0.75f, 0.12f, 0.1f)),
        };
        var bodyParts = new[]
        {
            Torso(world, bodies, "Body_Shirt", material, new Colour(0.3f, 0.42f, 0.6f), Skin, tie: null),
            Torso(world, bodies, "Body_Suit", material, new Colour(0.28f, 0.28f, 0.31f), PaleSkin, tie: new Colour(0.6f, 0.08f, 0.1f)),
            Torso(world, bodies, "Body_HiVis", material, new Colour(0.98f, 0.55f, 0.08f), Skin, tie: new Colour(0.85f, 0.9f, 0.2f)),
        };
        var legParts = new[]
        {
            Pair(world, legs, "Legs_Jeans", material, new Colour(0.2f, 0.26f, 0.42f), new Colour(0.15f, 0.12f, 0.1f), bare: false),
            Pair(world, legs, "Legs_Trousers", material, new Colour(0.38f, 0.3f, 0.22f), new Colour(0.1f, 0.1f, 0.1f), bare: false),
            Pair(world, legs, "Legs_Shorts", material, new Colour(0.35f, 0.45f, 0.3f), new Colour(0.85f, 0.85f, 0.82f), bare: true),
        };
        return new ZombieModel { Root = root, Heads = headParts, Bodies = bodyParts, Legs = legParts, Animator = animator };
    }

    /// <summary>
    /// The group stays at the figure's origin, so variants are placed in figure coordinates,
    /// measured from the feet.
    /// </summary>
    private static SceneObject Group(World world, SceneObject parent, string name)
    {
        var g = world.CreateObject(name, parent);
        g.Layer = GameLayers.Zombie;
        return g;
    }

    // The parts' meshes come out the same on every load: a retry takes them from the last load of the level.
    private static SceneObject Part(World world, SceneObject parent, string name, string look, Func<MeshBuilder> build, Material material, Vector3 at)
    {
        var obj = world.CreateObject(name, parent);
        obj.Layer = GameLayers.Zombie;
        obj.Transform.LocalPosition = at;
        var r = obj.AddComponent<MeshRenderer>();
        // The look is the cache key and must differ wherever shape or colour differs, or one part
        // would get another's mesh. The builder delegate runs only when the cache has no mesh for
        // the key.
        r.Mesh = SceneContent.For(world).GetOrMake((typeof(ZombieBuilder), look), () => build().Build(name));
        r.SharedMaterial = material;
        return obj;
    }

    /// <summary>
    /// The face points along +Z: eyes and mouth are centred on the box's front at z 0.15, half its
    /// 0.3 depth, so they stand out by 0.01. A null hair or cap adds no boxes.
    /// </summary>
    private static SceneObject Head(World world, SceneObject parent, string name, Material material, Colour skin, Colour? hair, Colour? cap)
    {
        MeshBuilder Look()
        {
            var b = new MeshBuilder();
            b.AddTinted(MeshGenerators.RoundedBox(new Vector3(0.3f, 0.32f, 0.3f), 0.06f, 2), Matrix4x4.Identity, skin);
            foreach (float x in new[] { -0.07f, 0.07f }) b.AddTintedBox(new Vector3(x, 0.03f, 0.15f), new Vector3(0.06f, 0.04f, 0.02f), Eye);
            b.AddTintedBox(new Vector3(0f, -0.08f, 0.15f), new Vector3(0.12f, 0.03f, 0.02f), new Colour(0.2f, 0.05f, 0.05f));
            if (hair is { } h)
            {
                b.AddTintedBox(new Vector3(0f, 0.16f, -0.02f), new Vector3(0.33f, 0.08f, 0.34f), h);
                b.AddTintedBox(new Vector3(0.06f, 0.21f, 0.04f), new Vector3(0.1f, 0.06f, 0.12f), h, 20f);
            }
            if (cap is { } c)
            {
                b.AddTintedBox(new Vector3(0f, 0.17f, 0f), new Vector3(0.32f, 0.08f, 0.32f), c);
                b.AddTintedBox(new Vector3(0f, 0.14f, 0.2f), new Vector3(0.3f, 0.03f, 0.14f), c * 0.85f);
            }
            return b;
        }
        var head = Part(world, parent, name, name, Look, material, new Vector3(0f, 1.68f, 0.04f));
        // Tilting the object instead of the mesh carries eyes, hair and cap along with the head.
        head.Transform.LocalRotation = Rotation.Euler(8f, 0f, 12f);
        return head;
    }

    /// <summary>
    /// The holder, not the torso mesh, is returned, so switching a body on or off takes its arms
    /// with it.
    /// </summary>
    private static SceneObject Torso(World world, SceneObject parent, string name, Material material, Colour cloth, Colour skin, Colour? tie)
    {
        var holder = world.CreateObject(name, parent);
        holder.Layer = GameLayers.Zombie;
        MeshBuilder TorsoLook()
        {
            var b = new MeshBuilder();
            // Only the cloth box leans, by 0.12 radians (about 7 degrees); the neck, tie and hem
            // are placed separately and don't follow a change here.
            b.AddTinted(MeshGenerators.RoundedBox(new Vector3(0.5f, 0.66f, 0.28f), 0.07f, 1), Matrix4x4.CreateRotationX(0.12f), cloth);
            b.AddTintedBox(new Vector3(0f, 0.36f, 0.01f), new Vector3(0.14f, 0.1f, 0.14f), skin);
            if (tie is { } t) b.AddTintedBox(new Vector3(0f, 0.05f, 0.16f), new Vector3(0.09f, 0.42f, 0.02f), t);
            // A torn hem.
            b.AddTintedBox(new Vector3(0.12f, -0.33f, 0.12f), new Vector3(0.14f, 0.06f, 0.06f), cloth * 0.7f, 15f);
            return b;
        }
        Part(world, holder, "Torso", name + "/Torso", TorsoLook, material, new Vector3(0f, 1.2f, 0f));
        MeshBuilder ArmLook()
        {
            // The arm hangs down from its origin, which makes the shoulder the pivot. The sleeve
            // ends at -0.33 and the forearm starts at -0.30, an overlap that hides the joint.
            var arm = new MeshBuilder();
            arm.AddTinted(MeshGenerators.RoundedBox(new Vector3(0.13f, 0.34f, 0.13f), 0.04f, 1), Matrix4x4.CreateTranslation(0f, -0.16f, 0f), cloth);
            arm.AddTinted(MeshGenerators.RoundedBox(new Vector3(0.11f, 0.32f, 0.11f), 0.04f, 1), Matrix4x4.CreateTranslation(0f, -0.46f, 0f), skin);
            return arm;
        }
        // Phases are crossed with those in Pair: the left arm shares 0.5 with the right leg, and
        // the right arm 0 with the left leg. The frequencies must match too for arms and legs to
        // keep step.
        foreach (var (side, x, phase) in new[] { ("LeftArm", -0.32f, 0.5f), ("RightArm", 0.32f, 0f) })
        {
            var shoulder = world.CreateObject(side, holder);
            shoulder.Layer = GameLayers.Zombie;
            shoulder.Transform.LocalPosition = new Vector3(x, 1.46f, 0.02f);
            // Arms reach forward, as zombies do, and sway as they walk.
            shoulder.Transform.LocalRotation = Rotation.Euler(-75f, x < 0 ? 8f : -8f, 0f);
            var sway = shoulder.AddComponent<SwingAnimation>();
            sway.Phase = phase;
            sway.Frequency = 1.1f;
            sway.AmplitudeDegrees = 10f;
            // Both arms of a body look alike.
            Part(world, shoulder, "Arm", name + "/Arm", ArmLook, material, Vector3.Zero);
        }
        return holder;
    }

    /// <summary>
    /// As with Torso, the returned holder carries both sides; bare chooses short cloth with a
    /// skin-coloured shin below it.
    /// </summary>
    private static SceneObject Pair(World world, SceneObject parent, string name, Material material, Colour cloth, Colour shoe, bool bare)
    {
        var holder = world.CreateObject(name, parent);
        holder.Layer = GameLayers.Zombie;
        MeshBuilder LegLook()
        {
            var leg = new MeshBuilder();
            // Long cloth runs from the hip to -0.84. Short cloth stops at -0.40, where the shin
            // takes over from -0.39 to -0.85, so both kinds reach the same shoe.
            leg.AddTinted(MeshGenerators.RoundedBox(new Vector3(0.18f, bare ? 0.4f : 0.84f, 0.2f), 0.05f, 1), Matrix4x4.CreateTranslation(0f, bare ? -0.2f : -0.42f, 0f), cloth);
            if (bare) leg.AddTinted(MeshGenerators.RoundedBox(new Vector3(0.13f, 0.46f, 0.14f), 0.04f, 1), Matrix4x4.CreateTranslation(0f, -0.62f, 0f), Skin);
            leg.AddTintedBox(new Vector3(0f, -0.84f, 0.05f), new Vector3(0.18f, 0.09f, 0.3f), shoe);
            return leg;
        }
        foreach (var (side, x, phase) in new[] { ("LeftLeg", -0.13f, 0f), ("RightLeg", 0.13f, 0.5f) })
        {
            var hip = world.CreateObject(side, holder);
            hip.Layer = GameLayers.Zombie;
            // The shoe's sole is 0.885 below the hip (0.84 plus half of 0.09), so a hip at 0.88
            // puts it at road level. Change leg length and hip height together.
            hip.Transform.LocalPosition = new Vector3(x, 0.88f, 0f);
            var swing = hip.AddComponent<SwingAnimation>();
            swing.Phase = phase;
            swing.Frequency = 1.1f;
            swing.AmplitudeDegrees = 28f;
            // Both legs of a pair look alike.
            Part(world, hip, "Leg", name + "/Leg", LegLook, material, Vector3.Zero);
        }
        return holder;
    }
}
