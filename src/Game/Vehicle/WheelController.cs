using Engine.Audio;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Game.Audio;
using Game.Garage;

namespace Game.Vehicle;

/// <summary>
/// On every wheel collider: measures the wheel's slip each physics step (<see cref="totalSlip"/>, read by the
/// traction control), lays skid marks while it slides and plays a looping skid sound that follows the slip. Car-level
/// values (speed, throttle, velocity, skid clip) come from the car the wheel belongs to: a traffic wheel judged on the
/// player's launch or speed would mark the whole road.
/// </summary>
public sealed class WheelController : Behaviour
{
    public const float LaunchSlipValue = 0.01f;

    [NotCloned] public WheelCollider? wheelCollider;
    [NotCloned] public RigidBody? carRigid;
    [NotCloned] public SceneObject? car;
    [NotCloned] public WheelDrive_Ks? wheelDrive;
    [NotCloned] public float totalSlip;
    public float startSlipValue = 0.15f;
    [NotCloned] public float defaultStartSlipValue;
    [NotCloned] public int lastSkidmark = -1;
    [NotCloned] public float wheelSlipAmountSideways;
    [NotCloned] public float wheelSlipAmountForward;
    [NotCloned] public AudioSource? audioSource;
    [NotCloned] public AudioClip? skidClip;

    private static bool InGarage => GarageManager.ins != null && GarageManager.ins.isGarage;

    protected override void OnCreate() => defaultStartSlipValue = startSlipValue;

    protected override void OnEnable() => wheelCollider ??= GetComponent<WheelCollider>();

    /// <summary>The slip threshold: tiny while launching hard from low speed, so a launch leaves marks.</summary>
    public static float SlipThreshold(int speed, float gasInput, float defaultValue) =>
        speed < 30 && gasInput > 0.9f ? LaunchSlipValue : defaultValue;

    /// <summary>Forward slip as counted: above 80 km/h the wheel's own spin slip counts one seventh.</summary>
    public static float CountedForwardSlip(float forwardSlip, int speed) =>
        speed > 80 ? MathF.Abs(forwardSlip) / 7f : MathF.Abs(forwardSlip);

    public static bool Skids(float sideways, float forward, float threshold, float bodySpeed) =>
        (sideways > 2f * threshold || forward > 2f * threshold) && bodySpeed > 1f;

    protected override void OnPhysicsStep()
    {
        if (carRigid == null)
        {
            car = GetComponentInParent<WheelDrive_Ks>()?.SceneObject ?? CarHolderManager.ins?.getSelectedCar();
            if (car == null) return;
            carRigid = car.GetComponent<RigidBody>();
            wheelDrive = car.GetComponent<WheelDrive_Ks>();
            if (carRigid == null) return;
        }
        bool garage = InGarage;
        if (audioSource == null && !garage && wheelDrive != null) CreateSkidSound();
        int speed = wheelDrive?.currentSpeed ?? 0;
        startSlipValue = SlipThreshold(speed, wheelDrive?.gasInput ?? 0f, defaultStartSlipValue);
        if (garage) return;

        float dt = Time.FixedDeltaTime;
        WheelHit hit = default;
        bool grounded = wheelCollider != null && wheelCollider.GetGroundHit(out hit);
        var velocity = carRigid.Velocity;
        float bodySpeed = velocity.Length();
        wheelSlipAmountSideways = grounded ? MathF.Abs(hit.SidewaysSlip) : 0f;
        wheelSlipAmountForward = grounded ? CountedForwardSlip(hit.ForwardSlip, speed) : 0f;
        totalSlip = 0.5f * wheelSlipAmountForward + 0.5f * wheelSlipAmountSideways;
        var marks = SkidmarksManager.ins;
        if (Skids(wheelSlipAmountSideways, wheelSlipAmountForward, startSlipValue, bodySpeed) && marks != null)
        {
            var point = grounded ? hit.Point : default;
            var normal = grounded ? hit.Normal : default;
            lastSkidmark = marks.AddSkidMark(point + velocity * 2f * dt, normal, totalSlip, lastSkidmark);
        }
        else
        {
            lastSkidmark = -1;
        }
        UpdateSkidSound(bodySpeed, dt);
    }

    private void CreateSkidSound()
    {
        var manager = AudioSourceManager.ins;
        var owner = Transform.Parent?.Parent?.Parent?.SceneObject;
        if (manager == null || owner == null) return;
        skidClip = wheelDrive!.skidClip;
        audioSource = manager.NewAudioSource(owner, "Skid Sound AudioSource", 5f, 50f, 0f, skidClip, true, true, false);
        audioSource.Transform.Position = Transform.Position;
    }

    private void UpdateSkidSound(float bodySpeed, float dt)
    {
        var source = audioSource;
        if (source == null || wheelDrive == null) return;
        if (wheelDrive.currentSpeed >= 5 && totalSlip > startSlipValue)
        {
            if (source.Clip != skidClip) source.Clip = skidClip;
            if (!source.IsPlaying) source.Play();
            source.Volume = bodySpeed > 1f ? GameMath.Clamp(totalSlip, 0f, 1f) : GameMath.Lerp(source.Volume, 0f, dt * 5f);
        }
        else
        {
            source.Volume = GameMath.Lerp(source.Volume, 0f, dt * 5f);
            if (source.Volume <= 0.05f && source.IsPlaying) source.Stop();
        }
    }
}
