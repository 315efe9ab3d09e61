/*
 * Builds the driving-settings dialog as a full-canvas dimming layer with a centred card of fixed
 * size on it. The CarGameSettingsPanel component goes on the outer object first, because the
 * slider and button listeners created later call its methods. Buttons get a click sound from the
 * level's sound manager as well as their panel action. The control-type options and the drive-mode
 * bar get no listener here. Card contents are placed by absolute offsets from its top-left corner,
 * so moving one row does not shift the others.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Game.Content.Scenes;
using Game.Controls;
using static Game.Content.Ui.UiPlacement;

namespace Game.Content.Ui;

/// <summary>
/// The driving-settings panel: control type options, the sensitivity slider with its "ValueText", the drive-mode bar
/// between its drift and race buttons, and save / close. Its controls sit under "MainMenu" / "BgImage".
/// </summary>
internal static class DrivingSettingsUi
{
    private const float Width = 640f;
    private const float Height = 470f;

    public static void Build(SceneObject canvas, LevelManagers managers, UiStyle style)
    {
        var panelObject = UiFactory.CreateElement("CarGameSettingsPanel", canvas);
        panelObject.Stretch();
        var dim = panelObject.SceneObject.AddComponent<Image>();
        dim.Colour = new Colour(0f, 0f, 0f, 0.45f); // dims the road and catches clicks behind the panel
        // Added before any of the controls exist, so a child lookup made at the moment of adding
        // would find none of them.
        var panel = panelObject.SceneObject.AddComponent<CarGameSettingsPanel>();
        panelObject.SceneObject.AddComponent<ModalPanel>();
        var click = managers.Sounds;

        var menu = UiFactory.CreateElement("MainMenu", panelObject.SceneObject);
        menu.Stretch();
        var bg = UiFactory.CreateImage("BgImage", menu.SceneObject, style.Panel, 18f);
        bg.OutlineWidth = 1.5f;
        bg.OutlineColour = style.PanelOutline;
        bg.At(Centre, Vector2.Zero, new Vector2(Width, Height));
        var p = bg.SceneObject;

        Text(p, "Title", "Driving settings", 30, style.Text, 34f, 24f, 400f, 40f, bold: true);

        Text(p, "ControlTypeLabel", "Controls", 20, style.MutedText, 34f, 86f, 300f, 28f);
        var group = UiFactory.CreateElement("ControlTypeGroup", p).SceneObject.AddComponent<ToggleGroup>();
        string[] names = ["TiltControlToggle", "ButtonControlToggle", "WheelControlToggle"];
        string[] labels = ["Tilt", "Buttons", "Wheel"];
        // The index doubles as the control type: it is compared with MobileInput.ButtonControls to
        // choose the option that starts on. Keep both arrays in that numbering's order. Options
        // are 182 wide at a step of 194, so they start at x 34, 228 and 422 with gaps of 12.
        for (int i = 0; i < names.Length; i++)
        {
            var option = UiFactory.CreateOption(names[i], p, labels[i], group, i == MobileInput.ButtonControls, style);
            Place(option, 34f + i * 194f, 118f, 182f, 48f);
        }

        // Range and starting value come from the setting's own definition, so the slider cannot
        // offer a value outside its Min and Max.
        var sensitivity = ControlKeys.ControlSensitivity;
        Text(p, "SensitivityLabel", "Steering sensitivity", 20, style.MutedText, 34f, 196f, 300f, 28f);
        var slider = UiFactory.CreateSlider("ControlSensitivitySlider", p, sensitivity.Min, sensitivity.Max, sensitivity.Default, style: style);
        Place(slider, 34f, 228f, 470f, 36f);
        var value = UiFactory.CreateText("ValueText", slider.SceneObject, "1.00", 22, style.Text, TextAlignment.MiddleRight, bold: true);
        // Hangs off the slider's right end: the slider stops at x 504 and this label starts 20
        // further on, at 524.
        value.At(new Vector2(1f, 0.5f), new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(90f, 36f));
        // The new value is dropped because the handler takes no argument; the panel has to obtain
        // it by itself.
        slider.ValueChanged.AddListener(_ => panel.OnControlSensitivityChanged());

        Text(p, "DriveModeLabel", "Drive mode", 20, style.MutedText, 34f, 292f, 300f, 28f);
        var drift = UiFactory.CreateButton("DriftButton", p, "Drift", style);
        Place(drift, 34f, 324f, 120f, 46f);
        var bar = UiFactory.CreateScrollbar("DriveModeScrollbar", p, SliderDirection.LeftToRight, style);
        bar.Size = 0.12f;
        // The bar shows the value only; the buttons change it, so pointers pass through it.
        foreach (var image in bar.SceneObject.GetComponentsInChildren<Image>()) image.RaycastTarget = false;
        // Centred between the buttons: 18 units from each (154 to 172, 468 to 486), and on their
        // middle line, since 340 + 7 equals 324 + 23.
        Place(bar, 172f, 340f, 296f, 14f);
        var race = UiFactory.CreateButton("RaceButton", p, "Race", style);
        Place(race, 486f, 324f, 120f, 46f);
        drift.Clicked.AddListener(click.playButtonClickSound);
        drift.Clicked.AddListener(panel.OnDriftButtonClicked);
        race.Clicked.AddListener(click.playButtonClickSound);
        race.Clicked.AddListener(panel.OnRaceButtonClicked);

        var close = UiFactory.CreateButton("CloseButton", p, "Close", style);
        // Counted back from the card's bottom-right corner. 320 is two 150-wide buttons plus a gap
        // of 20, so Close starts at x 286 and Save at 456, both at y 388.
        Place(close, Width - 34f - 320f, Height - 30f - 52f, 150f, 52f);
        close.Clicked.AddListener(click.playButtonClickSound);
        close.Clicked.AddListener(panel.closeSettingsPanel);
        var save = UiFactory.CreateButton("SaveButton", p, "Save", style, primary: true);
        Place(save, Width - 34f - 150f, Height - 30f - 52f, 150f, 52f);
        save.Clicked.AddListener(click.playButtonClickSound);
        save.Clicked.AddListener(panel.saveSettings);
    }

    // Places by the top-left corner inside the panel, y measured down from its top edge.
    private static void Place(Component c, float x, float y, float width, float height) =>
        c.Rect().Set(TopLeft, TopLeft, new Vector2(0f, 1f), new Vector2(x, -y), new Vector2(width, height));

    /// <summary>
    /// Returns nothing, so it suits fixed captions; a text that needs further placing or changing
    /// is created directly, as "ValueText" is.
    /// </summary>
    private static void Text(SceneObject parent, string name, string value, int size, Colour color, float x, float y, float w, float h, bool bold = false) =>
        Place(UiFactory.CreateText(name, parent, value, size, color, TextAlignment.MiddleLeft, bold), x, y, w, h);
}
