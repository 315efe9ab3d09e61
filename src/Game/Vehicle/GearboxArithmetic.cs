using Engine.Mathematics;

namespace Game.Vehicle;

/// <summary>Gear speeds, the engine-speed target and the automatic gearbox's choice, as plain functions.</summary>
public static class GearboxArithmetic
{
    /// <summary>Speed of a gear in km/h: gears −1, 0 and 1 read the first entry, gears past the top read the last used one.</summary>
    public static float GearSpeed(float[] gearSpeed, int gear, int totalGears) =>
        gearSpeed[GameMath.Clamp(gear - 1, 0, totalGears - 1)];

    /// <summary>Engine speed the needle heads for in a gear at a speed (km/h).</summary>
    public static float EngineRpmTarget(int currentGear, int totalGears, float speed, float lowGearSpeed, float highGearSpeed, float maxEngineRPM)
    {
        if (currentGear >= 1 && currentGear < totalGears)
        {
            float span = highGearSpeed - lowGearSpeed;
            float t = maxEngineRPM - (highGearSpeed - speed) * (maxEngineRPM / span) + speed * 10f;
            return GameMath.Clamp(t, 0f, maxEngineRPM);
        }
        if (currentGear == totalGears) return maxEngineRPM * 0.8f;
        return 1f;
    }

    /// <summary>Seconds a shift takes; each engine upgrade level takes 0.05 s off.</summary>
    public static float ShiftDelay(float gearShiftingDelay, int engineUpgradeLevel) => gearShiftingDelay - 0.05f * engineUpgradeLevel;

    /// <summary>
    /// The automatic gearbox's rules, first match wins: up under throttle near the next gear's speed, down when coasting
    /// well below this gear's speed, hold above the next gear's speed, neutral at standstill. Null means no shift.
    /// </summary>
    public static int? AutomaticShift(float gasInput, float speed, int gear, int totalGears, float thisGearSpeed, float nextGearSpeed)
    {
        if (gasInput > 0f && speed >= nextGearSpeed - 10f && gear < totalGears) return gear + 1;
        if (gasInput == 0f && speed < thisGearSpeed - 20f && gear >= 2) return gear - 1;
        if (nextGearSpeed <= speed && gear >= 2) return null;
        if (speed == 0f && gasInput == 0f && gear >= 1) return 0;
        return null;
    }

    /// <summary>Volume (and pitch) of the reversing sound at a signed speed: full at 50 km/h backwards.</summary>
    public static float ReversingVolume(int currentSpeed) => GameMath.Lerp(0f, 1f, -currentSpeed / 50f);
}
