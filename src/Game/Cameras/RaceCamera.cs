using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Game.Controls;
using Game.Garage;
using Game.Settings;
using Game.Vehicle;

namespace Game.Cameras;

/// <summary>
/// The chase camera rig of a run: trails the player's car with a speed-dependent field of view, damped yaw and
/// height, a roll into slides, a swing round when reversing and a speed-scaled shake; or rides a hood, wheel or fixed
/// mount. The camera key steps through the views. Hierarchy: this rig → <see cref="pivot"/> → the camera.
/// </summary>
public sealed class RaceCamera : Behaviour
{
    public enum CameraMode { TPS = 0, FPS = 1, WHEEL = 2, FIXED = 3 }

    public static RaceCamera? ins;

    private SceneObject? _playerCar;
    [NotCloned] private RigidBody? playerRigid;
    [NotCloned] private WheelDrive_Ks? _drive;
    [NotCloned] private Camera? cam;
    public SceneObject? pivot;
    public CameraMode cameraMode = CameraMode.TPS;
    public float distance = 6f;
    public float height = 2f;
    private float heightDamping = 5f;
    private float rotationDamping = 3f;
    public float targetFieldOfView = 60f;
    public float minimumFOV = 55f;
    public float maximumFOV = 70f;
    public float maximumTilt = 15f;
    [NotCloned] private float tiltAngle;
    [NotCloned] internal int cameraSwitchCount;
    public SceneObject? hoodCam;
    public SceneObject? wheelCam;
    public SceneObject? fixedCam;
    [NotCloned] private Vector3 targetPosition;
    [NotCloned] private float speed;
    public float maxShakeAmount = 0.01f;
    [NotCloned] private Vector3 collisionPos;
    [NotCloned] private Quaternion collisionRot = Quaternion.Identity;
    [NotCloned] private float index;
    [NotCloned] private InputSystem? _input;
    [NotCloned] private PlayerSettings? _settings;

    public SceneObject? playerCar
    {
        get => _playerCar;
        set => SetPlayerCar(value);
    }

    internal float Tilt => tiltAngle;
    internal float SmoothedSpeed => speed;
    internal float CollisionPhase => index;
    internal Vector3 CollisionOffset => collisionPos;

    protected override void OnCreate()
    {
        ins = this;
        cam = SceneObject.GetComponentInChildren<Camera>(includeInactive: true);
    }

    protected override void OnRemove()
    {
        if (ins == this) ins = null;
    }

    protected override void OnStart()
    {
        _input = World.GetSystem<InputSystem>();
        _settings = PlayerSettings.Of(World);
        // The view the last run ended in.
        cameraSwitchCount = CameraKeys.RaceCameraView.Read(World.Prefs);
    }

    /// <summary>Degrees the player's setting adds to every view's field of view.</summary>
    private float FieldOfViewOffset => _settings?.FieldOfViewOffset ?? 0f;

    public void SetPlayerCar(SceneObject? car)
    {
        _playerCar = car;
        PickUpCar();
    }

    private void PickUpCar()
    {
        if (_playerCar == null || _playerCar.IsRemoved)
        {
            _playerCar = CarHolderManager.ins?.getSelectedCar();
            return;
        }
        playerRigid = _playerCar.GetComponent<RigidBody>();
        _drive = _playerCar.GetComponent<WheelDrive_Ks>();
        var car = _playerCar.Transform;
        Transform.Position = car.Position;
        Transform.Rotation = car.Rotation * Rotation.Euler(10f, 0f, 0f);
    }

    public void ChangeCamera()
    {
        cameraSwitchCount = cameraSwitchCount >= 3 ? 0 : cameraSwitchCount + 1;
        RememberView();
    }

    private void RememberView()
    {
        if (CameraKeys.RaceCameraView.Read(World.Prefs) == cameraSwitchCount) return;
        CameraKeys.RaceCameraView.Write(World.Prefs, cameraSwitchCount);
        World.Prefs.Flush();
    }

    protected override void OnFrameStep()
    {
        if (_playerCar == null || _playerCar.IsRemoved || playerRigid == null)
        {
            PickUpCar();
            return;
        }
        float f = Time.DeltaTime;
        speed = GameMath.Lerp(speed, _drive?.currentSpeedF ?? 0f, f);
        if (index > 0f) index -= 5f * f;
        if (cam != null) cam.FieldOfView = targetFieldOfView + FieldOfViewOffset;
    }

    protected override void OnLateFrameStep()
    {
        if (_playerCar == null || _playerCar.IsRemoved || playerRigid == null || !_playerCar.ActiveInHierarchy) return;
        if (PadDriving.CameraPressed(_input)) ChangeCamera();
        cameraMode = (CameraMode)cameraSwitchCount;
        switch (cameraMode)
        {
            case CameraMode.TPS:
                ThirdPerson();
                break;
            case CameraMode.FPS:
                if (hoodCam != null) MountOn(hoodCam, 70f);
                else SkipMissingView();
                break;
            case CameraMode.WHEEL:
                if (wheelCam != null) MountOn(wheelCam, 60f);
                else SkipMissingView();
                break;
            case CameraMode.FIXED:
                if (fixedCam != null) { if (Transform.Parent != null) Transform.SetParent(null, worldPositionStays: true); }
                else SkipMissingView();
                break;
        }
    }

