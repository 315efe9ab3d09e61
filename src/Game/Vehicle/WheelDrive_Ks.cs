using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.Physics;
using Game.Controls;
using Game.Garage;
using Game.Run;

namespace Game.Vehicle;

/// <summary>
/// The vehicle controller of the player's car and of traffic cars. Each frame step it reads throttle, brake and
/// steering, turns them into motor torque, brake torque and steer angle for its four wheel colliders (0 and 1 front,
/// 2 and 3 rear, 1 and 3 mirroring 0 and 2), then runs effects, suspension and the gearbox. The engine and gearbox,
/// upgrades, suspension, assists and effects live in the other partial files of this class.
/// </summary>
public sealed partial class WheelDrive_Ks : Behaviour
{
    public int topSpeed = 200;
    public int topReverseSpeed = -20;
    public float acceleration = 1f;
    public float accelerationSeconds;
    public float maxAngle = 30f;
    public float maxTorque = 300f;
    public float brakeTorque = 30000f;
    public float HP = 200f;
    public SceneObject? wheelShape;
    public float criticalSpeed = 5f;
    public int stepsBelow = 5;
    public int stepsAbove = 1;
    public DriveType_Ks driveType = DriveType_Ks.FrontWheelDrive;
    public SceneObject? steeringWheelPivot;
    public bool getWheelsFromChildren;
    public SetupCar? activeCar;
    public bool isAI;
    public WheelCollider[]? m_Wheels;
    public WheelController[]? m_WheelControllers;
    [NotCloned] public float currentAcceleration;
    [NotCloned] public int currentSpeed;
    [NotCloned] public float currentSpeedF;
    [NotCloned] public float upgradedTopSpeed;
    [NotCloned] public float gasInput;
    [NotCloned] public float steeringInput;
    [NotCloned] public float brake;
    [NotCloned] public float torque;
    [NotCloned] public int currentGear;
    [NotCloned] public int direction = 1;
    [NotCloned] public RigidBody? carRigidbody;
    [NotCloned] public float driveMode;

    [NotCloned] private bool _initialised;
    [NotCloned] private SceneObject? _reverseLights;
    [NotCloned] private InputSystem? _input;
    [NotCloned] private AICar? _ai;
    [NotCloned] private readonly KeyboardSteering _keySteering = new();

    private static bool InGarage => GarageManager.ins != null && GarageManager.ins.isGarage;

    protected override void OnCreate() => wheelPositions = new Vector3[4];

    protected override void OnEnable()
    {
        if (_initialised) return;
        _initialised = true;
        init();
    }

    public void init()
    {
        brakeLightsOn = false;
        bFirstRender = true;
        initWheels();
        simulateSuspensionTime = 0f;
        currentAcceleration = 0f;
        bTurnoffBrakeLightsPending = false;
        currentGear = 0;
        _reverseLights = Transform.Find("ReverseLights")?.SceneObject;
        _reverseLights?.SetActive(false);
        carRigidbody = GetComponent<RigidBody>();
        FindDashboard();
        driveMode = ControlKeys.DriveMode.Read(World.Prefs);
        _input = World.GetSystem<InputSystem>();
    }

    private void initWheels()
    {
        if (!getWheelsFromChildren) return;
        m_Wheels = SceneObject.GetComponentsInChildren<WheelCollider>(includeInactive: true);
        m_WheelControllers = SceneObject.GetComponentsInChildren<WheelController>(includeInactive: true);
        setWheelPositions();
        ReadRestTargets();
        if (wheelShape != null)
        {
            foreach (var wheel in m_Wheels) World.Clone(wheelShape, wheel.SceneObject);
        }
    }

    public void setActiveCar(SetupCar car) => activeCar = car;

    public int getCurrentSpeed() => currentSpeed;
    public float getCurrentSpeedF() => currentSpeedF;
    public float getGasInput() => gasInput;

    /// <summary>Rereads the drive mode after the driving settings were saved.</summary>
    public void OnDriveModeChanged() => driveMode = ControlKeys.DriveMode.Read(World.Prefs);

    protected override void OnFrameStep()
    {
        // The controller runs on the game clock: while it is held (a paused run) the car keeps every input and effect
        // as it was, so the run goes on from the same state.
        if (Time.DeltaTime <= 0f) return;
        setCOM();
        if (m_Wheels == null || m_Wheels.Length == 0 || m_Wheels[0].SceneObject.IsRemoved)
        {
            initWheels();
            return;
        }
        updateInput();
        updateWheels();
        updateEffects();
        simulateSuspension();
        updateGear();
    }

    protected override void OnLateFrameStep()
    {
        if (!bFirstRender) return;
        bFirstRender = false;
        setBrakeLightEmission(BrakeLightRestEmission);
    }

    /// <summary>
    /// A player's car resting on its hull with its wheels in the air gets no wheel forces, and the physics would put it
    /// to sleep for good mid-run; a sleeping body ignores gas, steering and the session's own checks.
    /// </summary>
    private void KeepAwakeWhileRunning()
    {
        if (isAI || carRigidbody == null) return;
        bool running = CarGameManager.ins != null && CarGameManager.ins.gameState == CarGameManager.GameState.Running;
        carRigidbody.CanSleep = !running;
    }

