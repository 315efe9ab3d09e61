using System.Collections;
using Engine.Core;
using Engine.Mathematics;

namespace Game.Vehicle;

/// <summary>
/// The engine and gearbox. Gears do not multiply torque: a gear caps it 10 km/h past the next gear's speed, sets the
/// engine speed the needle and sound follow, and gears 0 and −1 switch the automatic throttle off. Shifts take a
/// fixed delay, shortened by the engine upgrade.
/// </summary>
public sealed partial class WheelDrive_Ks
{
    public bool runEngineAtAwake = true;
    [NotCloned] public bool engineRunning;
    public bool automaticGear = true;
    [NotCloned] public bool engineStarting;
    public float[] gearSpeed = [40f, 70f, 100f, 130f, 160f, 190f];
    public float maxEngineRPM = 7000f;
    [NotCloned] public int previousGear;
    public int totalGears = 6;
    public float gearShiftingDelay = 0.35f;
    [NotCloned] public bool changingGear;
    [NotCloned] public float engineRPM;
    [NotCloned] internal bool ReverseShiftInFlight;

    // Waits are immutable: sharing them keeps shifts and the engine start from allocating one per yield.
    private static readonly WaitSeconds FlameTime = Wait.Seconds(0.25f);
    private static readonly WaitSeconds OneSecond = Wait.Seconds(1f);
    // A shift to reverse may start while a shift waits out its delay.
    [NotCloned, KeptByPool] private RoutineBodies<GearChangeSteps> _gearChanges = new(2);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<float, WaitSeconds> ShiftWaits = new();

    private WaitSeconds ShiftWait()
    {
        float delay = GearboxArithmetic.ShiftDelay(gearShiftingDelay, engineUpgradeLevel);
        // One wait per delay for the whole game (a wait is only read): a level's first shift makes none.
        return ShiftWaits.GetOrAdd(delay, static d => Wait.Seconds(d));
    }

    // Log lines of the usual gears, built once so a shift does not format a string.
    private static readonly string[] ShiftLines = BuildShiftLines(16);

    private static string[] BuildShiftLines(int top)
    {
        var lines = new string[top + 2];
        for (int g = -1; g <= top; g++) lines[g + 1] = "Shifted to: " + g;
        return lines;
    }

    private static string ShiftLine(int gear) =>
        gear >= -1 && gear + 1 < ShiftLines.Length ? ShiftLines[gear + 1] : "Shifted to: " + gear;

    private float getGearSpeed(int gear) => GearboxArithmetic.GearSpeed(gearSpeed, gear, totalGears);

    private void calculateEngineRPM()
    {
        float target = GearboxArithmetic.EngineRpmTarget(currentGear, totalGears, currentSpeedF,
            getGearSpeed(currentGear), getGearSpeed(currentGear + 1), maxEngineRPM);
        engineRPM = GameMath.Lerp(engineRPM, target, Time.DeltaTime);
    }

    private void updateGear()
    {
        if (InGarage) return;
        if (automaticGear) updateAutomaticGear();
        else updateManualGear();
    }

    private void updateAutomaticGear()
    {
        if (InGarage) return;
        float s = currentSpeed;
        if (s > 0f) _reverseLights?.SetActive(false);

        // One shift to reverse at a time: starting one every frame while reversing would flood the log and allocate.
        if (gasInput < 0f && carRigidbody != null && Transform.InverseTransformDirection(carRigidbody.Velocity).Z < 0f
            && !ReverseShiftInFlight)
        {
            StartGearChange(-1);
        }

        if (!changingGear)
        {
            int? target = GearboxArithmetic.AutomaticShift(gasInput, s, currentGear, totalGears,
                getGearSpeed(currentGear), getGearSpeed(currentGear + 1));
            if (target.HasValue) StartGearChange(target.Value);
        }
        UpdateReversingSound();
    }

    private void updateManualGear()
    {
        if (InGarage) return;
        if (currentSpeed > 0) _reverseLights?.SetActive(false);
        UpdateReversingSound();
    }

    public void manualGearUp() => ManualShift(currentGear + 1);
    public void manualGearDown() => ManualShift(currentGear - 1);
    public void manualGearNeutral() => ManualShift(0);
    public void manualGearReverse() => ManualShift(-1);

    private void ManualShift(int gear)
    {
        if (!changingGear) StartGearChange(gear);
    }

    private void StartGearChange(int gear)
    {
        var change = _gearChanges.Next();
        change.Car = this;
        change.Gear = gear;
        StartRoutine(change);
    }

    /// <summary>One gear change; several may run at once, each to its own end (each on a body of its own).</summary>
    private sealed class GearChangeSteps : RoutineSteps
    {
        public WheelDrive_Ks? Car;
        public int Gear;

        protected override object? Resume()
        {
            var c = Car!;
            int gear = Gear;
            switch (Stage)
            {
                case 0:
                    if (c.currentGear == gear)
                    {
                        Stage = 1;
                        return null;
                    }
                    goto case 1;
                case 1:
                    if (gear > c.totalGears || gear < -1)
                    {
                        Stage = 2;
                        return null;
                    }
                    goto case 2;
                case 2:
                    c.changingGear = true;
                    if (gear == -1) c.ReverseShiftInFlight = true;
                    c.previousGear = c.currentGear;
                    c.Log.Debug(ShiftLine(gear));
                    if (gear == -1) c._reverseLights?.SetActive(true);
                    else if (c.currentSpeed > 0) c._reverseLights?.SetActive(false);
                    c.showExhaustFlame();
                    Stage = 3;
                    return c.ShiftWait();
                case 3:
                    c.currentGear = gear;
                    c.direction = gear == -1 ? -1 : 1;
                    c.changingGear = false;
                    if (gear == -1) c.ReverseShiftInFlight = false;
                    Stage = 4;
                    return FlameTime;
                case 4:
                    c.hideExhaustFlame();
                    Stage = 5;
                    return Finished;
                default:
                    return Finished;
            }
        }
    }

    private bool OnItsWheels()
    {
        var wheels = m_Wheels;
        if (wheels == null) return false;
        foreach (var wheel in wheels)
        {
            if (wheel.IsGrounded) return true;
        }
        return false;
    }

    public void startEngine()
    {
        if (InGarage || engineRunning || engineStarting) return;
        StartRoutine(StartEngineRoutine());
    }

    public void toggleEngine()
    {
        if (InGarage || engineStarting) return;
        if (engineRunning) engineRunning = false;
        else StartRoutine(StartEngineRoutine());
    }

    private IEnumerator StartEngineRoutine()
    {
        Log.Debug("Starting engine...");
        engineRunning = false;
        engineStarting = true;
        PlayEngineStartSound();
        yield return OneSecond;
        engineRunning = true;
        yield return OneSecond;
        engineStarting = false;
        if (engineRunning) Log.Debug("Engine is running: True");
    }

    private void UpdateReversingSound()
    {
        var sound = reversingSound;
        if (sound == null) return;
        // Only a car on its wheels reverses: one falling nose up, tumbling or on its roof measures a speed below zero
        // too, and whined at full pitch for as long as it fell.
        if ((direction == -1 || currentSpeed < 0) && OnItsWheels())
        {
            if (!sound.IsPlaying) sound.Play();
            float volume = GearboxArithmetic.ReversingVolume(currentSpeed);
            sound.Volume = volume;
            sound.Pitch = volume;
        }
        else
        {
            if (sound.IsPlaying) sound.Stop();
            sound.Volume = 0f;
            sound.Pitch = 0f;
        }
    }
}
