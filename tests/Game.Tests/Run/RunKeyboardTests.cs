using Engine.Input;
using Engine.UI;
using Game.Run;

namespace Game.Tests.Run;

[Collection(SingletonCollection.Name)]
public class RunKeyboardTests
{
    private static void Press(RunFixture run, Key key)
    {
        var input = run.World.GetSystem<InputSystem>()!;
        input.Device.SetKey(key, true);
        run.Step();
        input.Device.SetKey(key, false);
        run.Step();
    }

    [Fact]
    public void While_driving_the_arrows_steer_and_after_a_crash_they_work_the_level_end_window()
    {
        using var run = RunFixture.Create(realCar: false);
        var ui = run.World.GetSystem<UiSystem>()!;
        var input = run.World.GetSystem<InputSystem>()!;
        foreach (var key in new[] { Key.Tab, Key.Down, Key.Right, Key.Enter, Key.Space }) Press(run, key);
        Assert.Null(ui.Focused);
        input.Device.SetKey(Key.Left, true);
        run.Step(5);
        Assert.True(input.Horizontal < 0f);
        input.Device.SetKey(Key.Left, false);

        var firstSession = run.Session;
        run.Session.gameState = CarGameManager.GameState.LevelFailed;
        run.Step(2);
        Press(run, Key.Down);
        Assert.Equal("RestartButton", ui.Focused!.Name);
        Press(run, Key.Right);
        Assert.Equal("BackButton", ui.Focused!.Name);
        Press(run, Key.Left);
        Press(run, Key.Enter);
        run.Step(2);
        Assert.NotSame(firstSession, CarGameManager.ins);
        Assert.Equal(CarGameManager.GameState.Running, CarGameManager.ins!.gameState);
    }
}
