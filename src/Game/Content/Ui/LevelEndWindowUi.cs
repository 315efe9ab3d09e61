using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Game.Progression;
using static Game.Content.Ui.UiPlacement;

namespace Game.Content.Ui;

/// <summary>
/// The level-end window under the level canvas: "LevelEndWindow" / "Image" with the title, what the car hit, the coins
/// earned and in the wallet, the distance against the level's best, the "Level N unlocked" line, the next level's
/// button (or what opens that level), the lives with "Continue" (shown only while the player has a life), and the
/// restart, garage, home and rate buttons. The session manager fills it and wires the buttons.
/// </summary>
public static class LevelEndWindowUi
{
    private static readonly Colour Crash = Colour.FromHex(0xFF4D3D);
    private static readonly Colour Unlocked = Colour.FromHex(0x5BE37D);

    private const float Width = 680f;
    private const float ContentWidth = 620f;
    private const float ButtonHeight = 58f;

    public static SceneObject Build(SceneObject canvas)
    {
        var style = UiStyle.Default;
        var window = UiFactory.CreateImage("LevelEndWindow", canvas, new Colour(0.02f, 0.03f, 0.05f, 0.6f));
        window.Fill();
        var modal = window.SceneObject.AddComponent<ModalPanel>();
        var image = UiFactory.CreateImage("Image", window.SceneObject, style.Panel, 22f);
        image.OutlineWidth = 2f;
        image.OutlineColour = Crash.WithAlpha(0.7f);
        image.At(Centre, Vector2.Zero, new Vector2(Width, 560f));
        var panel = image.SceneObject;

        var title = UiFactory.CreateText("Text", panel, "Crashed", 50, Crash, bold: true);
        title.ShadowColour = new Colour(0f, 0f, 0f, 0.6f);
        // Narrower than the rows below: the rate button sits in the corner beside it.
        title.At(Top, new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(340f, 62f));
        UiFactory.CreateText("HitText", panel, "", 21, style.MutedText)
            .At(Top, new Vector2(0.5f, 1f), new Vector2(0f, -78f), new Vector2(ContentWidth, 30f));

        var earned = UiFactory.CreateText("CoinsEarnedText", panel, "Coins Earned: 0", 30, LevelCanvas.Gold, bold: true);
        earned.At(Top, new Vector2(0.5f, 1f), new Vector2(0f, -112f), new Vector2(ContentWidth, 42f));
        var total = UiFactory.CreateText("TotalCoinsText", panel, "Total Coins: 0", 24, style.Text);
        total.At(Top, new Vector2(0.5f, 1f), new Vector2(0f, -154f), new Vector2(ContentWidth, 34f));

        var rule = UiFactory.CreateImage("Rule", panel, style.PanelOutline, 1f);
        rule.RaycastTarget = false;
        rule.At(Top, new Vector2(0.5f, 1f), new Vector2(0f, -196f), new Vector2(ContentWidth - 60f, 2f));
        // The run's distance and the level's best, side by side under the coins.
        UiFactory.CreateText("DistanceText", panel, "Distance: 0 m", 24, style.Text, bold: true)
            .At(Top, new Vector2(1f, 1f), new Vector2(-10f, -206f), new Vector2(ContentWidth * 0.5f - 10f, 34f));
        UiFactory.CreateText("BestDistanceText", panel, "Best: 0 m", 24, style.Accent, bold: true)
            .At(Top, new Vector2(0f, 1f), new Vector2(10f, -206f), new Vector2(ContentWidth * 0.5f - 10f, 34f));

        var unlocked = UiFactory.CreateText("UnlockedText", panel, "", 26, Unlocked, bold: true);
        unlocked.ShadowColour = new Colour(0f, 0f, 0f, 0.5f);
        unlocked.At(Top, new Vector2(0.5f, 1f), new Vector2(0f, -246f), new Vector2(ContentWidth, 36f));

        // The lives, and "Continue" for one of them, between the run's story and the next level.
        var lives = UiFactory.CreateText("LivesText", panel, LivesDisplay.LivesLine(Lives.Maximum), 22, style.Text, TextAlignment.MiddleRight, bold: true);
        lives.At(Top, new Vector2(1f, 1f), new Vector2(-10f, -290f), new Vector2(ContentWidth * 0.5f - 10f, 34f));
        var timer = UiFactory.CreateText("LifeTimerText", panel, "", 22, style.MutedText, TextAlignment.MiddleLeft);
        timer.At(Top, new Vector2(0f, 1f), new Vector2(10f, -290f), new Vector2(ContentWidth * 0.5f - 10f, 34f));
        var continueButton = UiFactory.CreateButton("ContinueButton", panel, "Continue", style, primary: true).Label(26);
        continueButton.At(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(ContentWidth, ButtonHeight));
        var display = panel.AddComponent<LivesDisplay>();
        display.LivesText = lives;
        display.TimerText = timer;
        display.NeedsLife = continueButton.SceneObject;

        // The next level, or in its place what opens it.
        UiFactory.CreateButton("NextLevelButton", panel, "Next level  ▶", style, primary: true).Label(26)
            .At(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 96f), new Vector2(ContentWidth, ButtonHeight));
        UiFactory.CreateText("NextLevelHint", panel, "", 20, style.MutedText)
            .At(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 96f), new Vector2(ContentWidth, ButtonHeight));

        // Restart, the garage and home in one row.
        const float Gap = 16f;
        float third = (ContentWidth - 2f * Gap) / 3f;
        var row = new (string Name, string Label, bool Primary)[] { ("RestartButton", "Restart", true), ("BackButton", "Garage", false), ("HomeButton", "Home", false) };
        for (int i = 0; i < row.Length; i++)
        {
            var button = UiFactory.CreateButton(row[i].Name, panel, row[i].Label, style, row[i].Primary).Label(24)
                .At(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2((i - 1) * (third + Gap), 24f), new Vector2(third, ButtonHeight));
            // The keyboard and the pad start on Restart, not on whichever optional button happens to come first.
            if (i == 0) modal.FirstFocus = button;
        }
        // Across from the rate button: the run is the player's longest, the score the friends' leaderboard shows.
        UiFactory.CreateText("LongestRunText", panel, "★ Longest run!", 18, LevelCanvas.Gold, bold: true)
            .At(TopLeft, new Vector2(0f, 1f), new Vector2(20f, -24f), new Vector2(136f, 44f)).SceneObject.SetActive(false);
        UiFactory.CreateButton("RateButton", panel, "★ Rate us", style).Label(18)
            .At(TopRight, new Vector2(1f, 1f), new Vector2(-20f, -24f), new Vector2(136f, 44f));
        return window.SceneObject;
    }
}
