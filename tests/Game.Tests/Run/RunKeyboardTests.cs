/*
 * Plays one level by simulated key presses and checks what the keys reach: the steering while
 * driving, the top panel and settings through Tab and Enter, and the level-end window after a
 * failed run. The test is one sequence on one LevelFixture, so each stage starts from the focus
 * and the session the stage before it left. Keys go in through the InputSystem's device, and the
 * outcome is read from UiSystem.Focused and CarGameManager.ins.
 */
using Engine.Input;
using Engine.UI;
using Game.Run;

namespace Game.Tests.Run;

/// <summary>
/// CarGameManager.ins is static, and xUnit does not run classes of one collection in parallel, so
/// another fixture in this collection cannot replace it halfway through.
/// </summary>
[Collection(SingletonCollection.Name)]
public class RunKeyboardTests
{
    /// <summary>
    /// One step with the key down and one with it up, so two presses of the same key in a row are
    /// not seen as one long hold. Each call costs two frames.
    /// </summary>
    private static void Press(LevelFixture run, Key key)
    {
        var input = run.World.GetSystem<InputSystem>()!;
        input.Device.SetKey(key, true);
        run.Step(1);
        input.Device.SetKey(key, false);
        run.Step(1);
    }

    [Fact]
    public void While_driving_the_arrows_steer_Tab_reaches_the_settings_and_after_a_crash_the_arrows_work_the_level_end_window()
    {
        using var run = LevelFixture.Create();
        var ui = run.World.GetSystem<UiSystem>()!;
        var input = run.World.GetSystem<InputSystem>()!;
        foreach (var key in new[] { Key.Down, Key.Right, Key.Up }) Press(run, key);
        Assert.Null(ui.Focused);
        // Set by hand because Press returns with the key already up, and Horizontal has to be read
        // while it is held.
        input.Device.SetKey(Key.Left, true);
        run.Step(5);
        Assert.True(input.Horizontal < 0f);
        input.Device.SetKey(Key.Left, false);

        // Tab reaches the top panel (never the held driving buttons), and Enter opens the driving settings, which keep the focus.
        var reached = new HashSet<string>();
        for (int i = 0; i < 6; i++)
        {
            Press(run, Key.Tab);
            reached.Add(ui.Focused!.Name);
        }
        Assert.DoesNotContain("GasButton", reached);
        Assert.DoesNotContain("LeftButton", reached);
        Assert.Contains("SettingsButton", reached);
        // Focus is set directly, so Enter opens the settings wherever the sixth Tab stopped.
        ui.SetFocus(run.UiObject("TopPanelImage/SettingsButton").GetComponent<Button>());
        Press(run, Key.Enter);
        Assert.True(run.UiObject("CarGameSettingsPanel").ActiveInHierarchy);
        Assert.True(ui.Focused!.Transform.IsChildOf(run.UiObject("CarGameSettingsPanel").Transform));
        ui.SetFocus(run.UiObject("CarGameSettingsPanel/MainMenu/BgImage/CloseButton").GetComponent<Button>());
        Press(run, Key.Enter);
        Assert.False(run.UiObject("CarGameSettingsPanel").ActiveInHierarchy);
        Assert.Equal("SettingsButton", ui.Focused!.Name);

        var firstSession = CarGameManager.ins!;
        firstSession.gameState = CarGameManager.GameState.LevelFailed;
        run.Step(2);
        Press(run, Key.Down);
        Assert.Equal("RestartButton", ui.Focused!.Name);
        Press(run, Key.Right);
        Assert.Equal("BackButton", ui.Focused!.Name);
        // Back from BackButton to RestartButton, so that the Enter below restarts the level.
        Press(run, Key.Left);
        Press(run, Key.Enter);
        run.Step(2);
        Assert.NotSame(firstSession, CarGameManager.ins);
        Assert.Equal(CarGameManager.GameState.Running, CarGameManager.ins!.gameState);

        // The reloaded level's window takes the keys just the same.
        CarGameManager.ins.gameState = CarGameManager.GameState.LevelFailed;
        run.Step(2);
        Press(run, Key.Down);
        Assert.Equal("RestartButton", ui.Focused!.Name);
        // "Continue" (the player has lives) sits above: the keys reach it too, but never start on it.
        Press(run, Key.Up);
        Assert.Equal("ContinueButton", ui.Focused!.Name);
    }
}
