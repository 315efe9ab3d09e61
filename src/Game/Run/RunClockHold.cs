using Engine.Core;

namespace Game.Run;

/// <summary>
/// Stops a run's game clock while a window is over it and gives back the scale it had. Holds nest when they are given
/// back in the opposite order: a window opened over another that holds the clock leaves it stopped when it goes.
/// Outside a run it does nothing.
/// </summary>
public sealed class RunClockHold
{
    private float? _heldTimeScale;

    public bool IsHolding => _heldTimeScale != null;

    public void Hold(World world)
    {
        if (_heldTimeScale != null || CarGameManager.ins == null) return;
        _heldTimeScale = world.Time.TimeScale;
        world.Time.TimeScale = 0f;
    }

    public void Release(World world)
    {
        if (_heldTimeScale is not { } scale) return;
        _heldTimeScale = null;
        world.Time.TimeScale = scale;
    }
}
