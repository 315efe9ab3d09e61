/*
 * Mounts a set of wheel colliders on the car and shapes it from the active car record, then moves
 * the spring targets as the car drives. Mounting runs in a fixed order: the wheels go into
 * m_Wheels, their positions are recorded or replayed, setWheelParameters applies the record, and
 * ReadRestTargets reads back the resulting rest targets. Those two targets are the base that bumps
 * ease back to and that dive and squat are offset from. The axle helpers count on wheels 0 and 1
 * being the front pair and 2 and 3 the rear, while the tuning loops tell the axles apart by the
 * sign of local Z.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Game.Garage;

namespace Game.Vehicle;

/// <summary>
/// Shape and springing of the four wheels: the car record's tyre width and position, wheel size, ride height,
/// stiffness and steering angle applied to the wheel colliders; whole rim sets swapped from the rim catalogue; and the
/// suspension's motion each frame (speed jitter, nose dive, squat, return to rest).
/// </summary>
public sealed partial class WheelDrive_Ks
{
    /// <summary>
    /// Rest target of the rear springs, set by setWheelParameters or read from wheel 2. Dive and
    /// squat add to it without changing it, so their offsets don't pile up.
    /// </summary>
    public float realRearSuspensionTargetPosition;
    public float realFrontSuspensionTargetPosition;
    /// <summary>
    /// Game time in seconds before which no new bump is drawn; init sets it to 0, so the first bump
    /// is due at once.
    /// </summary>
    [NotCloned] public float simulateSuspensionTime;
    /// <summary>
    /// Local wheel positions by wheel index. setWheelPositions fills them and getWheelPositions
    /// puts them on a newly mounted rim set, so the order of the wheels must match between sets.
    /// </summary>
    public Vector3[] wheelPositions = new Vector3[4];

    // ---- rim sets ----

    /// <summary>Replaces the car's rim set by a fresh copy (usually from the rim catalogue) and re-applies the tuning.</summary>
    public void setWheelsFromContainer(SetupCar car, SceneObject? wheelsSet)
    {
        if (wheelsSet == null) return;
        var current = getWheelsParent();
        if (current != null && current.Name == wheelsSet.Name)
        {
            // A set with this name is already mounted, so the new copy is removed and the wheels,
            // the record and the tuning stay as they are.
            World.Remove(wheelsSet);
            return;
        }
        activeCar = car;
        // The old set leaves at the end of the frame; detach it now so look-ups below the car see only the new one.
        if (current != null)
        {
            current.SetActive(false);
            current.Transform.SetParent(null, worldPositionStays: false);
            World.Remove(current);
        }
        // The group is created below the car on the first swap if the model has none.
        var group = Transform.Find("WheelGroup")?.SceneObject ?? World.CreateObject("WheelGroup", SceneObject);
        wheelsSet.Transform.SetParent(group.Transform, worldPositionStays: false);
        // Inactive objects are included because the set is only switched on below.
        m_Wheels = wheelsSet.GetComponentsInChildren<WheelCollider>(includeInactive: true);
        wheelsSet.Transform.SetLocalPose(Vector3.Zero, Quaternion.Identity);
        wheelsSet.SetActive(true);
        // The new wheels take the old mounting points before the tuning runs, because the tuning
        // picks front or rear values by each wheel's local Z.
        getWheelPositions();
        setWheelParameters();
        ReadRestTargets();
    }

    public void nextWheelFromContainer()
    {
        // Without a record or a catalogue the call does nothing, and the catalogue is not asked
        // for a set.
        if (activeCar != null && WheelContainer.ins != null) setWheelsFromContainer(activeCar, WheelContainer.ins.getNextWheel());
    }

    public void previousWheelFromContainer()
    {
        if (activeCar != null && WheelContainer.ins != null) setWheelsFromContainer(activeCar, WheelContainer.ins.getPreviousWheel());
    }

    public void getWheelFromContainer(int index)
    {
        if (activeCar != null && WheelContainer.ins != null) setWheelsFromContainer(activeCar, WheelContainer.ins.getWheels(index));
    }

    /// <summary>Takes the given wheel colliders as the car's wheels and applies the record's tuning.</summary>
    public void setWheels(SetupCar car, WheelCollider[] wheels)
    {
        m_Wheels = wheels;
        activeCar = car;
        // Must come after activeCar is set and before the tuning: a record with unmeasured tyre
        // positions gets them here, and the tuning then moves the wheels to the record's
        // positions.
        setWheelPositions();
        setWheelParameters();
        ReadRestTargets();
    }

    /// <summary>Takes over the rim set below an object (a wheel variant of the car model).</summary>
    public void setWheels(SetupCar car, SceneObject wheelsSet)
    {
        m_Wheels = null;
        activeCar = car;
        m_Wheels = wheelsSet.GetComponentsInChildren<WheelCollider>(includeInactive: true);
        setWheelPositions();
        setWheelParameters();
        ReadRestTargets();
    }

    public WheelCollider[]? getWheels() => m_Wheels;

    /// <summary>The object holding the current wheels (the mounted rim set).</summary>
    public SceneObject? getWheelsParent()
    {
        var wheels = m_Wheels;
        // A removed first wheel counts as no set, so callers don't get the parent of a set that is
        // gone.
        if (wheels == null || wheels.Length == 0 || wheels[0].SceneObject.IsRemoved) return null;
        return wheels[0].SceneObject.Parent;
    }

    /// <summary>
    /// Records the wheels' mounting points. A record whose tyre positions were never measured (−99) is handed the
    /// sideways positions of wheels 0 and 2, which the record saves.
    /// </summary>
    private void setWheelPositions()
    {
        var wheels = m_Wheels;
        if (wheels == null) return;
        wheelPositions ??= new Vector3[4];
        for (int i = 0; i < wheelPositions.Length && i < wheels.Length; i++) wheelPositions[i] = wheels[i].Transform.LocalPosition;
        var car = activeCar;
        // Only the front position is tested, but both axles are handed over, which is why wheel 2
        // must exist.
        if (car != null && car.frontTirePos <= SetupCar.UnmeasuredTirePos && wheels.Length > 2)
            car.SaveMeasuredTirePositions(wheels[0].Transform.LocalPosition.X, wheels[2].Transform.LocalPosition.X);
    }

    private void getWheelPositions()
    {
        var wheels = m_Wheels;
        if (wheels == null || wheelPositions == null) return;
        for (int i = 0; i < wheelPositions.Length && i < wheels.Length; i++) wheels[i].Transform.LocalPosition = wheelPositions[i];
    }

    private void ReadRestTargets()
    {
        var wheels = m_Wheels;
        // Wheel 2 stands for the rear axle; with fewer than three wheels the earlier targets stay.
        if (wheels == null || wheels.Length < 3) return;
        realFrontSuspensionTargetPosition = wheels[0].SuspensionSpring.TargetPosition;
        realRearSuspensionTargetPosition = wheels[2].SuspensionSpring.TargetPosition;
    }

    // ---- tuning ----

    public void updateWheelParameters() => setWheelParameters();

    /// <summary>Applies the active record's tuning to every wheel; a car without a record keeps its scene values.</summary>
    private void setWheelParameters()
    {
        var r = activeCar;
        var wheels = m_Wheels;
        // Leaving here without a record keeps the scene's springs, whose targets ReadRestTargets
        // then picks up.
        if (r == null || wheels == null) return;
        float d = getDefaultWheelMass();
        var suspension = GetComponent<EasySuspension_Ks>();
        if (suspension != null) suspension.forceShift = 0.1f;
        realFrontSuspensionTargetPosition = WheelGeometry.RestTarget;
        realRearSuspensionTargetPosition = WheelGeometry.RestTarget;

        // The width and size setters each write the whole scale and take the other value from the
        // record, so their order doesn't matter.
        setFrontTireWidth(r.frontTireWidth);
        setFrontTirePosition(r.frontTirePos);
        setRearTireWidth(r.rearTireWidth);
        setRearTirePosition(r.rearTirePos);
        setFrontWheelSize(r.frontWheelSize);
        setRearWheelSize(r.rearWheelSize);
        setFrontRideHeight(r.frontRideHeight);
        setRearRideHeight(r.rearRideHeight);
        setDampingRatio(r.dampingRatio);
        maxAngle = r.maxSteeringAngle;

        foreach (var wheel in wheels)
        {
            var spring = wheel.SuspensionSpring;
            // A wheel at local Z of exactly 0 belongs to neither branch and keeps this target, its
            // mass and its friction.
            float target = spring.TargetPosition;
            // The radius is one constant for all wheels; the record's wheel size acts through the
            // local scale and the extra mass.
            wheel.Radius = WheelGeometry.WheelRadius;
            float z = wheel.Transform.LocalPosition.Z;
            if (z > 0f)
            {
                wheel.Mass = d + getExtraWheelMass(1);
                // The wheel's present stiffness goes into the new curve along with the tyre width.
                wheel.ForwardFriction = WheelGeometry.ForwardCurve(r.frontTireWidth, wheel.ForwardFriction.Stiffness);
                wheel.SidewaysFriction = WheelGeometry.SidewaysCurve(r.frontTireWidth, wheel.SidewaysFriction.Stiffness);
                wheel.ForceAppPointDistance = GameMath.Clamp(wheel.ForceAppPointDistance, 0.25f, 1f);
                target = realFrontSuspensionTargetPosition;
            }
            else if (z < 0f)
            {
                wheel.Mass = d + getExtraWheelMass(-1);
                wheel.ForwardFriction = WheelGeometry.ForwardCurve(r.rearTireWidth, wheel.ForwardFriction.Stiffness);
                wheel.SidewaysFriction = WheelGeometry.SidewaysCurve(r.rearTireWidth, wheel.SidewaysFriction.Stiffness);
                target = realRearSuspensionTargetPosition;
            }
            wheel.SuspensionSpring = new SuspensionSpring(spring.Spring, spring.Damper, target);
        }
    }

    /// <summary>
    /// A car without a rigid body passes a mass of 0.
    /// </summary>
    private float getDefaultWheelMass() => WheelGeometry.DefaultWheelMass(GetComponent<RigidBody>()?.Mass ?? 0f);

    /// <summary>
    /// The sign of whichWheel picks the axle: positive front, negative rear, and 0 gives no extra
    /// mass.
    /// </summary>
    private float getExtraWheelMass(int whichWheel)
    {
        var r = activeCar;
        if (r == null || whichWheel == 0) return 0f;
        float d = getDefaultWheelMass();
        return whichWheel > 0
            ? WheelGeometry.ExtraWheelMass(d, r.frontTireWidth, r.frontWheelSize)
            : WheelGeometry.ExtraWheelMass(d, r.rearTireWidth, r.rearWheelSize);
    }

    /// <summary>
    /// Scale X is the width, Y and Z the size. Width 1.2 with a record size of 0.9 gives (1.2, 0.9,
    /// 0.9). The record isn't written, so the next setWheelParameters puts its own width back.
    /// </summary>
    public void setFrontTireWidth(float v) => SetAxleScale(0, new Vector3(v, activeCar?.frontWheelSize ?? 1f, activeCar?.frontWheelSize ?? 1f));

    public void setRearTireWidth(float v) => SetAxleScale(2, new Vector3(v, activeCar?.rearWheelSize ?? 1f, activeCar?.rearWheelSize ?? 1f));

    public void setFrontWheelSize(float v) => SetAxleScale(0, new Vector3(activeCar?.frontTireWidth ?? 1f, v, v));

    public void setRearWheelSize(float v) => SetAxleScale(2, new Vector3(activeCar?.rearTireWidth ?? 1f, v, v));

    public void setFrontTirePosition(float v) => SetAxleX(0, v);

    public void setRearTirePosition(float v) => SetAxleX(2, v);

    public void setFrontRideHeight(float v) => SetCentreY(0, v);

    public void setRearRideHeight(float v) => SetCentreY(2, v);

    public void setRideHeight(float v)
    {
        SetCentreY(0, v);
        SetCentreY(2, v);
    }

    /// <summary>
    /// Returns 0 when the wheel is missing, which can't be told from a real height of 0.
    /// </summary>
    public float getFrontRideHeight() => WheelOrNull(0)?.Center.Y ?? 0f;

    public float getRearRideHeight() => WheelOrNull(2)?.Center.Y ?? 0f;

    public float getFrontWheelSize() => WheelOrNull(0)?.Transform.LocalScale.Y ?? 0f;

    public float getRearWheelSize() => WheelOrNull(2)?.Transform.LocalScale.Y ?? 0f;

    public void resetRideHeight(SetupCar car)
    {
        var wheels = m_Wheels;
        if (wheels == null) return;
        foreach (var wheel in wheels)
        {
            var c = wheel.Center;
            // A wheel at Z of 0 counts as front here, unlike in setWheelParameters.
            if (wheel.Transform.LocalPosition.Z >= 0f)
            {
                wheel.Center = c with { Y = car.frontRideHeight };
            }
            else
            {
                wheel.Center = c with { Y = car.rearRideHeight };
            }
        }
    }

    public void resetTireWidthAndPosition(SetupCar car)
    {
        var wheels = m_Wheels;
        if (wheels == null) return;
        foreach (var wheel in wheels)
        {
            if (wheel.Transform.LocalPosition.Z >= 0f)
            {
                // Each call sets the whole axle, so the second wheel of a pair repeats the same
                // values. The size part of the scale comes from activeCar, not from the car passed
                // in.
                setFrontTireWidth(car.frontTireWidth);
                setFrontTirePosition(car.frontTirePos);
            }
            else
            {
                setRearTireWidth(car.rearTireWidth);
                setRearTirePosition(car.rearTirePos);
            }
        }
    }

    public void resetWheelSize(SetupCar car)
    {
        var wheels = m_Wheels;
        if (wheels == null) return;
        foreach (var wheel in wheels)
        {
            if (wheel.Transform.LocalPosition.Z >= 0f) setFrontWheelSize(car.frontWheelSize);
            else setRearWheelSize(car.rearWheelSize);
        }
    }

    public void setDampingRatio(float v)
    {
        var suspension = GetComponent<EasySuspension_Ks>();
        if (suspension != null) suspension.dampingRatio = v;
    }

    public void resetDampingRatio(SetupCar car) => setDampingRatio(car.dampingRatio);

    public void setMaxSteeringAngle(float v) => maxAngle = v;

    public void resetMaxSteeringAngle(SetupCar car) => maxAngle = car.maxSteeringAngle;

    private WheelCollider? WheelOrNull(int i)
    {
        var wheels = m_Wheels;
        // Only the upper bound is checked, so i must not be negative.
        return wheels != null && i < wheels.Length ? wheels[i] : null;
    }

    // Wheels i and i + 1 form an axle (0 and 1 front, 2 and 3 rear).
    private void SetAxleScale(int first, Vector3 scale)
    {
        var wheels = m_Wheels;
        if (wheels == null) return;
        for (int i = first; i < first + 2 && i < wheels.Length; i++) wheels[i].Transform.LocalScale = scale;
    }

    private void SetAxleX(int first, float x)
    {
        var wheels = m_Wheels;
        if (wheels == null) return;
        for (int i = first; i < first + 2 && i < wheels.Length; i++)
        {
            var t = wheels[i].Transform;
            var p = t.LocalPosition;
            // The second wheel mirrors the first: x of −0.8 puts wheel 0 at −0.8 and wheel 1 at
            // 0.8.
            t.LocalPosition = p with { X = i == first ? x : -x };
        }
    }

    private void SetCentreY(int first, float y)
    {
        var wheels = m_Wheels;
        if (wheels == null) return;
        for (int i = first; i < first + 2 && i < wheels.Length; i++) wheels[i].Center = wheels[i].Center with { Y = y };
    }

    // ---- suspension motion ----

    /// <summary>Small random bumps that come more often and harder with speed; between them the springs ease back.</summary>
    private void simulateSuspension()
    {
        var wheels = m_Wheels;
        if (wheels == null || wheels.Length < 4) return;
        float now = (float)Time.GameTimePrecise;
        if (simulateSuspensionTime > now)
        {
            // Between bumps both axles ease back, despite the method's name.
            resetRearSuspensionSmooth();
            return;
        }
        // The wait is 0.2 s up to 100 km/h, 0.1 s at 200 and 0.02 s from 280 on.
        simulateSuspensionTime = now + GameMath.Clamp(0.3f - 0.001f * currentSpeed, 0.02f, 0.2f);
        // The amplitude is 0.03 at 10 km/h and reaches its cap of 0.04 from 14 km/h.
        float a = GameMath.Clamp(currentSpeed * 0.003f, -0.04f, 0.04f);
        var random = World.Random;
        for (int i = 0; i < 4; i++)
        {
            // A negative amplitude (reversing) draws from the same span.
            float value = random.Range(MathF.Min(-a, a), MathF.Max(-a, a));
            var s = wheels[i].SuspensionSpring;
            // The bump adds to the current target, not the rest target, so bumps can add up until
            // the easing pulls them back.
            wheels[i].SuspensionSpring = new SuspensionSpring(s.Spring, s.Damper, s.TargetPosition + value);
        }
    }

    private void resetRearSuspensionSmooth()
    {
        var wheels = m_Wheels;
        if (wheels == null || wheels.Length < 4) return;
        float dt = Time.DeltaTime;
        var front = wheels[0].SuspensionSpring;
        // Each frame closes a share dt of the gap, 2% at 0.02 s. Both wheels take wheel 0's eased
        // target, which drops wheel 1's own bump.
        SetAxleSpring(0, front, GameMath.Lerp(front.TargetPosition, realFrontSuspensionTargetPosition, dt));
        var rear = wheels[2].SuspensionSpring;
        SetAxleSpring(2, rear, GameMath.Lerp(rear.TargetPosition, realRearSuspensionTargetPosition, dt));
    }

    /// <summary>Springs back to their rest targets at once (the throttle was let go).</summary>
    private void resetSuspension()
    {
        var wheels = m_Wheels;
        if (wheels == null || wheels.Length < 4) return;
        // updateInput calls this in every frame without throttle, before simulateSuspension, so a
        // bump then lasts only until the next frame.
        SetAxleSpring(0, wheels[0].SuspensionSpring, realFrontSuspensionTargetPosition);
        SetAxleSpring(2, wheels[2].SuspensionSpring, realRearSuspensionTargetPosition);
    }

    /// <summary>Nose dive: braking lifts the front targets and lowers the rear ones.</summary>
    internal void brakeEffect(float input, bool lights, bool sound)
    {
        if (lights) brakeLights();
        if (sound) playBrakeSound();
        var wheels = m_Wheels;
        // Lights and sound are handled above for any input; only a negative input moves the
        // springs.
        if (input >= 0f || wheels == null || wheels.Length < 4) return;
        float amount = MathF.Abs(input);
        // Full braking, input −1, puts the front 0.05 above rest and the rear 0.03 below.
        SetAxleSpring(0, wheels[0].SuspensionSpring, realFrontSuspensionTargetPosition + amount * 0.05f);
        SetAxleSpring(2, wheels[2].SuspensionSpring, realRearSuspensionTargetPosition - amount * 0.03f);
    }

    /// <summary>Squat: pulling away lowers the front targets and lifts the rear ones, up to 50 km/h.</summary>
    internal void accelerationEffect(float input)
    {
        var wheels = m_Wheels;
        if (input <= 0f || wheels == null || wheels.Length < 4) return;
        if (currentSpeed > 50)
        {
            // Above 50 km/h the squat fades out gradually instead of snapping back.
            resetRearSuspensionSmooth();
            return;
        }
        // Full throttle, input 1, puts the rear 0.05 above rest and the front 0.03 below.
        SetAxleSpring(2, wheels[2].SuspensionSpring, realRearSuspensionTargetPosition + input * 0.05f);
        SetAxleSpring(0, wheels[0].SuspensionSpring, realFrontSuspensionTargetPosition - input * 0.03f);
    }

    // One axle's pair gets the spring and damper of its first wheel and a new target.
    private void SetAxleSpring(int first, SuspensionSpring source, float target)
    {
        // Callers have already checked for at least four wheels, so neither null nor length is
        // tested here.
        var wheels = m_Wheels!;
        var spring = new SuspensionSpring(source.Spring, source.Damper, target);
        wheels[first].SuspensionSpring = spring;
        wheels[first + 1].SuspensionSpring = spring;
    }
}
