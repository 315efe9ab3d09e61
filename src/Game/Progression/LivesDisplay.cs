using System.Globalization;
using Engine.Core;
using Engine.UI;

namespace Game.Progression;

/// <summary>
/// Shows the lives and, below the maximum, the time to the next one; pays out the lives the timer accrues as they fall
/// due. An object that needs a life (the level-end window's "Continue") is shown only while the player has one. Texts
/// change only when what they show changes.
/// </summary>
public sealed class LivesDisplay : Behaviour
{
    public Text? LivesText;
    public Text? TimerText;
    public SceneObject? NeedsLife;

    private int _shownLives = -1;
    private int _shownSeconds = -1;

    // Shown mid-scene (the level-end window), it is right in the frame it opens.
    protected override void OnEnable()
    {
        if (TimeManager.ins is { IsReady: true }) Refresh();
    }

    protected override void OnFrameStep() => Refresh();

    public void Refresh()
    {
        if (SceneObject == null || SceneObject.IsRemoved) return;
        int lives = Lives.Refill(World);
        var timer = TimeManager.ins;
        bool counting = lives < Lives.Maximum && timer is { IsReady: true } && timer.World == World;
        int seconds = counting ? timer!.getTimeToNewLifeInSeconds() : -1;
        if (lives == _shownLives && seconds == _shownSeconds) return;
        if (lives != _shownLives)
        {
            if (LivesText != null) LivesText.Value = LivesLine(lives);
            NeedsLife?.SetActive(lives > 0);
        }
        if (TimerText != null)
        {
            TimerText.Value = counting ? "Next life in " + timer!.getNewLifeTimerString() : "Lives full";
        }
        _shownLives = lives;
        _shownSeconds = seconds;
    }

    public static string LivesLine(int lives) =>
        "Lives: " + lives.ToString(CultureInfo.InvariantCulture) + " / " + Lives.Maximum.ToString(CultureInfo.InvariantCulture);
}
