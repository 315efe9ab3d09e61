using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Game.Garage;
using Game.Vehicle;

namespace Game.Run;

/// <summary>
/// A zombie on the road: assembled from one random head, body and pair of legs, it turns towards the player's car
/// and walks at it at one of two paces. Once knocked down it stops, and its death plays 5 s later. Left far behind,
/// it removes itself.
/// </summary>
public sealed class ZombieController : Behaviour
{
    public const float RemovalDistance = 300f;
    public const float DeathDelay = 5f;
    // The zombie's own reach (its capsule as a box) and the gap it keeps to a car.
    private static readonly Vector3 ReachHalfExtents = new(0.35f, 0.9f, 0.35f);
    private const float StepClearance = 0.05f;
    private static readonly WaitSeconds DeathWait = Wait.Seconds(DeathDelay);

    public SceneObject[] heads = [];
    public SceneObject[] bodies = [];
    public SceneObject[] legs = [];
    public bool bDead;

    private float speed = 3f;

    [NotCloned] private Animator? _animator;
    [NotCloned] private RigidBody? _body;
    [NotCloned, KeptByPool] private DeathSteps _death = new();

    protected override void OnStart()
    {
        _animator = GetComponent<Animator>();
        _body = GetComponent<RigidBody>();
        bDead = false;
        resetBody();
        initBody();
    }

    public void resetBody()
    {
        foreach (var part in heads) part.SetActive(false);
        foreach (var part in bodies) part.SetActive(false);
        foreach (var part in legs) part.SetActive(false);
    }

    public void initBody()
    {
        int h = World.Random.Range(0, heads.Length);
        int b = World.Random.Range(0, bodies.Length);
        int l = World.Random.Range(0, legs.Length);
        if (heads.Length > 0) heads[h].SetActive(true);
        if (bodies.Length > 0) bodies[b].SetActive(true);
        if (legs.Length > 0) legs[l].SetActive(true);
        _animator?.SetInteger("Speed", World.Random.Range(1, 3));
        // The shown parts animate; parts hidden now are never shown again.
        _animator?.Rebind();
    }

    /// <summary>The pace the animator walks at (1 or 2).</summary>
    public int GetPace() => _animator?.GetInteger("Speed") ?? 0;

    protected override void OnFrameStep()
    {
        if (bDead) return;
        var car = CarHolderManager.ins?.getSelectedCar();
        if (car == null) return;
        float f = Time.DeltaTime;
        var t = Transform;
        var d = car.Transform.Position - t.Position;
        if (d.LengthSquared() > 1e-8f)
        {
            var target = Rotation.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
            t.Rotation = Rotation.Slerp(t.Rotation, target, GameMath.Clamp01(f * speed));
        }
        if ((_body?.Velocity.Length() ?? 0f) < 1f) t.EulerAngles = new Vector3(0f, t.EulerAngles.Y, 0f);
        var step = t.Forward * (f * speed * GetPace());
        if (!StepWouldEnterCar(step)) t.Position += step;
        if (Vector3.Distance(t.Position, car.Transform.Position) > RemovalDistance) World.Remove(SceneObject);
    }

    // A walking zombie is placed, not pushed by the solver: a step into a car puts it inside the car's body. A car fast
    // enough to knock it down does so at once; a slower one (standing against a barrier, say) would have the zombie
    // walk on into it for good, and the solver then throws the car out of it, down through the road, to fall for ever.
    // So the zombie stops where its next step would touch a car too slow to knock it down.
    private bool StepWouldEnterCar(Vector3 step)
    {
        var physics = World.GetSystem<PhysicsWorld>();
        float length = step.Length();
        if (physics == null || length <= 0f) return false;
        var t = Transform;
        if (!physics.BoxCast(t.Position + Vector3.UnitY * ReachHalfExtents.Y, ReachHalfExtents, step / length, t.Rotation,
                length + StepClearance, 1 << GameLayers.Car, false, out var hit)) return false;
        var car = hit.Collider.SceneObject.GetComponentInParent<WheelDrive_Ks>();
        return car == null || car.currentSpeed <= WheelDrive_Ks.MinimumHitSpeed;
    }

    public void die()
    {
        bDead = true;
        // Hit again before its fall plays (cars push a zombie that is down): the fall already waiting is the one.
        if (_death.IsRunning) return;
        _death.Zombie = this;
        StartRoutine(_death);
    }

    // The fall plays a while after the knock-down; every pooled zombie dies again and again, so the body is kept.
    private sealed class DeathSteps : RoutineSteps
    {
        public ZombieController? Zombie;

        protected override object? Resume()
        {
            switch (Stage)
            {
                case 0:
                    Stage = 1;
                    return DeathWait;
                case 1:
                    Zombie!._animator?.SetBool("Dead", true);
                    Stage = 2;
                    return Finished;
                default:
                    return Finished;
            }
        }
    }
}
