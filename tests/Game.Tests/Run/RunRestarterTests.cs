/*
 * Checks that RunRestarter presses Restart by itself after a crash, once per crash, and only when
 * the button could be tapped. A crash is staged by setting the session's gameState to LevelFailed,
 * after which simulated time is stepped up to and past ReadingSeconds. A restart shows in the
 * Restarts counter and in CarGameManager.ins becoming a different object.
 */
using Engine.Mathematics;
using Engine.UI;
using Game.Run;

namespace Game.Tests.Run;

[Collection(SingletonCollection.Name)]
public sealed class RunRestarterTests
{
    /// <summary>
    /// The last two are crashes as well: the run has failed, but the button is disabled or covered,
    /// so no press may follow.
    /// </summary>
    public enum Situation { StillDriving, Crashed, CrashedButtonDisabled, CrashedWindowCovered }

    [Theory]
    [InlineData(Situation.StillDriving, false)]
    [InlineData(Situation.Crashed, true)]
    [InlineData(Situation.CrashedButtonDisabled, false)]
    [InlineData(Situation.CrashedWindowCovered, false)]
    public void PressesRestartOnlyAfterACrashAndOnlyWhereATapWouldReachIt(Situation situation, bool restarts)
    {
        using var run = RunFixture.Create(realCar: false);
        var restarter = run.World.AddSystem(new RunRestarter());
        var firstSession = run.Session;
        if (situation != Situation.StillDriving) run.Session.gameState = CarGameManager.GameState.LevelFailed;
        run.Step(2);
        // Looked up in the StillDriving case too, so the lookup must also work while no level-end
        // window is due.
        var button = run.UiObject("LevelEndWindow/Image/RestartButton").GetComponent<Button>()!;
        if (situation == Situation.CrashedButtonDisabled) button.Interactable = false;
        if (situation == Situation.CrashedWindowCovered)
        {
            // A later sibling is drawn over the window and takes the taps.
            var cover = UiFactory.CreateImage("Cover", run.Canvas, new Colour(0f, 0f, 0f, 0.5f)).GetComponent<RectTransform>()!;
            cover.Stretch();
        }

        // The window is read first: no press before the reading time is up.
        run.StepSeconds(restarter.ReadingSeconds - 0.2f);
        Assert.Equal(0, restarter.Restarts);
        Assert.Same(firstSession, CarGameManager.ins);

        run.StepSeconds(0.5f);
        Assert.Equal(restarts ? 1 : 0, restarter.Restarts);
        if (restarts)
        {
            Assert.NotSame(firstSession, CarGameManager.ins);
            Assert.Equal(CarGameManager.GameState.Running, CarGameManager.ins!.gameState);
            Assert.False(run.UiObject("LevelEndWindow").ActiveSelf);
            Assert.Contains(run.World.Log.Entries, e => e.Message.StartsWith("Run 1 crashed with ", StringComparison.Ordinal));
        }
        else
        {
            Assert.Same(firstSession, CarGameManager.ins);
        }
    }

    [Fact]
    public void EachCrashIsRestartedOnce()
    {
        using var run = RunFixture.Create(realCar: false);
        var restarter = run.World.AddSystem(new RunRestarter());
        for (int crash = 1; crash <= 3; crash++)
        {
            // Session is read again in each round because a restart replaces it; a reference kept
            // from the first round would fail a run that is already gone.
            run.Session.gameState = CarGameManager.GameState.LevelFailed;
            run.StepSeconds(restarter.ReadingSeconds + 1f);
            Assert.Equal(crash, restarter.Restarts);
            // The new run drives on without another press.
            run.StepSeconds(3f);
            Assert.Equal(crash, restarter.Restarts);
        }
    }
}
