using Engine.Mathematics;

namespace Game.Vehicle;

/// <summary>The throttle, torque and speed-limit rules of the vehicle controller, as plain functions.</summary>
public static class DriveArithmetic
{
    /// <summary>Speed (km/h) from which the automatic throttle and the acceleration multiplier stop applying.</summary>
    public const int AssistedSpeedLimit = 100;

    /// <summary>Throttle the controller adds below 100 km/h in a forward gear: strong from standstill, fading to 0.2.</summary>
    public static float AutomaticThrottle(int currentSpeed) =>
        GameMath.Clamp((AssistedSpeedLimit - currentSpeed) * 0.015f, 0.2f, 0.7f);

    /// <summary>Whether the automatic throttle applies this frame.</summary>
    public static bool AutomaticThrottleApplies(int currentSpeed, int currentGear, bool inGarage) =>
        currentSpeed < AssistedSpeedLimit && currentGear > 0 && !inGarage;

    /// <summary>Torque factor of the drive mode: the drift end (0) is softer, 6 and above give full torque.</summary>
    public static float DriveModeFactor(float driveMode) => GameMath.Clamp(0.6f + (driveMode + 2f) * 0.05f, 0.7f, 1f);

    /// <summary>Motor torque of one wheel; a wheel at local z ≥ 0 counts as front.</summary>
    public static float AxleTorque(DriveType_Ks driveType, float torque, bool front) => driveType switch
    {
        DriveType_Ks.FrontWheelDrive => front ? torque : torque * 0.1f,
        DriveType_Ks.RearWheelDrive => front ? torque * 0.25f : torque,
        DriveType_Ks.AllWheelDrive => torque * 0.5f,
        _ => 0f,
    };

    /// <summary>Signed speed in km/h from the body's velocity and forward direction; negative when moving backwards.</summary>
    public static float SignedSpeedKmh(System.Numerics.Vector3 velocity, System.Numerics.Vector3 forward)
    {
        float speed = velocity.Length() * 3.6f;
        return System.Numerics.Vector3.Dot(velocity, forward) < 0f ? -speed : speed;
    }

    /// <summary>Torque after the gear cap (10 km/h past the next gear's speed) and the top and reverse limits.</summary>
    public static float LimitTorque(float torque, float currentSpeedF, int currentGear, int totalGears, float nextGearSpeed,
        float upgradedTopSpeed, int topReverseSpeed)
    {
        if (currentGear < totalGears && currentSpeedF > nextGearSpeed + 10f) torque = 0f;
        int currentSpeed = (int)currentSpeedF;
        if (upgradedTopSpeed < currentSpeed) return 0f;
        if (currentSpeed < topReverseSpeed) return 0f;
        return torque;
    }

    /// <summary>Brake torque of this frame: eased towards the target, dropped at once when there is none.</summary>
    public static float BrakeStep(float brake, float target, float frameTime) =>
        target > 0f ? GameMath.Lerp(brake, target, frameTime * 0.5f) : target;
}
