namespace Engine.Core;

/// <summary>What a timed routine yields to wait. Yielding null also waits one frame.</summary>
public abstract class WaitInstruction
{
    private protected WaitInstruction() { }
}

public sealed class WaitFrame : WaitInstruction
{
    internal static readonly WaitFrame Instance = new();
    private WaitFrame() { }
}

/// <summary>Resumes in the first frame whose game time is at least the yield time plus the duration.</summary>
public sealed class WaitSeconds : WaitInstruction
{
    public WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Like <see cref="WaitSeconds"/> but in unscaled time.</summary>
public sealed class WaitRealSeconds : WaitInstruction
{
    public WaitRealSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

public sealed class WaitUntil : WaitInstruction
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

public static class Wait
{
    public static WaitInstruction Frame => WaitFrame.Instance;
    public static WaitSeconds Seconds(float seconds) => new(seconds);
    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitUntil While(Func<bool> condition) => new(() => !condition());
}
