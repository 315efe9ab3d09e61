/*
 * Lays out the pause menu under a level canvas and returns the PauseMenu component that its
 * buttons drive. The component is created before the button table, because each row of the table
 * binds one of its methods. It also receives the window object, while the modal panel is told
 * which button takes the first focus. A press plays the click sound from the level's managers and
 * then runs the bound method.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Game.Content.Scenes;
using Game.Run;
using static Game.Content.Ui.UiPlacement;

namespace Game.Content.Ui;

/// <summary>
/// The level's pause window: "PauseMenu" watches the keys, its "PauseWindow" dims the road and holds "Panel" with the
/// title and the Resume, Restart, Settings, Garage and Quit buttons, one above the other, Resume first.
/// </summary>
internal static class PauseMenuUi
{
    private const float Width = 420f;
    private const float ButtonWidth = 320f;
    private const float ButtonHeight = 54f;
    private const float Gap = 14f;
    /// <summary>
    /// Measured down from the panel's top edge; the title ends at 24 + 56 = 80, so 24 stay clear
    /// above the first button.
    /// </summary>
    private const float ButtonsTop = 104f;

    public static PauseMenu Build(SceneObject canvas, LevelManagers managers, UiStyle style)
    {
        var root = UiFactory.CreateElement("PauseMenu", canvas);
        root.Stretch();
        var menu = root.SceneObject.AddComponent<PauseMenu>();

        var window = UiFactory.CreateImage("PauseWindow", root.SceneObject, new Colour(0.02f, 0.03f, 0.05f, 0.6f));
        window.Fill(); // dims the road and catches clicks behind the panel
        var modal = window.SceneObject.AddComponent<ModalPanel>();
        menu.Window = window.SceneObject;

        (string Name, string Label, Action Press, bool Primary)[] buttons =
        [
            ("ResumeButton", "Resume", menu.Resume, true),
            ("RestartButton", "Restart", menu.Restart, false),
            ("SettingsButton", "Settings", menu.OpenSettings, false),
            ("GarageButton", "Garage", menu.Garage, false),
            ("QuitButton", "Quit to hub", menu.QuitToHub, false),
        ];
        // No gap follows the last button, so one Gap comes off before the bottom margin of 34.
        // Five buttons give 104 + 5 × 68 - 14 + 34 = 464, and the panel grows by 68 with each
        // further row.
        float height = ButtonsTop + buttons.Length * (ButtonHeight + Gap) - Gap + 34f;
        var panel = UiFactory.CreateImage("Panel", window.SceneObject, style.Panel, 18f);
        panel.OutlineWidth = 1.5f;
        panel.OutlineColour = style.PanelOutline;
        panel.At(Centre, Vector2.Zero, new Vector2(Width, height));

        var title = UiFactory.CreateText("Title", panel.SceneObject, "Paused", 40, style.Text, bold: true);
        title.ShadowColour = new Colour(0f, 0f, 0f, 0.5f);
        title.At(Top, new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(ButtonWidth, 56f));

        for (int i = 0; i < buttons.Length; i++)
        {
            // Declared inside the loop, so each listener below keeps the press of its own row.
            var (name, label, press, primary) = buttons[i];
            var button = UiFactory.CreateButton(name, panel.SceneObject, label, style, primary);
            button.At(Top, new Vector2(0.5f, 1f), new Vector2(0f, -(ButtonsTop + i * (ButtonHeight + Gap))), new Vector2(ButtonWidth, ButtonHeight));
            button.Clicked.AddListener(managers.Sounds.playButtonClickSound);
            button.Clicked.AddListener(() => press());
            if (i == 0) modal.FirstFocus = button;
        }
        return menu;
    }
}
