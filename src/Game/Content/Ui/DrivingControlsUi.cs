/*
 * Builds the touch controls shown over the road: a full-canvas root holding a group of four held
 * buttons and, beside that group, a round steering wheel. Each button comes from one helper that
 * makes its look and is then placed and bound here, so its press and its release both reach the
 * same MobileInput. The wheel gets no listeners; a SteeringWheelTouch component on its own object
 * handles it. The arrows and the wheel occupy the same bottom-left area, and Build hides neither.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Game.Controls;
using static Game.Content.Ui.UiPlacement;

namespace Game.Content.Ui;

/// <summary>
/// "CarControls": the held steering, brake and gas buttons ("ButtonControls") and the on-screen steering wheel
/// ("SteeringWheel"), each button's press and release bound to the touch controls.
/// </summary>
internal static class DrivingControlsUi
{
    public static void Build(SceneObject canvas, MobileInput mobile, UiStyle style)
    {
        var controls = UiFactory.CreateElement("CarControls", canvas);
        controls.Stretch();
        var buttons = UiFactory.CreateElement("ButtonControls", controls.SceneObject);
        buttons.Stretch();
        var b = buttons.SceneObject;

        // The arrows stand side by side: left spans x 34 to 158 and right starts at 176, an
        // 18-unit gap. Changing one width means moving the other.
        var left = HeldButton("LeftButton", b, "◀", new Colour(0.14f, 0.17f, 0.24f, 0.72f), style, 44);
        left.At(BottomLeft, BottomLeft, new Vector2(34f, 34f), new Vector2(124f, 124f));
        left.Pressed.AddListener(mobile.OnLeftButtonClicked);
        left.Released.AddListener(mobile.OnLeftButtonCancelled);

        var right = HeldButton("RightButton", b, "▶", new Colour(0.14f, 0.17f, 0.24f, 0.72f), style, 44);
        right.At(BottomLeft, BottomLeft, new Vector2(176f, 34f), new Vector2(124f, 124f));
        right.Pressed.AddListener(mobile.OnRightButtonClicked);
        right.Released.AddListener(mobile.OnRightButtonCancelled);

        // Offsets from the right edge are negative. Brake spans -326 to -196 and gas -174 to -34,
        // which leaves 22 units between them.
        var brake = HeldButton("BrakeButton", b, "BRAKE", new Colour(0.72f, 0.12f, 0.12f, 0.78f), style, 24);
        brake.At(BottomRight, BottomRight, new Vector2(-196f, 34f), new Vector2(130f, 110f));
        brake.Pressed.AddListener(mobile.OnBrakeInputClicked);
        brake.Released.AddListener(mobile.OnBrakeInputCancelled);

        var gas = HeldButton("GasButton", b, "GAS", new Colour(0.13f, 0.62f, 0.3f, 0.8f), style, 28);
        gas.At(BottomRight, BottomRight, new Vector2(-34f, 34f), new Vector2(140f, 170f));
        gas.Pressed.AddListener(mobile.OnGasInputClicked);
        gas.Released.AddListener(mobile.OnGasInputCancelled);

        BuildSteeringWheel(controls.SceneObject, style);
    }

    /// <summary>
    /// Returns the button without position or listeners; the caller must add both.
    /// </summary>
    private static Button HeldButton(string name, SceneObject parent, string label, Colour color, UiStyle style, int fontSize)
    {
        var image = UiFactory.CreateImage(name, parent, color, 24f);
        image.OutlineWidth = 2f;
        image.OutlineColour = new Colour(1f, 1f, 1f, 0.35f);
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        // Held while driving: the keyboard and the pad have their own axes for these, so the focus skips them.
        button.Navigable = false;
        var text = UiFactory.CreateText("Text", image.SceneObject, label, fontSize, style.Text, bold: true);
        text.ShadowColour = new Colour(0f, 0f, 0f, 0.45f);
        text.Fill();
        return button;
    }

    private static void BuildSteeringWheel(SceneObject controls, UiStyle style)
    {
        // The radius of 110 is half the 220 side, which turns the rounded square into a disc.
        // Resize both together.
        var wheel = UiFactory.CreateImage("SteeringWheel", controls, new Colour(0.1f, 0.11f, 0.14f, 0.7f), 110f);
        wheel.OutlineWidth = 14f;
        wheel.OutlineColour = new Colour(0.85f, 0.87f, 0.9f, 0.85f);
        wheel.At(BottomLeft, BottomLeft, new Vector2(40f, 30f), new Vector2(220f, 220f));
        wheel.SceneObject.AddComponent<SteeringWheelTouch>();
        var spoke = UiFactory.CreateImage("Spoke", wheel.SceneObject, new Colour(0.85f, 0.87f, 0.9f, 0.85f), 6f);
        // The spoke and the top mark ignore pointers, so a touch on them still lands on the wheel.
        // As its children they also follow its rotation.
        spoke.RaycastTarget = false;
        spoke.At(Centre, Vector2.Zero, new Vector2(190f, 14f));
        var top = UiFactory.CreateImage("TopMark", wheel.SceneObject, style.Accent, 5f);
        top.RaycastTarget = false;
        top.At(Top, new Vector2(0.5f, 1f), new Vector2(0f, -2f), new Vector2(14f, 22f));
    }
}
