using Engine.Core;

namespace Game.Session;

/// <summary>
/// The driving session's state holder. For now it only opens the session (state <see cref="GameState.Running"/>
/// before the first frame) so the car takes throttle and steering; the level-end flow grows here.
/// </summary>
public sealed class CarGameManager : Behaviour
{
    public enum GameState
    {
        Paused = 0,
        Startup = 1,
        StartRunning = 2,
        LoadingCandyRack = 3,
        Running = 4,
        LevelCompletedAnimation = 5,
        LevelCompleted = 6,
        LevelFailedAnimation = 7,
        LevelFailed = 8,
        AddMoveWindow = 9,
        AddLifeWindow = 10,
        QuitGameWindow = 11,
        LoadingLevel = 12,
        IAPWindow = 13,
    }

    public static CarGameManager? ins;

    public GameState gameState;

    protected override void OnCreate() => ins = this;

    protected override void OnStart() => gameState = GameState.Running;

    protected override void OnRemove()
    {
        if (ins == this) ins = null;
    }
}
