using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Game.Progression;
using static Game.Content.Ui.UiPlacement;

namespace Game.Content.Ui;

/// <summary>
/// The level-end window under the level canvas: "LevelEndWindow" / "Image" with the title, the coins earned and in
/// the wallet, the lives, and the continue, restart, garage and rate buttons. The session manager fills it and wires
/// the buttons; "Continue" shows only while the player has a life.
/// </summary>
public static class LevelEndWindowUi
{
    private static readonly Colour Crash = Colour.FromHex(0xFF4D3D);

    public static SceneObject Build(SceneObject canvas)
    {
        var style = UiStyle.Default;
        var window = UiFactory.CreateImage("LevelEndWindow", canvas, new Colour(0.02f, 0.03f, 0.05f, 0.6f));
        window.Fill();
        window.SceneObject.AddComponent<ModalPanel>();
        var image = UiFactory.CreateImage("Image", window.SceneObject, style.Panel, 22f);
        image.OutlineWidth = 2f;
        image.OutlineColour = Crash.WithAlpha(0.7f);
        image.At(Centre, Vector2.Zero, new Vector2(600f, 500f));
        var panel = image.SceneObject;

        var title = UiFactory.CreateText("Text", panel, "Crashed", 54, Crash, bold: true);
        title.ShadowColour = new Colour(0f, 0f, 0f, 0.6f);
        title.At(Top, new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(540f, 70f));

        var earned = UiFactory.CreateText("CoinsEarnedText", panel, "Coins Earned: 0", 32, LevelCanvas.Gold, bold: true);
        earned.At(Top, new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(540f, 46f));
        var total = UiFactory.CreateText("TotalCoinsText", panel, "Total Coins: 0", 26, style.Text);
        total.At(Top, new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(540f, 40f));

        var lives = UiFactory.CreateText("LivesText", panel, LivesDisplay.LivesLine(Lives.Maximum), 22, style.Text, TextAlignment.MiddleRight, bold: true);
        lives.At(Top, new Vector2(1f, 1f), new Vector2(-8f, -214f), new Vector2(260f, 34f));
        var timer = UiFactory.CreateText("LifeTimerText", panel, "", 22, style.MutedText, TextAlignment.MiddleLeft);
        timer.At(Top, new Vector2(0f, 1f), new Vector2(8f, -214f), new Vector2(260f, 34f));
        var continueButton = UiFactory.CreateButton("ContinueButton", panel, "Continue", style, primary: true).Label(24);
        continueButton.At(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 184f), new Vector2(484f, 58f));
        var display = panel.AddComponent<LivesDisplay>();
        display.LivesText = lives;
        display.TimerText = timer;
        display.NeedsLife = continueButton.SceneObject;

        UiFactory.CreateButton("RestartButton", panel, "Restart", style, primary: true).Label(26)
            .At(new Vector2(0.5f, 0f), new Vector2(1f, 0f), new Vector2(-12f, 104f), new Vector2(230f, 62f));
        UiFactory.CreateButton("BackButton", panel, "Garage", style).Label(26)
            .At(new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(12f, 104f), new Vector2(230f, 62f));
        UiFactory.CreateButton("RateButton", panel, "★ Rate the game", style).Label(20)
            .At(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(300f, 52f));
        return window.SceneObject;
    }
}
