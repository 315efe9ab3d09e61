using Engine.Mathematics;

namespace Game.Controls;

/// <summary>
/// The steering axis the player's car takes from the keys (or the pad's stick): how far it may go and how fast it
/// gets there both shrink with speed, so a tap at motorway speed moves the car over a lane and a hold takes a bend,
/// where a fixed ramp gave full lock in a third of a second at any speed and threw the car into the rail.
/// </summary>
public sealed class KeyboardSteering
{
    /// <summary>Up to this speed (km/h) the keys reach full lock.</summary>
    public const float FullLockSpeed = 20f;

    /// <summary>The smallest share of full lock the keys reach, however fast the car goes.</summary>
    public const float LeastReach = 0.03f;

    /// <summary>Reaches per second while a key is held: the reach is there in 0.4 s at any speed.</summary>
    public const float TurnRate = 2.5f;

    /// <summary>Reaches per second back to straight once the keys are let go.</summary>
    public const float ReturnRate = 4f;

    /// <summary>The axis value of the last step, −1 to 1.</summary>
    public float Value { get; private set; }

    /// <summary>
    /// Share of full lock the keys reach at a speed: all of it up to <see cref="FullLockSpeed"/>, then falling with
    /// the square of speed, which keeps the car's sideways pull about the same at every speed.
    /// </summary>
    public static float Reach(float speedKmh)
    {
        float speed = MathF.Abs(speedKmh);
        if (speed <= FullLockSpeed) return 1f;
        float share = FullLockSpeed / speed;
        return MathF.Max(LeastReach, share * share);
    }

    /// <summary>Moves the axis towards what is pressed (−1 to 1) at the car's speed; returns the new value.</summary>
    public float Step(float pressed, float speedKmh, float deltaSeconds)
    {
        float reach = Reach(speedKmh);
        float target = GameMath.Clamp(pressed, -1f, 1f) * reach;
        bool returning = MathF.Abs(target) < MathF.Abs(Value) || (Value != 0f && MathF.Sign(target) != MathF.Sign(Value));
        float rate = (returning ? ReturnRate : TurnRate) * reach;
        Value = GameMath.MoveTowards(Value, target, rate * deltaSeconds);
        return Value;
    }

    public void Reset() => Value = 0f;
}
