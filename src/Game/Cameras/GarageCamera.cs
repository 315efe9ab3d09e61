using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;
using Game.Garage;

namespace Game.Cameras;

/// <summary>
/// The garage's main camera: it orbits the car on show, slowly on its own or after the player's swipes (a spin that
/// decays and a vertical glide), and flies to named viewpoints and zooms its field of view for the customization
/// screens. A flight suspends orbiting; starting a flight or a zoom switches the automatic orbit off.
/// </summary>
public sealed class GarageCamera : Behaviour
{
    public const float MinHeight = 0.5f;
    public const float MaxHeight = 4f;

    public SceneObject? target;
    public bool bAutoRotate = true;
    public float manualRotateSpeed = 100f;
    public float autoRotateSpeed = 20f;
    [NotCloned] public float remainingRotateX;
    [NotCloned] public float remainingRotateY;
    [NotCloned] public int dirX;
    [NotCloned] public int dirY;
    [NotCloned] public bool IsFlying;
    [NotCloned] public bool IsZooming;
    [NotCloned] public SceneObject? LastViewpoint;
    // Shared: a wait is only read, and a new one per step would be garbage.
    private static readonly WaitSeconds StepDelay = Wait.Seconds(0.01f);

    [NotCloned] private Routine _flight;
    [NotCloned] private Routine _zoom;
    [NotCloned] public float previousFov = 60f;

    public static GarageCamera? ins;

    [NotCloned] private bool _started;
    [NotCloned] private InputSystem? _input;

    protected override void OnCreate() => ins = this;

    protected override void OnRemove()
    {
        if (ins == this) ins = null;
    }

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        previousFov = 60f;
        IsFlying = false;
        IsZooming = false;
        _input = World.GetSystem<InputSystem>();
        if (target != null) Transform.LookAt(target.Transform.Position);
    }

    protected override void OnFrameStep()
    {
        if (bAutoRotate) autoRotate();
        else manualRotate();
    }

    private Vector3 TargetPosition => target?.Transform.Position ?? Vector3.Zero;

    public void autoRotate()
    {
        if (IsFlying) return;
        Transform.RotateAround(TargetPosition, Vector3.UnitY, -(Time.DeltaTime * autoRotateSpeed));
    }

    public void manualRotate()
    {
        if (IsFlying) return;
        var setup = CarSetupManager.ins;
        if (setup != null && (setup.currentCustomizationOption != CarSetupManager.CUSTOMIZATIONOPTION_NONE
                              || setup.currentPaintOption != CarSetupManager.PAINTOPTION_NONE))
        {
            remainingRotateX = 0f;
            remainingRotateY = 0f;
            return;
        }
        var input = _input;
        if (input != null && input.TouchCount > 0)
        {
            var touch = input.GetTouch(0);
            if (touch.Phase == TouchPhase.Moved && !Swipe(touch)) return;
        }
        float dt = Time.DeltaTime;
        if (remainingRotateX > 0f)
        {
            Transform.RotateAround(TargetPosition, Vector3.UnitY, dt * manualRotateSpeed * dirX * remainingRotateX);
            remainingRotateX -= dt;
        }
        if (remainingRotateY > 0f)
        {
            var p = Transform.Position;
            p.Y = GameMath.Clamp(p.Y + remainingRotateY * dirY * 0.1f, MinHeight, MaxHeight);
            Transform.Position = p;
            Transform.LookAt(TargetPosition);
            remainingRotateY -= dt;
        }
    }

    // Takes a moving touch as a swipe; false when it lies outside the middle of the screen (this frame is skipped).
    private bool Swipe(Touch touch)
    {
        var d = touch.DeltaPosition;
        var p = touch.Position;
        float w = World.Platform.ScreenWidth, h = World.Platform.ScreenHeight;
        if (p.Y < 0.2f * h || p.Y > h - 0.2f * h || p.X > w - 0.2f * w || p.X < 0.2f * w) return false;
        if (d.X < -1f) dirX = -1;
        else if (d.X > 1f) dirX = 1;
        remainingRotateX = GameMath.Clamp(MathF.Abs(d.X * 0.03f), 0.1f, 3f);
        if (d.Y < -1f) dirY = 1;
        else if (d.Y > 1f) dirY = -1;
        remainingRotateY = GameMath.Clamp(MathF.Abs(d.Y * 0.1f), 0.1f, 3f);
        return true;
    }

    /// <summary>Flies the camera to a viewpoint's position and rotation; a new flight replaces a running one.</summary>
    public void setCameraPosition(SceneObject viewpoint)
    {
        if (IsFlying)
        {
            IsFlying = false;
            StopRoutine(_flight);
            _flight = default;
        }
        _flight = StartRoutine(Flight(viewpoint));
    }

    private IEnumerator Flight(SceneObject viewpoint)
    {
        bAutoRotate = false;
        LastViewpoint = viewpoint;
        IsFlying = true;
        var camera = MainCamera;
        while (IsFlying && (!Near(camera.Position, viewpoint.Transform.Position) || !Near(camera.Rotation, viewpoint.Transform.Rotation)))
        {
            float t = Time.DeltaTime * 3f;
            camera.Position = Vector3.Lerp(camera.Position, viewpoint.Transform.Position, GameMath.Clamp01(t));
            camera.Rotation = Rotation.Slerp(camera.Rotation, viewpoint.Transform.Rotation, t);
            yield return StepDelay;
            // The flight ends only when this object (not some other main camera) has arrived.
            camera = MainCamera;
        }
        camera.SetPositionAndRotation(viewpoint.Transform.Position, viewpoint.Transform.Rotation);
        if (camera != Transform) Transform.SetPositionAndRotation(viewpoint.Transform.Position, viewpoint.Transform.Rotation);
        IsFlying = false;
        _flight = default;
    }

    /// <summary>Changes the field of view smoothly; asking for the value last asked for does nothing.</summary>
    public void setCameraFov(float fov)
    {
        if (fov == previousFov) return;
        StopRoutine(_zoom);
        _zoom = StartRoutine(Zoom(fov));
        previousFov = fov;
    }

    private IEnumerator Zoom(float fov)
    {
        bAutoRotate = false;
        IsZooming = true;
        var camera = MainCameraComponent;
        while (camera != null && camera.FieldOfView != fov && IsZooming)
        {
            camera.FieldOfView = GameMath.Lerp(camera.FieldOfView, fov, Time.DeltaTime);
            yield return StepDelay;
        }
        if (camera != null) camera.FieldOfView = fov;
        IsZooming = false;
        _zoom = default;
    }

    /// <summary>Switches the automatic orbit; switching it on lands a running flight or zoom at once.</summary>
    public void toggleAutoRotate()
    {
        remainingRotateX = 0f;
        remainingRotateY = 0f;
        bAutoRotate = !bAutoRotate;
        if (bAutoRotate)
        {
            IsFlying = false;
            IsZooming = false;
        }
    }

    public void stopAutoRotate() => bAutoRotate = false;

    private Camera? MainCameraComponent => Camera.Main(World) ?? GetComponent<Camera>();

    private Transform MainCamera => MainCameraComponent?.Transform ?? Transform;

    // A flight has arrived within 0.01 mm and about 0.16° (a quaternion dot above 1 − 1e-6): finer than a pixel shows,
    // yet within reach of the eased approach, which only closes in and would never land exactly.
    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-6f;
}
