using Engine.Mathematics;

namespace Engine.Input;

/// <summary>
/// A key-driven axis that ramps instead of jumping, so steering with keys is as smooth as with a stick: the value moves towards the pressed direction at <see cref="Sensitivity"/> units per
/// second, falls back to zero at <see cref="Gravity"/> units per second, and jumps to zero first when the direction is
/// reversed, so a quick left-to-right change does not coast through the old side.
/// </summary>
public static class InputAxis
{
    public const float Sensitivity = 3f;
    public const float Gravity = 3f;

    /// <summary>Stick values below this magnitude read as zero.</summary>
    public const float StickDeadZone = 0.19f;

    /// <summary>Trigger pulls below this read as let go: a worn trigger rarely rests at exactly nothing.</summary>
    public const float TriggerDeadZone = 0.05f;

    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";

    /// <summary>The next value of a ramped axis, given its digital target (−1, 0 or 1) and the frame time.</summary>
    public static float Step(float current, float target, float deltaSeconds)
    {
        if (target == 0f) return GameMath.MoveTowards(current, 0f, Gravity * deltaSeconds);
        if (current != 0f && MathF.Sign(current) != MathF.Sign(target)) current = 0f;
        return GameMath.MoveTowards(current, target, Sensitivity * deltaSeconds);
    }

    /// <summary>A stick component with the dead zone removed and the rest rescaled to reach ±1.</summary>
    public static float ApplyDeadZone(float value)
    {
        float magnitude = MathF.Abs(value);
        if (magnitude <= StickDeadZone) return 0f;
        return MathF.Sign(value) * MathF.Min(1f, (magnitude - StickDeadZone) / (1f - StickDeadZone));
    }

    /// <summary>A trigger pull (0..1) with its dead zone removed and the rest rescaled to reach 1; anything unreadable reads as let go.</summary>
    public static float ApplyTriggerDeadZone(float pull)
    {
        if (!(pull > TriggerDeadZone)) return 0f;
        return MathF.Min(1f, (pull - TriggerDeadZone) / (1f - TriggerDeadZone));
    }
}
