/*
 * Builds the effect parts of a car in code and hangs them below the car's own object. Fit is the
 * entry point: it takes the car from the wheel drive, adds the camera and wheel parts, hands the
 * drive its clips, then runs the private builders one after another. The drive is given only the
 * clips and the steering wheel pivot directly; the rest is left in the hierarchy under fixed
 * names. Flares, needles, steering wheel and exhaust are created without a look-up, so Fit is
 * meant to run once per car.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Game.Content.Sounds;
using Game.Session;
using Game.Vehicle;

namespace Game.Content.Cars;

/// <summary>
/// Fits a car model with what its effects need: a wheel controller per wheel, the sound clips, the brake-light flares
/// ("Flares/Back"), the in-car dials ("DashBoard") and steering wheel, the exhaust with its smoke and flames
/// ("ExhaustSmoke"), the wheel-view camera mount and the hand-over of its collisions to the race camera. Places are in
/// the car's frame (origin about the middle of the body).
/// </summary>
public static class CarEffects
{
    /// <summary>Where the hatchback's tail pipe ends, in the car's frame.</summary>
    public static readonly Vector3 TailPipe = new(-0.55f, -0.25f, -2.12f);

    /// <summary>
    /// Expects the drive to sit on the car's top object, since everything is parented to that
    /// object and placed in its frame. Parts a model may already bring (collision hand-over,
    /// cameras, wheel controllers, dashboard) are looked up first and kept.
    /// </summary>
    public static void Fit(World world, WheelDrive_Ks drive)
    {
        var car = drive.SceneObject;
        // The hand-over compares the race camera's player car with its own object, so it has to be
        // on the car itself and not on a child.
        if (car.GetComponent<RaceCameraCollision>() == null) car.AddComponent<RaceCameraCollision>();
        // A model's own "Cameras" child is reused, and so is a "WheelView" below it with whatever
        // place it has; the position here applies only to a mount created now.
        var cameras = car.Transform.Find("Cameras")?.SceneObject ?? world.CreateObject("Cameras", car);
        if (cameras.Transform.Find("WheelView") == null)
            world.CreateObject("WheelView", cameras).Transform.LocalPosition = new Vector3(1.05f, -0.2f, 0.2f);
        AddWheelControllers(car);

        // Every car fitted here gets this same set of clips, as nothing in this step looks at the
        // car's engine class.
        drive.engineClipOn = CarSounds.EngineOn;
        drive.engineClipOff = CarSounds.EngineOff;
        drive.engineClipIdle = CarSounds.EngineIdle;
        drive.engineStartClip = CarSounds.EngineStart;
        drive.reversingClip = CarSounds.Reversing;
        drive.windClip = CarSounds.Wind;
        drive.brakeClip = CarSounds.Brake;
        drive.skidClip = CarSounds.Skid;
        drive.turboClip = CarSounds.Turbo;
        drive.turboBlowClips = CarSounds.TurboBlows;

        BuildFlares(world, car);
        BuildDashboard(world, car);
        drive.steeringWheelPivot = BuildSteeringWheel(world, car);
        BuildExhaust(world, car);
    }

    /// <summary>A wheel controller on every wheel collider below root that has none.</summary>
    public static void AddWheelControllers(SceneObject root)
    {
        // Inactive objects are searched too, so a wheel that is switched off at this moment still
        // gets its controller. The controller goes on the collider's own object, and the check
        // lets the method run again without adding a second one.
        foreach (var wheel in root.GetComponentsInChildren<WheelCollider>(includeInactive: true))
        {
            if (wheel.GetComponent<WheelController>() == null) wheel.SceneObject.AddComponent<WheelController>();
        }
    }

    private static void BuildFlares(World world, SceneObject car)
    {
        var flares = world.CreateObject("Flares", car);
        var back = world.CreateObject("Back", flares);
        // The factor x mirrors one lamp to both sides: -1 and 1 give lamps at x = -0.66 and 0.66,
        // at the same height and depth.
        foreach (float x in new[] { -1f, 1f })
        {
            var lamp = world.CreateObject("BrakeFlare", back);
            lamp.Transform.LocalPosition = new Vector3(x * 0.66f, 0.31f, -2.05f);
            var flare = lamp.AddComponent<LensFlare>();
            flare.Colour = new Colour(1f, 0.15f, 0.1f);
            flare.Brightness = 0.25f;
            flare.Size = 0.06f;
            flare.Ghosts = false;
        }
    }

    // Speed dial to the left, engine-speed dial to the right, behind the steering wheel; needles sweep 270 degrees.
    private static void BuildDashboard(World world, SceneObject car)
    {
        // A dashboard the model already has is reused, but its position and rotation are
        // overwritten either way.
        var dash = car.Transform.Find("DashBoard")?.SceneObject ?? world.CreateObject("DashBoard", car);
        dash.Transform.LocalPosition = new Vector3(-0.36f, 0.42f, 0.42f);
        // The half turn about y faces the dials to the rear and flips local x. The speed dial at
        // local x 0.07 therefore lands at -0.36 - 0.07 = -0.43 in the car, left of the
        // engine-speed dial at -0.29.
        dash.Transform.LocalRotation = Rotation.Euler(-20f, 180f, 0f);
        var needleMesh = MeshGenerators.Box(new Vector3(0.006f, 0.045f, 0.004f));
        var face = new Material("DialFace", new Colour(0.05f, 0.05f, 0.06f)) { Glossiness = 0.6f };
        var needle = new Material("Needle", new Colour(1f, 1f, 1f)) { EmissionColor = new Colour(0.9f, 0.35f, 0.1f) };
        foreach (var (name, x) in new[] { ("Speed", 0.07f), ("Rpm", -0.07f) })
        {
            var dial = world.CreateObject(name + "Dial", dash);
            // After the half turn local +z points to the car's front, so the face lies 4 mm beyond
            // the needle as the driver sees it and does not cover it.
            dial.Transform.LocalPosition = new Vector3(x, 0f, 0.004f);
            // Tips the cylinder's axis from y to z, so that its flat end faces the driver.
            dial.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
            var faceRenderer = dial.AddComponent<MeshRenderer>();
            faceRenderer.Mesh = MeshGenerators.Cylinder(0.055f, 0.004f, 16);
            faceRenderer.SharedMaterial = face;
            faceRenderer.CastShadows = false;
            // The needle hangs off a pivot at the dial's centre, so turning the pivot swings it.
            // It is 0.045 long and raised by 0.022, which puts its lower end almost on the pivot
            // and its tip at about 0.0445, inside the face's radius of 0.055.
            var pivot = world.CreateObject(name + "NeedlePivot", dash);
            pivot.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            var hand = world.CreateObject(name + "Needle", pivot);
            hand.Transform.LocalPosition = new Vector3(0f, 0.022f, 0f);
            var r = hand.AddComponent<MeshRenderer>();
            r.Mesh = needleMesh;
            r.Material = needle;
            r.CastShadows = false;
        }
        var board = dash.GetComponent<DashBoard>() ?? dash.AddComponent<DashBoard>();
        // Angle 0 is the upright pose the needles are built in, halfway between the two limits.
        board.minSpeedAngle = 135f;
        board.maxSpeedAngle = -135f;
        board.minRpmAngle = 135f;
        board.maxRpmAngle = -135f;
        board.needleColor = new Colour(1f, 0.45f, 0.15f);
    }

    /// <summary>
    /// Merges the rim and two bars into one mesh and returns its pivot, which Fit stores on the
    /// drive. The pivot shares the dashboard's x of -0.36 and sits 0.12 nearer the driver.
    /// </summary>
    private static SceneObject BuildSteeringWheel(World world, SceneObject car)
    {
        var pivot = world.CreateObject("SteeringWheelPivot", car);
        pivot.Transform.LocalPosition = new Vector3(-0.36f, 0.36f, 0.3f);
        pivot.Transform.LocalRotation = Rotation.Euler(-25f, 0f, 0f);
        var material = new Material("SteeringWheel", new Colour(0.07f, 0.07f, 0.08f)) { Glossiness = 0.35f };
        var b = new MeshBuilder();
        // The quarter turn about y brings the ring's axle from x to z, into the plane of the bars
        // below.
        b.AddMesh(MeshGenerators.Tyre(0.19f, 0.16f, 0.03f, 20), Matrix4x4.CreateRotationY(MathF.PI / 2f));
        b.AddBox(Vector3.Zero, new Vector3(0.32f, 0.035f, 0.02f));
        // Centred at -0.08 and 0.16 long, this spoke runs from the hub down to -0.16, as far as
        // the crossbar reaches to each side.
        b.AddBox(new Vector3(0f, -0.08f, 0f), new Vector3(0.035f, 0.16f, 0.02f));
        var r = pivot.AddComponent<MeshRenderer>();
        r.Mesh = b.Build("SteeringWheel");
        r.SharedMaterial = material;
        r.CastShadows = false;
        return pivot;
    }

    private static void BuildExhaust(World world, SceneObject car)
    {
        var exhaust = world.CreateObject("ExhaustSmoke", car);
        exhaust.Transform.LocalPosition = TailPipe;
        // Turns the local forward axis to the rear for both particle systems below.
        exhaust.Transform.LocalRotation = Rotation.Euler(0f, 180f, 0f);

        var smoke = world.CreateObject("LeftSmoke", exhaust).AddComponent<ParticleSystem>();
        smoke.StartLifetimeMin = 0.4f;
        smoke.StartLifetimeMax = 0.7f;
        smoke.StartSpeedMin = 0.4f;
        smoke.StartSpeedMax = 0.8f;
        smoke.StartSizeMin = 0.12f;
        smoke.StartSizeMax = 0.2f;
        smoke.SizeAtEnd = 4f;
        smoke.StartColourA = new Colour(0.55f, 0.55f, 0.57f, 0.35f);
        smoke.StartColourB = new Colour(0.7f, 0.7f, 0.72f, 0.25f);
        smoke.ColourAtEnd = new Colour(1f, 1f, 1f, 0f);
        smoke.EmissionRate = 14f;
        // At 14 particles a second living at most 0.7 s, about 10 are alive at once, so this cap
        // is not reached unless the rate is raised well above that.
        smoke.MaxParticles = 48;
        smoke.ShapeAngle = 12f;
        // Negative gravity lets the smoke drift upwards.
        smoke.GravityModifier = -0.05f;
        smoke.Drag = 1.5f;

        var flameObject = world.CreateObject("LeftFlame", exhaust);
        var flame = flameObject.AddComponent<ParticleSystem>();
        flame.StartLifetimeMin = 0.05f;
        flame.StartLifetimeMax = 0.12f;
        flame.StartSpeedMin = 4f;
        flame.StartSpeedMax = 7f;
        flame.StartSizeMin = 0.12f;
        flame.StartSizeMax = 0.22f;
        flame.SizeAtEnd = 0.3f;
        flame.StartColourA = new Colour(1f, 0.55f, 0.15f);
        flame.StartColourB = new Colour(0.4f, 0.5f, 1f);
        flame.ColourAtEnd = new Colour(1f, 0.3f, 0.05f, 0f);
        flame.EmissionRate = 90f;
        flame.MaxParticles = 24;
        flame.ShapeAngle = 6f;
        // Flames stay in the pipe's frame and move along with the car instead of trailing behind
        // it.
        flame.WorldSpace = false;
        flame.Blend = BlendMode.Additive;
        // Built switched off: no flame shows until other code activates this object.
        flameObject.SetActive(false);
    }
}
