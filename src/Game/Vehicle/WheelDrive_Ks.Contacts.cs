using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Game.Audio;
using Game.Garage;
using Game.Run;
using Game.SceneEffects;

namespace Game.Vehicle;

/// <summary>
/// The car's contacts with the run: road tile zones and coin triggers, zombie knock-downs and crashes. These are the
/// only way the car reports to the session; the session manager reacts to the state change on its own.
/// </summary>
public sealed partial class WheelDrive_Ks
{
    public const int MinimumHitSpeed = 10;
    public const int MinimumRoofHitSpeed = 50;
    public const float RoofContactHeight = 0.2f;
    public const float ZombieRemovalSeconds = 15f;
    private const float ThrowSpeedFactor = 1.2f;
    private const float ThrowLift = 3f;

    // The car's motion as the current physics step began: a kinematic zombie is an immovable wall to the solver's first
    // contact, and knocking one down must neither stop the car dead nor spin it.
    [NotCloned] private Vector3 _velocityBeforeStep;
    [NotCloned] private Vector3 _angularVelocityBeforeStep;
    [NotCloned] private Vector3 _positionBeforeStep;
    [NotCloned] private Quaternion _rotationBeforeStep;

    protected override void OnPhysicsStep()
    {
        if (carRigidbody == null) return;
        KeepAwakeWhileRunning();
        _velocityBeforeStep = carRigidbody.Velocity;
        _angularVelocityBeforeStep = carRigidbody.AngularVelocity;
        _positionBeforeStep = Transform.Position;
        _rotationBeforeStep = Transform.Rotation;
    }

    protected override void OnTriggerEnter(SceneObject other)
    {
        if (isAI || CarGameManager.ins == null || CarGameManager.ins.gameState != CarGameManager.GameState.Running) return;
        if (other.Name == "TileZone")
        {
            RoadGenerator.ins?.createTile();
            return;
        }
        var collectible = other.GetComponentInParent<Collectible>();
        if (collectible == null) return;
        CollectCoin(collectible);
    }

    private void CollectCoin(Collectible collectible)
    {
        var coin = collectible.SceneObject;
        if (coin.IsRemovalPending) return;
        GarageManager.ins?.addCoins(collectible.coins, true);
        World.Remove(coin);
        RunFigures.Of(World)?.CountCoinCollected();
        var t = coin.Transform;
        var manager = ParticleManager.ins;
        var burst = manager?.showParticleAtPosition(manager.starBurstParticlePrefab, t.Position + t.Forward * 7f + t.Up * 1f, Vector3.One);
        if (burst != null) RideAlong(burst);
        if (carRigidbody != null) carRigidbody.Velocity *= collectible.speedBoost + 1f;
    }

    /// <summary>
    /// The burst sparkles ahead of the car and travels with it: left in the world, the car runs into it a fraction of a
    /// second later and the camera flies through big glowing blobs.
    /// </summary>
    private void RideAlong(SceneObject burst)
    {
        burst.Transform.SetParent(Transform, worldPositionStays: true);
        _burstSystems.Clear();
        burst.GetComponentsInChildren(_burstSystems, includeInactive: true);
        foreach (var system in _burstSystems) system.WorldSpace = false;
        _burstSystems.Clear();
    }

    // Filled at every pick-up or knock-down: kept, so a burst's look-up allocates nothing.
    [NotCloned, KeptByPool] private List<ParticleSystem> _burstSystems = new(8);

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Other;
        if (other == SceneObject) return;
        int s = currentSpeed;
        var point = collision.Contacts.Length > 0 ? collision.Contacts[0].Point : other.Transform.Position;
        var collectible = other.GetComponentInParent<Collectible>();
        if (collectible != null && s > MinimumHitSpeed)
        {
            HitZombie(collectible, point, s);
            return;
        }
        if (other.GetComponentInParent<Obstacle>() != null && s > MinimumHitSpeed)
        {
            Crash(other, s);
            return;
        }
        if (point.Y >= Transform.Position.Y + RoofContactHeight && s > MinimumRoofHitSpeed) Crash(other, s);
    }

    private void Crash(SceneObject other, int speed)
    {
        var sounds = SoundManager.ins;
        sounds?.playSound(sounds.crashSound);
        // A traffic car's crash is heard but ends nothing: only the player's car can lose the run.
        if (isAI) return;
        var session = CarGameManager.ins;
        if (session == null) return;
        // Kept on the car for the session to read when it reacts: what ended the run, not what the wreck hit after.
        if (session.gameState == CarGameManager.GameState.Running && CrashedInto == null)
        {
            CrashedInto = other;
            CrashSpeed = speed;
        }
        session.gameState = CarGameManager.GameState.LevelFailed;
    }

    /// <summary>What the car struck in the crash that ended its run, or null while it has not crashed.</summary>
    public SceneObject? CrashedInto { get; private set; }

    /// <summary>The car's speed (km/h, as <see cref="currentSpeed"/>) in that crash.</summary>
    public int CrashSpeed { get; private set; }

    /// <summary>The knock-back factor of a zombie hit at the given speed (km/h).</summary>
    public static float KnockBackFactor(int speed) => GameMath.Clamp(speed * 0.05f, 2f, 12f);

    private void HitZombie(Collectible collectible, Vector3 point, int speed)
    {
        if (!collectible.isZombie) return;
        var zombie = collectible.SceneObject;
        var controller = zombie.GetComponent<ZombieController>();
        if (controller != null && !controller.bDead)
        {
            GarageManager.ins?.addCoins(collectible.coins, false);
            var sounds = SoundManager.ins;
            sounds?.playSound(sounds.zombieHitSound);
            RunFigures.Of(World)?.CountZombieHit();
        }
        var body = zombie.GetComponent<RigidBody>();
        var d = zombie.Transform.Position - Transform.Position;
        float f = KnockBackFactor(speed);
        if (body != null)
        {
            bool wasKinematic = body.IsKinematic;
            body.IsKinematic = false;
            // The struck body is thrown clear, a little faster than the car, as the solver would have sent it had it not
            // been kinematic; left in the car's way it would shove the car aside.
            if (wasKinematic && carRigidbody != null) body.Velocity = _velocityBeforeStep * ThrowSpeedFactor + Vector3.UnitY * ThrowLift;
            body.AddForce(zombie.Transform.Up * f, ForceMode.Impulse);
            body.AddForceAtPosition(d * f, point, ForceMode.Impulse);
            if (wasKinematic && carRigidbody != null)
            {
                Transform.SetPositionAndRotation(_positionBeforeStep + _velocityBeforeStep * Time.FixedDeltaTime, _rotationBeforeStep);
                carRigidbody.Velocity = _velocityBeforeStep;
                carRigidbody.AngularVelocity = _angularVelocityBeforeStep;
            }
        }
        var forward = Transform.Forward;
        var manager = ParticleManager.ins;
        var at = zombie.Transform.Position;
        manager?.showParticleAtPosition(manager.bloodParticle, at + forward * 15f, Vector3.One);
        manager?.showParticleAtPosition(manager.bloodParticle, at + forward * 7f, Vector3.One);
        controller?.die();
        World.Remove(zombie, ZombieRemovalSeconds);
    }
}
