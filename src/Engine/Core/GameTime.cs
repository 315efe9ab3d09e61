namespace Engine.Core;

/// <summary>
/// The world's clock. Frame time is scaled and clamped to at most 1/3 s; inside the physics step it reads the fixed
/// step. Game time counts scaled seconds since the world started, kept in double so long runs do not drift.
/// </summary>
public sealed class GameTime
{
    public const float MaximumFrameTime = 1f / 3f;
    public const float DefaultFixedStep = 0.02f;

    private float _timeScale = 1f;
    private float _frameTime;

    public float FixedDeltaTime { get; set; } = DefaultFixedStep;

    /// <summary>Duration of the current frame (scaled); the fixed step while physics steps run.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : _frameTime;

    /// <summary>Unscaled duration of the current frame, clamped.</summary>
    public float UnscaledDeltaTime { get; private set; }

    public double GameTimePrecise { get; private set; }
    public float Time => (float)GameTimePrecise;

    /// <summary>Unscaled seconds since the world started.</summary>
    public double RealTime { get; private set; }

    public long FrameCount { get; private set; }
    public bool InPhysicsStep { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal void BeginFrame(float unscaledSeconds)
    {
        if (float.IsNaN(unscaledSeconds) || unscaledSeconds < 0f) unscaledSeconds = 0f;
        UnscaledDeltaTime = MathF.Min(unscaledSeconds, MaximumFrameTime);
        _frameTime = UnscaledDeltaTime * _timeScale;
        GameTimePrecise += _frameTime;
        RealTime += UnscaledDeltaTime;
        FrameCount++;
    }
}