    /// <summary>The selector after a view whose mount is missing: two on, back to the chase view past the last.</summary>
    internal static int SkipMissingView(int switchCount) => switchCount + 2 > 3 ? 0 : switchCount + 2;

    private void SkipMissingView()
    {
        cameraSwitchCount = SkipMissingView(cameraSwitchCount);
        RememberView();
    }

    private void MountOn(SceneObject mount, float fieldOfView)
    {
        if (Transform.Parent == mount.Transform) return;
        Transform.SetParent(mount.Transform, worldPositionStays: true);
        Transform.SetPositionAndRotation(mount.Transform.Position, mount.Transform.Rotation);
        targetFieldOfView = fieldOfView;
    }

    /// <summary>Field of view the chase view eases towards at a smoothed speed, before the frame's easing.</summary>
    internal static float FieldOfViewGoal(float speed, float minimumFOV, float maximumFOV, float index) =>
        GameMath.Lerp(minimumFOV, maximumFOV, speed / 150f) + 5f * MathF.Cos(index);

    /// <summary>Roll into a slide from the car's sideways speed (units per second, + to its right).</summary>
    internal static float RollAngle(float sidewaysSpeed, float maximumTilt)
    {
        int s = (int)GameMath.Clamp(-sidewaysSpeed, -1f, 1f);
        return GameMath.Lerp(0f, maximumTilt * s, MathF.Abs(sidewaysSpeed) / 50f);
    }

    /// <summary>Extra yaw (degrees) that swings the view round while reversing (forward speed in units per second).</summary>
    internal static float ReverseSwing(float forwardSpeed) => GameMath.Clamp(forwardSpeed, -10f, 0f) * 18f;

    private void ThirdPerson()
    {
        var car = _playerCar!.Transform;
        var rb = playerRigid!;
        float f = Time.DeltaTime;
        if (Transform.Parent != null) Transform.SetParent(null, worldPositionStays: true);
        if (targetPosition == Vector3.Zero)
        {
            targetPosition = car.Position - Transform.Forward * distance;
            Transform.Position = targetPosition;
        }
        if (cam != null)
            targetFieldOfView = GameMath.Lerp(cam.FieldOfView - FieldOfViewOffset, FieldOfViewGoal(speed, minimumFOV, maximumFOV, index), f * 10f);

        var v = car.InverseTransformDirection(rb.Velocity);
        tiltAngle = RollAngle(v.X, maximumTilt);
        float wantedYaw = car.EulerAngles.Y + ReverseSwing(v.Z);
        float wantedHeight = car.Position.Y + height;
        rotationDamping = GameMath.Lerp(1f, 5f, speed / 10f);
        float yaw = GameMath.LerpAngle(Transform.EulerAngles.Y, wantedYaw, f * rotationDamping);
        var wantedRotation = Rotation.Euler(0f, yaw, tiltAngle);
        float newHeight = GameMath.Lerp(targetPosition.Y, wantedHeight, heightDamping * f);
        targetPosition = car.Position - Transform.Forward * distance;
        targetPosition.Y = newHeight;
        Transform.Position = targetPosition - car.Forward * 1f;
        if (speed > 5f || speed < -5f) Transform.Rotation = Rotation.Slerp(Transform.Rotation, wantedRotation, f * 60f);

        // A held clock holds the shake too: no draws from the world's random numbers while a run is paused.
        if (pivot != null && f > 0f)
        {
            var random = World.Random;
            var a = random.InsideUnitSphere();
            var b = random.InsideUnitSphere();
            var c = random.InsideUnitSphere();
            // Drawn with the shake off too, so a seed replays the same run either way.
            float amount = _settings?.CameraShake == false ? 0f : maxShakeAmount;
            var shake = new Vector3(a.X * 0.5f, b.Y, c.Z) * speed * amount;
            var p = pivot.Transform;
            p.LocalPosition = VectorMath.Lerp(p.LocalPosition, shake, f);
            collisionPos = VectorMath.Lerp(collisionPos, Vector3.Zero, f * 5f);
            collisionRot = Rotation.Lerp(collisionRot, Quaternion.Identity, f * 5f);
            p.LocalPosition = VectorMath.Lerp(p.LocalPosition, collisionPos, f * 5f);
            p.LocalRotation = Rotation.Lerp(p.LocalRotation, collisionRot, f * 5f);
        }
    }

    /// <summary>Kicks the view when the car hits something hard enough.</summary>
    public void Collision(Collision collision)
    {
        if (cameraMode != CameraMode.TPS || !Enabled || collision.Contacts.Length == 0) return;
        var normal = collision.Contacts[0].Normal;
        var relative = collision.RelativeVelocity;
        var w = relative * (1f - MathF.Abs(Vector3.Dot(Transform.Up, normal)));
        float length = w.Length();
        if (length < 1e-6f || length * MathF.Abs(Vector3.Dot(normal, w / length)) < 5f) return;
        var l = Transform.InverseTransformDirection(w) / 50f;
        collisionPos -= l * 5f;
        collisionRot = Rotation.Euler(l.Z * -5f, 0f, l.X * -50f);
        float hit = relative.Length();
        if (cam != null) cam.FieldOfView -= GameMath.Clamp(hit, 0f, 30f);
        index = GameMath.Clamp(hit / 5f, 0f, 10f);
    }
}