    private void setCOM()
    {
        if (carRigidbody == null) return;
        float z = driveType switch
        {
            DriveType_Ks.RearWheelDrive => 0.6f,
            DriveType_Ks.AllWheelDrive => 0.5f,
            _ => 0.7f,
        };
        var com = new Vector3(0f, -0.2f, z);
        // The body recomputes its wheels' sprung masses on a change; only touch it when the layout moved it.
        if (carRigidbody.CenterOfMass != com) carRigidbody.CenterOfMass = com;
    }

    private void updateInput()
    {
        float dt = Time.DeltaTime;
        var mobile = MobileInput.ins;
        bool garage = InGarage;

        // 1. Raw input.
        if (isAI)
        {
            _ai ??= GetComponent<AICar>();
            steeringInput = maxAngle * (_ai?.steeringInput ?? 0f);
            gasInput = _ai?.gasInPut ?? 0f;
        }
        else
        {
            float v = PadDriving.Vertical(_input);
            // The keys' axis, progressive with speed; the formula below is the usual one.
            float h = _keySteering.Step(_input?.GetAxisRaw(InputAxis.Horizontal) ?? 0f, currentSpeedF, dt);
            gasInput = v;
            if (v < 0f) direction = -1;
            float sensitivity = mobile?.getControlSensitivity() ?? 1f;
            steeringInput = maxAngle * h * sensitivity + maxAngle * (mobile?.steeringInputMobile ?? 0f);
            gasInput += mobile?.gasInputMobile ?? 0f;
            if (mobile != null && mobile.brakeInputMobile > 0f && mobile.brakeDurationForReverseGear > 0.5f)
            {
                direction = -1;
                currentGear = -1;
                gasInput = -1f;
            }
            else if (currentSpeed > 0 && mobile != null)
            {
                mobile.brakeDurationForReverseGear = 0f;
            }
        }

        // 2. Automatic throttle. It applies while the player brakes too and restarts the brake's ramp every frame: below
        // 100 km/h the brakes are weak by design, the car keeps rolling and the player dodges.
        if (DriveArithmetic.AutomaticThrottleApplies(currentSpeed, currentGear, garage))
        {
            brake = 0f;
            gasInput += DriveArithmetic.AutomaticThrottle(currentSpeed);
        }

        // 3. Only a running session takes throttle and steering.
        if (garage || CarGameManager.ins == null || CarGameManager.ins.gameState != CarGameManager.GameState.Running)
        {
            gasInput = 0f;
            steeringInput = 0f;
        }

        // 4. Throttle ramp; letting go drops it at once.
        if (gasInput != 0f)
        {
            currentAcceleration = GameMath.Clamp(currentAcceleration + gasInput * dt, -1f, 1f);
        }
        else
        {
            currentAcceleration = 0f;
            resetSuspension();
            turnOffBrakeLights();
        }

        // 5. Torque.
        torque = getUpgradedEngineForTorque() * currentAcceleration;
        if (currentSpeed < DriveArithmetic.AssistedSpeedLimit) torque *= getUpgradedAcceleration();
        torque *= DriveArithmetic.DriveModeFactor(driveMode);
        torque = limitTopSpeed(torque);

        // 6. Brake.
        float target = 0f;
        bool opposing = (gasInput < 0f && currentSpeed > 0) || (gasInput > 0f && currentSpeed < 0);
        if (opposing) target = getUpgradedBrakes();
        if (!opposing || target == 0f)
        {
            bool held = isAI ? _ai != null && _ai.brakeInput > 0f : mobile != null && mobile.brakeInputMobile > 0f;
            target = held && currentSpeed > 0 ? getUpgradedBrakes() : 0f;
        }
        brake = DriveArithmetic.BrakeStep(brake, target, dt);
    }

    private float limitTopSpeed(float torque)
    {
        var velocity = carRigidbody?.Velocity ?? Vector3.Zero;
        currentSpeedF = DriveArithmetic.SignedSpeedKmh(velocity, Transform.Forward);
        currentSpeed = (int)currentSpeedF;
        upgradedTopSpeed = getUpgradedEngineForTopSpeed();
        return DriveArithmetic.LimitTorque(torque, currentSpeedF, currentGear, totalGears, getGearSpeed(currentGear + 1), upgradedTopSpeed, topReverseSpeed);
    }

    private void updateWheels()
    {
        var wheels = m_Wheels;
        if (wheels == null) return;
        wheels[0].ConfigureVehicleSubsteps(criticalSpeed, stepsBelow, stepsAbove);
        SyncWheelControllers();
        drivingAssist();
        tractionControl();
        for (int i = 0; i < wheels.Length; i++)
        {
            var wheel = wheels[i];
            float z = wheel.Transform.LocalPosition.Z;
            if (z > 0f) wheel.SteerAngle = steeringInput;
            wheel.BrakeTorque = brake;
            if (brake > 0f) applyUpgradedBrakes();
            wheel.MotorTorque = DriveArithmetic.AxleTorque(driveType, torque, front: z >= 0f);
            if (wheel.Transform.ChildCount > 0)
            {
                wheel.GetWorldPose(out var position, out var rotation);
                wheel.Transform.GetChild(0).SetPositionAndRotation(position, rotation);
            }
        }
    }
}
