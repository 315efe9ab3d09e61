/*
 * Builds the zombie template in code: a root with the physics, reward, animator and controller,
 * and beneath it a figure that carries the visible meshes. Build makes the shared materials, calls
 * Head, Torso and Legs three times each and stores the results in the controller's arrays. Those
 * methods create their objects through Part and attach geometry through Draw, which pairs
 * materials with sub-meshes by position. Arms and legs have their origins at the joint, so a swing
 * turns them about the shoulder or hip.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Game.Session;

namespace Game.Content.Run;

/// <summary>
/// The zombie template: a figure of interchangeable parts (three heads, three torsos with reaching arms, three pairs
/// of legs), of which the zombie shows one of each. Legs and arms swing at the animator's pace ("Speed"); the whole
/// figure falls backwards when "Dead" is set. A kinematic capsule body on the zombie layer takes the car's hits.
/// </summary>
public static class ZombieModel
{
    public const int Bounty = 25;
    /// <summary>
    /// Height of the torso and leg origins above the figure's base. The shoes end 0.92 below the
    /// leg pivot (centre -0.88, half-height 0.04), so the soles rest at y 0; change this alone and
    /// the feet float or sink.
    /// </summary>
    private const float HipHeight = 0.92f;
    private const float ShoulderHeight = 1.48f;

    /// <summary>
    /// All nine variants are built at once, overlapping under one figure, so the zombie only looks
    /// right while a single entry of each controller array is showing.
    /// </summary>
    public static SceneObject Build(World world)
    {
        var root = world.CreateTemplate("Zombie");
        root.Layer = Layers.Zombie;
        var body = root.AddComponent<RigidBody>();
        body.Mass = 60f;
        body.IsKinematic = true;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        // Half of Height, which puts the capsule's base at the root's origin, where the feet
        // stand.
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        var collectible = root.AddComponent<Collectible>();
        collectible.coins = Bounty;
        collectible.isZombie = true;
        var animator = root.AddComponent<Animator>();
        animator.AddInteger("Speed", 1).AddBool("Dead");
        var controller = root.AddComponent<ZombieController>();

        // The figure is a separate child so that the death pose tips only the visible parts; the
        // root, with its body and capsule, is not posed.
        var figure = world.CreateObject("Figure", root);
        figure.Layer = Layers.Zombie;
        var fall = figure.AddComponent<PoseAnimation>();
        fall.PoseEulerAngles = new Vector3(-88f, 0f, 0f);
        // The figure turns about its base at ground level, so lying down would put the back half
        // of its depth below the ground. The torso reaches 0.13 behind its origin, and a lift of
        // 0.22 keeps it clear.
        fall.PosePosition = new Vector3(0f, 0.22f, 0f);
        fall.Duration = 0.7f;

        // Entry i colours both heads[i] and bodies[i] below, so the hands of a body match the face
        // of the head at the same index. Keep the two lists in step when adding a variant.
        var skins = new[]
        {
            Skin("SkinGreen", new Colour(0.45f, 0.58f, 0.38f)),
            Skin("SkinGrey", new Colour(0.58f, 0.6f, 0.55f)),
            Skin("SkinPale", new Colour(0.66f, 0.68f, 0.5f)),
        };
        var eye = new Material("ZombieEye", new Colour(0.95f, 0.9f, 0.3f)) { EmissionColor = new Colour(0.7f, 0.55f, 0.05f) };
        var hair = new Material("Hair", new Colour(0.12f, 0.09f, 0.07f)) { Glossiness = 0.1f };
        var cap = new Material("Cap", new Colour(0.75f, 0.12f, 0.1f)) { Glossiness = 0.2f };
        var blood = new Material("Blood", new Colour(0.42f, 0.03f, 0.03f)) { Glossiness = 0.6f };

        controller.heads =
        [
            Head(world, figure, "HeadBald", skins[0], eye, null, blood),
            Head(world, figure, "HeadHair", skins[1], eye, hair, blood),
            Head(world, figure, "HeadCap", skins[2], eye, cap, blood),
        ];
        controller.bodies =
        [
            Torso(world, figure, "BodyShirt", new Colour(0.55f, 0.6f, 0.68f), skins[0], blood),
            Torso(world, figure, "BodyJacket", new Colour(0.3f, 0.22f, 0.16f), skins[1], blood),
            Torso(world, figure, "BodyVest", new Colour(0.85f, 0.45f, 0.1f), skins[2], blood),
        ];
        controller.legs =
        [
            Legs(world, figure, "LegsJeans", new Colour(0.16f, 0.22f, 0.38f)),
            Legs(world, figure, "LegsTrousers", new Colour(0.25f, 0.25f, 0.22f)),
            Legs(world, figure, "LegsShorts", new Colour(0.45f, 0.38f, 0.25f)),
        ];
        return root;
    }

    private static Material Skin(string name, Colour colour) => new(name, colour) { Glossiness = 0.2f };

    private static SceneObject Part(World world, SceneObject parent, string name, Vector3 localPosition)
    {
        var part = world.CreateObject(name, parent);
        part.Layer = Layers.Zombie;
        part.Transform.LocalPosition = localPosition;
        return part;
    }

    /// <summary>
    /// Material i is meant for sub-mesh i, so the arguments must follow the order of the
    /// NextSubMesh calls that filled the builder.
    /// </summary>
    private static void Draw(SceneObject part, MeshBuilder mesh, params Material[] materials)
    {
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh.Build(part.Name);
        renderer.SharedMaterials = materials;
    }

    /// <summary>
    /// Sub-meshes run skin, eyes, mouth, then the optional top. A null top leaves the head bald and
    /// adds no fourth sub-mesh, so only three materials are passed.
    /// </summary>
    private static SceneObject Head(World world, SceneObject figure, string name, Material skin, Material eye, Material? top, Material blood)
    {
        var head = Part(world, figure, name, new Vector3(0f, 1.66f, 0.04f));
        head.Transform.LocalEulerAngles = new Vector3(12f, 0f, 8f);
        var b = new MeshBuilder();
        b.AddMesh(MeshGenerators.RoundedBox(new Vector3(0.3f, 0.34f, 0.3f), 0.1f), Matrix4x4.Identity);
        // The neck spans -0.26 to -0.16 and the skull's underside is at -0.17, so the two overlap
        // slightly and show no gap.
        b.AddBox(new Vector3(0f, -0.21f, 0f), new Vector3(0.12f, 0.1f, 0.12f));
        b.NextSubMesh();
        // The eye centres lie just inside the face, at 0.145 against a half-depth of 0.15, so each
        // sphere of radius 0.035 bulges out by 0.03.
        foreach (float x in new[] { -0.07f, 0.07f }) b.AddMesh(MeshGenerators.Sphere(0.035f, 4, 6), Matrix4x4.CreateTranslation(x, 0.03f, 0.145f));
        b.NextSubMesh();
        b.AddBox(new Vector3(0f, -0.08f, 0.15f), new Vector3(0.14f, 0.04f, 0.02f));
        if (top != null)
        {
            b.NextSubMesh();
            // The material's name picks the shape: "Cap" gives a crown and a peak, while another
            // name gives hair, a slab on top and a panel down the back. Renaming the material in
            // Build changes the geometry too.
            if (top.Name == "Cap")
            {
                b.AddMesh(MeshGenerators.Cylinder(0.17f, 0.1f, 12), Matrix4x4.CreateTranslation(0f, 0.17f, 0f));
                b.AddBox(new Vector3(0f, 0.13f, 0.2f), new Vector3(0.26f, 0.02f, 0.14f));
            }
            else
            {
                b.AddMesh(MeshGenerators.RoundedBox(new Vector3(0.32f, 0.1f, 0.32f), 0.04f), Matrix4x4.CreateTranslation(0f, 0.15f, -0.01f));
                b.AddBox(new Vector3(0f, 0.04f, -0.15f), new Vector3(0.3f, 0.2f, 0.04f));
            }
            Draw(head, b, skin, eye, blood, top);
        }
        else
        {
            Draw(head, b, skin, eye, blood);
        }
        return head;
    }

    private static SceneObject Torso(World world, SceneObject figure, string name, Colour cloth, Material skin, Material blood)
    {
        var torso = Part(world, figure, name, new Vector3(0f, HipHeight, 0f));
        torso.Transform.LocalEulerAngles = new Vector3(10f, 0f, 0f);
        var clothes = new Material(name + "Cloth", cloth) { Glossiness = 0.1f };
        var b = new MeshBuilder();
        b.AddMesh(MeshGenerators.RoundedBox(new Vector3(0.46f, 0.62f, 0.26f), 0.07f), Matrix4x4.CreateTranslation(0f, 0.32f, 0f));
        b.NextSubMesh();
        // The torso's front face is at z 0.13. These patches span 0.13 to 0.14, so they stand just
        // proud of the cloth instead of being hidden in it.
        b.AddBox(new Vector3(0.08f, 0.4f, 0.135f), new Vector3(0.14f, 0.18f, 0.01f));
        b.AddBox(new Vector3(-0.12f, 0.15f, 0.135f), new Vector3(0.08f, 0.1f, 0.01f));
        Draw(torso, b, clothes, blood);

        // Arms reach forwards, swinging a little out of step with each other.
        foreach (float side in new[] { -1f, 1f })
        {
            // The arm is a child of the torso, so the shoulder is taken relative to the hip: 1.48
            // - 0.92 - 0.04 = 0.52 above the torso's origin. It also inherits the torso's 10
            // degree lean.
            var arm = Part(world, torso, side < 0f ? "LeftArm" : "RightArm", new Vector3(side * 0.29f, ShoulderHeight - HipHeight - 0.04f, 0f));
            // The mesh hangs down from the shoulder and this pitch raises it. The left arm gets
            // -86 degrees and the right -74, so they are not held level.
            arm.Transform.LocalEulerAngles = new Vector3(-80f + side * 6f, side * 6f, 0f);
            var a = new MeshBuilder();
            a.AddMesh(MeshGenerators.RoundedBox(new Vector3(0.13f, 0.36f, 0.13f), 0.05f), Matrix4x4.CreateTranslation(0f, -0.18f, 0f));
            a.NextSubMesh();
            a.AddMesh(MeshGenerators.RoundedBox(new Vector3(0.11f, 0.3f, 0.11f), 0.04f), Matrix4x4.CreateTranslation(0f, -0.5f, 0f));
            Draw(arm, a, clothes, skin);
            var swing = arm.AddComponent<SwingAnimation>();
            swing.AmplitudeDegrees = 12f;
            swing.Frequency = 0.9f;
            swing.Phase = side < 0f ? 0f : 0.5f;
        }
        return torso;
    }

    private static SceneObject Legs(World world, SceneObject figure, string name, Colour cloth)
    {
        var legs = Part(world, figure, name, new Vector3(0f, HipHeight, 0f));
        var trousers = new Material(name + "Cloth", cloth) { Glossiness = 0.1f };
        var shoe = new Material("Shoe", new Colour(0.1f, 0.08f, 0.07f)) { Glossiness = 0.3f };
        // The variant's name switches to short trousers with a bare shin; a renamed variant would
        // get full-length legs.
        bool shorts = name == "LegsShorts";
        var skin = new Material("Shin", new Colour(0.5f, 0.6f, 0.42f)) { Glossiness = 0.2f };
        foreach (float side in new[] { -1f, 1f })
        {
            var leg = Part(world, legs, side < 0f ? "LeftLeg" : "RightLeg", new Vector3(side * 0.12f, 0f, 0f));
            var b = new MeshBuilder();
            b.AddMesh(MeshGenerators.RoundedBox(new Vector3(0.17f, shorts ? 0.4f : 0.86f, 0.19f), 0.05f), Matrix4x4.CreateTranslation(0f, shorts ? -0.2f : -0.43f, 0f));
            b.NextSubMesh();
            b.AddBox(new Vector3(0f, -0.88f, 0.05f), new Vector3(0.17f, 0.08f, 0.3f));
            if (shorts)
            {
                b.NextSubMesh();
                // The shin spans -0.39 to -0.85, overlapping the shorts, which end at -0.4, and
                // the shoe, which starts at -0.84.
                b.AddMesh(MeshGenerators.RoundedBox(new Vector3(0.13f, 0.46f, 0.14f), 0.04f), Matrix4x4.CreateTranslation(0f, -0.62f, 0f));
                Draw(leg, b, trousers, shoe, skin);
            }
            else
            {
                Draw(leg, b, trousers, shoe);
            }
            var swing = leg.AddComponent<SwingAnimation>();
            swing.AmplitudeDegrees = 28f;
            // Frequency and the phase for each side equal those of the arms in Torso, so arms and
            // legs keep one rhythm; change them together.
            swing.Frequency = 0.9f;
            swing.Phase = side < 0f ? 0f : 0.5f;
        }
        return legs;
    }
}
