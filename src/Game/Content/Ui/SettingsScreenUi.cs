/*
 * Builds the settings window and ties its controls to a SettingsScreen component, which Build
 * creates first and passes to the page builders. Data runs in two directions: a control's listener
 * hands the new value to a method of the screen, and a refresher registered with AddRefresher
 * reads the current value back into the control. Refreshers set controls without notifying, so
 * showing a value doesn't count as a player's change. The page builders share the row helpers
 * Options, Switch and ValueSlider, which register both halves, and Place, which measures from the
 * panel's top-left corner.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Storage;
using Engine.UI;
using Game.Ads;
using Game.Audio;
using Game.Cameras;
using Game.Controls;
using Game.Settings;
using static Game.Content.Ui.UiPlacement;

namespace Game.Content.Ui;

/// <summary>
/// "SettingsScreen": a dimmed "SettingsWindow" over the screen holding "Panel" with the title, the page tabs (Display,
/// Audio, Controls, Camera) down its left side, one page at a time ("DisplayPage" …) beside them, and Back. The tabs
/// stand in a column so that the arrows go down the tabs and right into a page, row by row. Every control shows the
/// saved value each time the screen opens or a value changes.
/// </summary>
internal static class SettingsScreenUi
{
    public const float Width = 1100f;
    public const float Height = 620f;
    /// <summary>
    /// The columns follow from these: tabs cover 34 to 214, the rule stands at 230, labels start at
    /// 250 and controls at 500. Moving one means checking its neighbours.
    /// </summary>
    private const float TabX = 34f;
    private const float LabelX = 250f;
    private const float ControlX = 500f;
    private const float RowHeight = 46f;

    /// <summary>
    /// Returns the screen with its window switched off; the root that carries the component stays
    /// active. The pages have to be built after the screen exists, since their builders register
    /// listeners and refreshers on it.
    /// </summary>
    public static SettingsScreen Build(SceneObject canvas, UiStyle style)
    {
        var root = UiFactory.CreateElement("SettingsScreen", canvas);
        root.Stretch();
        var screen = root.SceneObject.AddComponent<SettingsScreen>();

        var window = UiFactory.CreateImage("SettingsWindow", root.SceneObject, new Colour(0.02f, 0.03f, 0.05f, 0.7f));
        window.Fill(); // dims what is behind and catches clicks there
        var modal = window.SceneObject.AddComponent<ModalPanel>();
        screen.Window = window.SceneObject;

        var panel = UiFactory.CreateImage("Panel", window.SceneObject, style.Panel, 18f);
        panel.OutlineWidth = 1.5f;
        panel.OutlineColour = style.PanelOutline;
        panel.At(Centre, Vector2.Zero, new Vector2(Width, Height));
        var p = panel.SceneObject;

        var title = UiFactory.CreateText("Title", p, "Settings", 34, style.Text, TextAlignment.MiddleLeft, bold: true);
        title.ShadowColour = new Colour(0f, 0f, 0f, 0.5f);
        Place(title, TabX, 22f, 300f, 46f);

        var tabs = UiFactory.CreateElement("Tabs", p).SceneObject.AddComponent<ToggleGroup>();
        // A new Page value gets its tab from this loop, but its content needs a SetPage call of
        // its own below.
        var pages = Enum.GetValues<SettingsScreen.Page>();
        for (int i = 0; i < pages.Length; i++)
        {
            var page = pages[i];
            var tab = UiFactory.CreateOption(page + "Tab", p, page.ToString(), tabs, i == 0, style);
            Place(tab, TabX, 92f + i * 60f, 180f, 50f);
            // The check lets only a real change of page through: a tab switching off, or the
            // current page's tab reporting on again, neither clicks nor calls ShowPage.
            tab.ValueChanged.AddListener(on => { if (on && screen.CurrentPage != page) { Click(); screen.ShowPage(page); } });
            screen.AddRefresher(() => tab.SetIsOnWithoutNotify(screen.CurrentPage == page));
            if (i == 0) modal.FirstFocus = tab;
        }
        var rule = UiFactory.CreateImage("TabRule", p, style.PanelOutline);
        rule.RaycastTarget = false;
        // The height leaves 28 under the rule: 620 - 92 - 28 = 500, so it ends at 592, level with
        // the bottom of the Back button.
        Place(rule, TabX + 196f, 92f, 2f, Height - 92f - 28f);

        screen.SetPage(SettingsScreen.Page.Display, DisplayPage(p, screen, style));
        screen.SetPage(SettingsScreen.Page.Audio, AudioPage(p, screen, style));
        screen.SetPage(SettingsScreen.Page.Controls, ControlsPage(p, screen, style));
        screen.SetPage(SettingsScreen.Page.Camera, CameraPage(p, screen, style));

        var back = UiFactory.CreateButton("BackButton", p, "Back", style, primary: true);
        Place(back, Width - TabX - 170f, Height - 28f - 52f, 170f, 52f);
        back.Clicked.AddListener(Click);
        back.Clicked.AddListener(screen.Close);
        window.SceneObject.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Rows step down by 62, which is RowHeight plus 16 of space. The values come from the
    /// platform's display, and each read has a fallback for when there is none: windowed, the
    /// default frame cap, vertical sync on.
    /// </summary>
    private static SceneObject DisplayPage(SceneObject panel, SettingsScreen screen, UiStyle style)
    {
        var page = Page("DisplayPage", panel);
        float y = 96f;
        Label(page, "WindowLabel", "Window", y, style);
        Options(page, "Window", ["Windowed", "Full screen"], y, 190f, style,
            i => screen.SetFullScreen(i == 1), () => screen.World.Platform.Display?.FullScreen == true ? 1 : 0, screen);

        y += 62f;
        Label(page, "ResolutionLabel", "Resolution", y, style);
        var smaller = UiFactory.CreateButton("SmallerButton", page, "◀", style);
        Place(smaller, ControlX, y, 60f, RowHeight);
        var size = UiFactory.CreateText("ResolutionText", page, "", 22, style.Text, bold: true);
        Place(size, ControlX + 70f, y, 240f, RowHeight);
        var larger = UiFactory.CreateButton("LargerButton", page, "▶", style);
        Place(larger, ControlX + 320f, y, 60f, RowHeight);
        smaller.Clicked.AddListener(Click);
        smaller.Clicked.AddListener(() => screen.StepWindowSize(-1));
        larger.Clicked.AddListener(Click);
        larger.Clicked.AddListener(() => screen.StepWindowSize(1));
        // The text between the arrows starts empty and is written here from the screen's current
        // size, so stepping with the arrows doesn't set it directly.
        screen.AddRefresher(() => size.Value = screen.CurrentWindowSize().ToString());

        y += 62f;
        Label(page, "FrameCapLabel", "Frame cap", y, style);
        // The labels, the choice and the lookup all use this one array, so an option's index is
        // its cap's index. A cap that isn't in the array gives -1 from IndexOf, and then no option
        // shows as on.
        var caps = DisplayKeys.FrameCaps;
        Options(page, "FrameCap", [.. caps.Select(c => c == 0 ? "None" : c.ToString(CultureInfo.InvariantCulture))], y, 120f, style,
            i => screen.SetFrameCap(caps[i]), () => Array.IndexOf(caps, screen.World.Platform.Display?.FrameCap ?? DisplayKeys.FrameCap.Default), screen);

        y += 62f;
        Switch(page, "VSyncSwitch", "Vertical sync", y, style, screen.SetVSync, () => screen.World.Platform.Display?.VSync ?? true, screen);

        y += 62f;
        Label(page, "QualityLabel", "Graphics quality", y, style);
        // The choice goes through this array, but the option shown is the enum value cast to an
        // index. The two agree only while GraphicsQuality counts up from 0 without gaps. Without
        // player settings, High is shown.
        var qualities = Enum.GetValues<GraphicsQuality>();
        Options(page, "Quality", [.. qualities.Select(GraphicsPresets.Label)], y, 160f, style,
            i => screen.SetQuality(qualities[i]), () => (int)(PlayerSettings.Of(screen.World)?.Quality ?? GraphicsQuality.High), screen);
        var note = UiFactory.CreateText("QualityNote", page, "Shadows, draw distance and particles.", 17, style.MutedText, TextAlignment.MiddleLeft);
        Place(note, ControlX, y + RowHeight + 4f, 500f, 26f);
        return page;
    }

    /// <summary>
    /// The volume rows come from a table, so another volume is one more entry and the switches
    /// below move down by 62. Each slider takes its range from its key, and the key is also what
    /// SetVolume is given to say which volume changes.
    /// </summary>
    private static SceneObject AudioPage(SceneObject panel, SettingsScreen screen, UiStyle style)
    {
        var page = Page("AudioPage", panel);
        (string Name, string Label, PreferenceKey<int> Key)[] volumes =
        [
            ("MasterVolume", "Master volume", AudioKeys.MasterVolume),
            ("MusicVolume", "Music volume", AudioKeys.MusicVolume),
            ("EffectsVolume", "Effects volume", AudioKeys.EffectsVolume),
        ];
        float y = 96f;
        foreach (var (name, label, key) in volumes)
        {
            Label(page, name + "Label", label, y, style);
            ValueSlider(page, name + "Slider", y, key.Min, key.Max, style, v => screen.SetVolume(key, v),
                () => key.Read(screen.World.Prefs), v => v.ToString(CultureInfo.InvariantCulture), screen);
            y += 62f;
        }
        Switch(page, "MusicSwitch", "Music", y, style, screen.SetMusic, () => AudioKeys.BackgroundMusic.Read(screen.World.Prefs) == 1, screen);
        y += 62f;
        Switch(page, "SoundSwitch", "Sound effects", y, style, screen.SetSoundEffects, () => AudioKeys.SoundEffects.Read(screen.World.Prefs) == 1, screen);
        y += 62f;
        // Interstitials and banners only: the rewarded video stays, since the player asks for it.
        Switch(page, "RemoveAdsSwitch", "Remove ads", y, style, screen.SetAdsRemoved, () => RemoveAdsSetting.IsOn(screen.World), screen);
        return page;
    }

    /// <summary>
    /// Two columns share this page. The left one starts at LabelX and puts its headings above the
    /// controls to stay narrow; the key table starts at 630. The three mode options end at 250 + 3
    /// × 120 - 10 = 600, which leaves 30 between the columns.
    /// </summary>
    private static SceneObject ControlsPage(SceneObject panel, SettingsScreen screen, UiStyle style)
    {
        var page = Page("ControlsPage", panel);
        const float Left = 630f;
        float y = 96f;
        Place(UiFactory.CreateText("ControlModeLabel", page, "Control mode", 20, style.MutedText, TextAlignment.MiddleLeft), LabelX, y, 300f, 30f);
        // Translates between an option's position and the stored control type, in both directions.
        // Its order has to match the labels Tilt, Buttons, Wheel in the call below.
        int[] types = [MobileInput.TiltControls, MobileInput.ButtonControls, MobileInput.WheelControls];
        Options(page, "ControlMode", ["Tilt", "Buttons", "Wheel"], y + 32f, 110f, style,
            i => screen.SetControlType(types[i]), () => Array.IndexOf(types, ControlKeys.ControlType.Read(screen.World.Prefs)), screen, LabelX);

        y += 100f;
        var sensitivity = ControlKeys.ControlSensitivity;
        Place(UiFactory.CreateText("SensitivityLabel", page, "Steering sensitivity", 20, style.MutedText, TextAlignment.MiddleLeft), LabelX, y, 300f, 30f);
        // The narrower width keeps the number out of the key table: the slider ends at 506 and its
        // value text covers 522 to 602.
        ValueSlider(page, "SensitivitySlider", y + 32f, sensitivity.Min, sensitivity.Max, style, screen.SetSensitivity,
            () => sensitivity.Read(screen.World.Prefs), v => v.ToString("F2", CultureInfo.InvariantCulture), screen, LabelX, 256f, whole: false);

        y += 100f;
        // The switch says hidden while the game keeps shown, hence the negation around the whole
        // expression. A running DrivingButtonsVisibility system gives the answer first; without
        // one it is worked out from the saved preference.
        Switch(page, "HideButtonsSwitch", "Hide on-screen buttons", y, style, screen.SetDrivingButtonsHidden,
            () => !(screen.World.GetSystem<DrivingButtonsVisibility>()?.ButtonsShown ??
                    DrivingButtonsVisibility.Shown(ControlKeys.DrivingButtons.Read(screen.World.Prefs), false)), screen, switchX: 530f);

        // The key table on the right: an action, its key and its second key.
        const float KeyX = Left + 140f, Key2X = KeyX + 140f;
        float row = 96f;
        Place(UiFactory.CreateText("KeyHeading", page, "Key", 18, style.MutedText), KeyX, row, 130f, 26f);
        Place(UiFactory.CreateText("SecondKeyHeading", page, "Second key", 18, style.MutedText), Key2X, row, 130f, 26f);
        row += 30f;
        foreach (var action in KeyBindings.All)
        {
            Place(UiFactory.CreateText(action + "Label", page, KeyBindings.Label(action), 20, style.Text, TextAlignment.MiddleLeft), Left, row, 130f, 40f);
            for (int slot = 0; slot < 2; slot++)
            {
                // Both slots would otherwise share the loop variable, which is 2 by the time a key
                // is pressed or refreshed. The copy keeps 0 for the first key and 1 for the
                // second.
                int s = slot;
                var key = UiFactory.CreateButton(action + (slot == 0 ? "Key" : "Key2"), page, "", style);
                Place(key, slot == 0 ? KeyX : Key2X, row, 130f, 40f);
                key.Clicked.AddListener(Click);
                key.Clicked.AddListener(() => screen.WaitForKey(action, s));
                var text = key.GetComponentInChildren<Text>()!;
                screen.AddRefresher(() => text.Value = screen.BindingText(action, s));
            }
            row += 44f;
        }
        var reset = UiFactory.CreateButton("ResetKeysButton", page, "Reset keys", style);
        // Spans both key columns: 130 + 10 + 130 = 270.
        Place(reset, KeyX, row + 6f, 270f, 42f);
        reset.Clicked.AddListener(Click);
        reset.Clicked.AddListener(screen.ResetBindings);

        var message = UiFactory.CreateText("BindingMessage", page, "", 19, style.Accent, TextAlignment.MiddleLeft, bold: true);
        // The width stops the message short of the Back button: 250 + 626 = 876, and Back starts
        // at 896.
        Place(message, LabelX, row + 56f, Width - LabelX - TabX - 190f, 30f);
        screen.BindingMessage = message;
        return page;
    }

    private static SceneObject CameraPage(SceneObject panel, SettingsScreen screen, UiStyle style)
    {
        var page = Page("CameraPage", panel);
        float y = 96f;
        var offset = CameraKeys.FieldOfViewOffset;
        Label(page, "FieldOfViewLabel", "Field of view", y, style);
        // The format adds a plus sign because the value is an offset: 5 reads "+5°", 0 reads "0°",
        // and a negative number brings its own sign.
        ValueSlider(page, "FieldOfViewSlider", y, offset.Min, offset.Max, style, screen.SetFieldOfViewOffset,
            () => offset.Read(screen.World.Prefs), v => (v > 0 ? "+" : "") + v.ToString(CultureInfo.InvariantCulture) + "°", screen);

        y += 62f;
        Switch(page, "ShakeSwitch", "Camera shake", y, style, screen.SetCameraShake, () => CameraKeys.CameraShake.Read(screen.World.Prefs) == 1, screen);

        y += 62f;
        Label(page, "ViewLabel", "Race camera view", y, style);
        // The labels in the call below must stand in the order of these enum values. The saved
        // view is used directly as the option index while a press stores views[i], so the values
        // also have to run from 0 without gaps.
        var views = Enum.GetValues<RaceCamera.CameraMode>();
        Options(page, "View", ["Chase", "Hood", "Wheel", "Fixed"], y, 130f, style,
            i => screen.SetCameraView(views[i]), () => CameraKeys.RaceCameraView.Read(screen.World.Prefs), screen);
        var note = UiFactory.CreateText("ViewNote", page, "A run starts in the view the last one ended in.", 17, style.MutedText, TextAlignment.MiddleLeft);
        Place(note, ControlX, y + RowHeight + 4f, 540f, 26f);
        return page;
    }

    /// <summary>
    /// Stretched over the whole panel, so the same coordinates mean the same spot for a page's
    /// controls and for the tabs outside it.
    /// </summary>
    private static SceneObject Page(string name, SceneObject panel)
    {
        var page = UiFactory.CreateElement(name, panel);
        page.Stretch();
        return page.SceneObject;
    }

    private static void Label(SceneObject page, string name, string text, float y, UiStyle style) =>
        Place(UiFactory.CreateText(name, page, text, 22, style.Text, TextAlignment.MiddleLeft), LabelX, y, ControlX - LabelX - 16f, RowHeight);

    // A row of options of which one is on: pressing one calls choose with its index; shown picks the one to show on.
    private static void Options(SceneObject page, string name, string[] labels, float y, float width, UiStyle style,
        Action<int> choose, Func<int> shown, SettingsScreen screen, float x = ControlX)
    {
        // The options are created off, and the refresher at the end gives the group its first
        // state.
        var group = UiFactory.CreateElement(name + "Group", page).SceneObject.AddComponent<ToggleGroup>();
        var options = new Toggle[labels.Length];
        for (int i = 0; i < labels.Length; i++)
        {
            // Each listener needs its own index; the loop variable itself would have moved on to
            // labels.Length by the time of a press.
            int index = i;
            var option = UiFactory.CreateOption(name + "Option" + i, page, labels[i], group, false, style);
            Place(option, x + i * (width + 10f), y, width, RowHeight);
            // With option 1 shown, pressing option 2 passes the check, clicks and calls choose(2).
            // An option turning off, or one already shown, does nothing. This relies on shown
            // still returning the old index here, since choose is what changes it.
            option.ValueChanged.AddListener(on => { if (on && shown() != index) { Click(); choose(index); } });
            options[i] = option;
        }
        screen.AddRefresher(() =>
        {
            int on = shown();
            // An index outside the array, such as -1 for an unknown value, turns them all off.
            for (int i = 0; i < options.Length; i++) options[i].SetIsOnWithoutNotify(i == on);
        });
    }

    // The label in the label column, the switch in the control column, so the arrows meet it where the row's control is.
    private static void Switch(SceneObject page, string name, string label, float y, UiStyle style, Action<bool> set, Func<bool> shown,
        SettingsScreen screen, float switchX = ControlX)
    {
        Place(UiFactory.CreateText(name + "Label", page, label, 22, style.Text, TextAlignment.MiddleLeft), LabelX, y, switchX - LabelX - 10f, RowHeight);
        // The switch gets an empty label because the row's text is a separate element. shown runs
        // already here, during the build, so it must give an answer before the screen is first
        // opened.
        var toggle = UiFactory.CreateSwitch(name, page, "", shown(), style);
        Place(toggle, switchX, y, 70f, RowHeight);
        toggle.ValueChanged.AddListener(on => { Click(); set(on); });
        screen.AddRefresher(() => toggle.SetIsOnWithoutNotify(shown()));
    }

    /// <summary>
    /// Connects a slider to a value and its formatted text. The change goes straight to set,
    /// without a click sound, and the number beside the slider is rewritten only when the refresher
    /// runs, so set has to lead to a refresh for it to keep up.
    /// </summary>
    private static void ValueSlider(SceneObject page, string name, float y, float min, float max, UiStyle style, Action<float> set,
        Func<float> shown, Func<float, string> format, SettingsScreen screen, float x = ControlX, float width = 420f, bool whole = true)
    {
        var slider = UiFactory.CreateSlider(name, page, min, max, shown(), wholeNumbers: whole, style: style);
        // A slider is 36 high in a 46 row, so 5 above centres it on the label.
        Place(slider, x, y + 5f, width, 36f);
        var value = UiFactory.CreateText("ValueText", slider.SceneObject, "", 22, style.Text, TextAlignment.MiddleRight, bold: true);
        // Anchored to the slider's right edge with a left pivot, so the number sits 16 beyond it
        // whatever the width.
        value.At(new Vector2(1f, 0.5f), new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(80f, 36f));
        slider.ValueChanged.AddListener(set);
        screen.AddRefresher(() =>
        {
            float v = shown();
            slider.SetValueWithoutNotify(v);
            slider.UpdateVisuals();
            value.Value = format(v);
        });
    }

    /// <summary>
    /// Stays silent when there is no SoundManager, so the controls work without one.
    /// </summary>
    private static void Click() => SoundManager.ins?.playButtonClickSound();

    // Places by the top-left corner inside the panel, y measured down from its top edge.
    private static void Place(Component c, float x, float y, float width, float height) =>
        c.Rect().Set(TopLeft, TopLeft, new Vector2(0f, 1f), new Vector2(x, -y), new Vector2(width, height));
}
