using System.Numerics;
using Engine.Core;

namespace Game.Run;

/// <summary>
/// Carries a run over a reload of its level when the player spends a life to go on after a crash: where the car
/// crashed and the coins the run had earned. The level's builder takes it and builds the level around the crash; it
/// holds for that one load only. A world system, so it outlives the scene that asked for it.
/// </summary>
public sealed class RunContinuation : WorldSystem
{
    /// <summary>
    /// A run to go on with: the level, the car's position at the crash, the coins earned so far, and where along the
    /// road it started and the farthest it got.
    /// </summary>
    public sealed record Run(string Scene, Vector3 CrashPosition, int CoinsEarned, float StartZ, float FarthestZ);

    private Run? _pending;
    private bool _pendingSawUnload;

    /// <summary>The run the current scene goes on with; null in a fresh run.</summary>
    public Run? Current { get; private set; }

    public static RunContinuation For(World world) => world.GetSystem<RunContinuation>() ?? world.AddSystem(new RunContinuation());

    /// <summary>Coins the current scene's run had earned before it went on; 0 in a fresh run.</summary>
    public static int CarriedCoinsOf(World world) => world.GetSystem<RunContinuation>()?.Current?.CoinsEarned ?? 0;

    /// <summary>The next load of the scene goes on with this run.</summary>
    public void Continue(string scene, Vector3 crashPosition, int coinsEarned, float startZ, float farthestZ)
    {
        _pending = new Run(scene, crashPosition, Math.Max(0, coinsEarned), startZ, farthestZ);
        _pendingSawUnload = false;
    }

    /// <summary>Called by a level's builder: the run to go on with when it was asked for this scene, else null.</summary>
    public Run? TakeFor(string scene)
    {
        if (_pending == null || _pending.Scene != scene) return null;
        Current = _pending;
        _pending = null;
        return Current;
    }

    protected override void OnSceneUnloaded()
    {
        Current = null;
        // Asked for the next load only: a load that did not take it (another scene) drops it.
        if (_pending == null) return;
        if (_pendingSawUnload) _pending = null;
        else _pendingSawUnload = true;
    }
}
