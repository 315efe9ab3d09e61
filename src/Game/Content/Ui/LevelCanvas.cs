/*
 * Builds the canvas shown while driving a level. Build puts the driving controls lowest, then the
 * top strip, the dialogs, the pause window and the settings screens, with the loading image last
 * and so over everything. BuildTopPanel fills the strip with the wallet, the speed and gear
 * readout, the level's title and the sound switches, and hands the changing texts to the
 * components that update them. Title, CoinInfo, Window and Gold are shared, so a change to them
 * also shows on other screens.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Game.Audio;
using Game.Content.Data;
using Game.Content.Scenes;
using Game.Controls;
using static Game.Content.Ui.UiPlacement;

namespace Game.Content.Ui;

/// <summary>
/// The level's canvas "CanvasGroup" / "Canvas": the top panel with the coin display, settings and sound buttons,
/// the on-screen driving controls, the message box, the confirmation dialog, the pause window, the loading image and the driving
/// settings panel.
/// </summary>
internal static class LevelCanvas
{
    /// <summary>
    /// Used beyond the level too, for the garage's coin and the friends' scores.
    /// </summary>
    public static readonly Colour Gold = Colour.FromHex(0xFFC531);

    /// <summary>
    /// Returns the outer "CanvasGroup" object, not the canvas inside it, so a caller looking
    /// something up by path must go through the canvas first.
    /// </summary>
    public static SceneObject Build(World world, LevelManagers managers, LevelPlan plan)
    {
        var style = UiStyle.Default;
        var group = world.CreateObject("CanvasGroup");
        var canvasComponent = MenuSkin.CreateCanvas(world, group);
        // The arrow keys steer during a run: they move the focus only in its windows (level end, settings, messages).
        canvasComponent.ArrowKeysOnlyInModals = true;
        var canvas = canvasComponent.SceneObject;

        // Built first so that the strip and every window lie over the driving controls.
        DrivingControlsUi.Build(canvas, managers.Mobile, style);
        BuildTopPanel(canvas, managers, plan, style);
        WalletWindows.BuildMessageBox(canvas, managers.Garage, style);
        WalletWindows.BuildConfirmationDialog(canvas, style);
        // Below the settings screen and the driving settings, which open over it.
        PauseMenuUi.Build(canvas, managers, style);
        DrivingSettingsUi.Build(canvas, managers, style);
        SettingsScreenUi.Build(canvas, style);
        // Last, so that nothing built here can show above it while a scene loads.
        WalletWindows.BuildLoadingImage(canvas, style);
        return group;
    }

    /// <summary>The level's name in the top panel, for example "LEVEL 12  ·  CANYON AT DUSK".</summary>
    public static string Title(LevelPlan plan) => $"LEVEL {plan.Number}  ·  {plan.Theme.DisplayName.ToUpperInvariant()}";

    private static void BuildTopPanel(SceneObject canvas, LevelManagers managers, LevelPlan plan, UiStyle style)
    {
        var panel = UiFactory.CreateImage("TopPanelImage", canvas, new Colour(0.06f, 0.08f, 0.12f, 0.55f));
        panel.Rect().Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 68f));
        var p = panel.SceneObject;

        // The badge reaches from 18 to 208 units in from the right edge. The speed box starts at
        // 224, which keeps 16 between them.
        var coinText = CoinInfo(p, style, new Vector2(-18f, -12f), new Vector2(190f, 44f));
        coinText.ShadowColour = new Colour(0f, 0f, 0f, 0.5f);

        var settings = UiFactory.CreateButton("SettingsButton", p, "Controls", style);
        settings.At(TopLeft, new Vector2(0f, 1f), new Vector2(18f, -12f), new Vector2(150f, 44f));
        // The sound handler is bound to the object in managers.Sounds now, so that must already be
        // set. The settings panel in the next listener is looked up at each press instead, as the
        // driving settings are built only after this strip.
        settings.Clicked.AddListener(managers.Sounds.playButtonClickSound);
        settings.Clicked.AddListener(() => CarGameSettingsPanel.ins?.showSettingsPanel());

        var title = UiFactory.CreateText("LevelTitle", p, Title(plan), 19, style.Text.WithAlpha(0.9f), bold: true);
        title.ShadowColour = new Colour(0f, 0f, 0f, 0.5f);
        title.At(Top, new Vector2(0.5f, 1f), new Vector2(20f, -12f), new Vector2(300f, 44f));

        var speedInfo = UiFactory.CreateImage("SpeedInfo", p, style.Surface.WithAlpha(0.85f), 22f);
        speedInfo.OutlineWidth = 1.5f;
        speedInfo.OutlineColour = style.PanelOutline;
        speedInfo.At(TopRight, new Vector2(1f, 1f), new Vector2(-224f, -12f), new Vector2(210f, 44f));
        var readout = speedInfo.SceneObject.AddComponent<SpeedReadout>();
        // "0" here and "N" for the gear are what shows until SpeedReadout writes its own values.
        readout.SpeedText = UiFactory.CreateText("SpeedText", speedInfo.SceneObject, "0", 28, style.Text, TextAlignment.MiddleRight, bold: true);
        // The 210 wide box is shared out as follows: speed from 10 to 104, unit from 110 to 160,
        // gear badge from 168 to 204. Changing one inset means checking the others.
        readout.SpeedText.Fill(10f, 0f, 106f, 0f);
        UiFactory.CreateText("Unit", speedInfo.SceneObject, "km/h", 17, style.MutedText, TextAlignment.MiddleLeft).Fill(110f, 0f, 50f, 0f);
        var gearBadge = UiFactory.CreateImage("GearBadge", speedInfo.SceneObject, style.Accent, 14f);
        gearBadge.RaycastTarget = false;
        gearBadge.At(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-6f, 0f), new Vector2(36f, 32f));
        readout.GearText = UiFactory.CreateText("GearText", gearBadge.SceneObject, "N", 20, style.AccentText, bold: true);
        readout.GearText.Fill();

        // Music and sound switches: one button of each pair shows at a time.
        var sound = UiFactory.CreateElement("SoundSettings", p);
        // Starts 12 to the right of the "Controls" button, which ends at 168. The second pair of
        // buttons ends at 170 + 158 = 328, just inside the width of 330.
        sound.Set(TopLeft, TopLeft, new Vector2(0f, 1f), new Vector2(180f, -12f), new Vector2(330f, 44f));
        var panelBehaviour = sound.SceneObject.AddComponent<SettingsPanel>();
        var buttons = UiFactory.CreateElement("Buttons", sound.SceneObject);
        buttons.Stretch();
        // The on and off buttons of a pair share the same x and lie on top of each other. All four
        // are left active here; choosing which one shows is not done in this method.
        foreach (var (name, label, x, music) in new[]
                 {
                     ("MusicOnButton", "♪ Music on", 0f, true), ("MusicOffButton", "♪ Music off", 0f, true),
                     ("SoundOnButton", "Sound on", 170f, false), ("SoundOffButton", "Sound off", 170f, false),
                 })
        {
            var b = UiFactory.CreateButton(name, buttons.SceneObject, label, style);
            b.At(TopLeft, new Vector2(0f, 1f), new Vector2(x, 0f), new Vector2(158f, 44f));
            // The suffix in the name decides the dimmed label, so a renamed off button would lose
            // it.
            if (name.EndsWith("OffButton", StringComparison.Ordinal)) b.GetComponentInChildren<Text>()!.Colour = style.MutedText;
            // Both buttons of a pair call the same toggle, which is not told which one was
            // pressed.
            if (music) b.Clicked.AddListener(panelBehaviour.OnToggleBackgroundMusic);
            else b.Clicked.AddListener(panelBehaviour.OnToggleSoundEffects);
        }
    }

    /// <summary>A centred window; returns the window object.</summary>
    internal static SceneObject Window(string name, SceneObject canvas, Vector2 size, UiStyle style)
    {
        // Gives only the framed box: no backdrop, no ModalPanel and no contents, so callers add
        // what they need.
        var window = UiFactory.CreateImage(name, canvas, style.Panel, 18f);
        window.OutlineWidth = 1.5f;
        window.OutlineColour = style.PanelOutline;
        window.At(Centre, Vector2.Zero, size);
        return window.SceneObject;
    }

    /// <summary>The wallet badge of a top bar, "CoinInfo": a gold coin and the balance in "CoinText", which it returns.</summary>
    internal static Text CoinInfo(SceneObject parent, UiStyle style, Vector2 offset, Vector2 size)
    {
        var coinInfo = UiFactory.CreateImage("CoinInfo", parent, style.Surface.WithAlpha(0.85f), 22f);
        coinInfo.OutlineWidth = 1.5f;
        coinInfo.OutlineColour = Gold.WithAlpha(0.6f);
        // The pivot is the badge's own top right corner, so offsets must be negative to move it
        // inwards, as with (-18, -12) in the level.
        coinInfo.At(TopRight, new Vector2(1f, 1f), offset, size);
        var coinImage = UiFactory.CreateImage("CoinImage", coinInfo.SceneObject, Gold, 17f);
        coinImage.OutlineWidth = 3f;
        coinImage.OutlineColour = Colour.FromHex(0xC98A12);
        coinImage.RaycastTarget = false;
        // Centred on x = 26 and 34 wide, the coin covers 9 to 43. The balance starts at 50, which
        // leaves it 190 - 50 - 16 = 124 units in a 190 wide badge.
        coinImage.At(new Vector2(0f, 0.5f), new Vector2(0.5f), new Vector2(26f, 0f), new Vector2(34f, 34f));
        UiFactory.CreateText("Mark", coinImage.SceneObject, "$", 22, Colour.FromHex(0x9A6508), bold: true).Fill();
        // Shows "0" until something else writes the balance. It is returned so that a caller can
        // style it further, as the level does with a shadow.
        var coinText = UiFactory.CreateText("CoinText", coinInfo.SceneObject, "0", 28, style.Text, TextAlignment.MiddleRight, bold: true);
        coinText.Fill(50f, 0f, 16f, 0f);
        return coinText;
    }
}
