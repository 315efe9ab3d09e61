/*
 * Builds the upgrade panel's object tree under the canvas and wires its clicks. Build makes the
 * full-size root that carries the UpgradePanel component, then the framed box, and calls Row once
 * per upgrade kind. Each row is left in its level-zero look, with an empty bar and the completed
 * badge hidden; no level or price is read here. Upgrade clicks go to CarHolderManager, and the
 * close click goes to the UpgradePanel component.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Game.Audio;
using Game.Garage;
using static Game.Content.Ui.UiPlacement;

namespace Game.Content.Ui;

/// <summary>
/// The upgrade panel "UpgradePanel" / "MainMenu" / "BgImage" at the right of the showroom, clear of the details panel:
/// one row per kind ("EngineUpgrade", "AccelerationUpgrade", "BrakeUpgrade") with its bar out of 3 ("Scrollbar"), the
/// next level's price ("CoinImage" / "Text"), the "UpgradeButton" and the "CompletedImage" that replaces both at
/// level 3, and a close button.
/// </summary>
internal static class UpgradePanelUi
{
    public const float Width = 340f;
    public const float Height = 440f;
    /// <summary>
    /// The pitch from one row to the next; a row itself is 8 units shorter. The third row ends 58 +
    /// 2 × 104 + 96 = 362 units down and the close button starts at 440 − 64 = 376, so a taller
    /// pitch or a fourth row needs a greater Height.
    /// </summary>
    private const float RowHeight = 104f;
    private static readonly Colour Done = new(0.35f, 0.85f, 0.45f);

    public static void Build(SceneObject canvas, UiStyle style)
    {
        var root = UiFactory.CreateElement("UpgradePanel", canvas);
        root.Stretch();
        var panel = root.SceneObject.AddComponent<UpgradePanel>();
        var menu = UiFactory.CreateElement("MainMenu", root.SceneObject);
        menu.Stretch();

        var bg = UiFactory.CreateImage("BgImage", menu.SceneObject, style.Panel.WithAlpha(0.9f), 16f);
        bg.OutlineWidth = 1.5f;
        bg.OutlineColour = style.PanelOutline;
        bg.At(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-20f, -10f), new Vector2(Width, Height));
        var p = bg.SceneObject;

        var title = UiFactory.CreateText("Title", p, "UPGRADES", 28, style.Text, TextAlignment.MiddleLeft, bold: true);
        title.At(TopLeft, new Vector2(0f, 1f), new Vector2(22f, -12f), new Vector2(200f, 36f));

        // The lambda looks the manager up at click time, so the panel can be built before one
        // exists; a click without one does nothing.
        Row(p, style, UpgradePanel.EngineRow, "ENGINE", 0, () => CarHolderManager.ins?.OnEngineUpgradeButtonClicked());
        Row(p, style, UpgradePanel.AccelerationRow, "ACCELERATION", 1, () => CarHolderManager.ins?.OnAccelerationUpgradeButtonClicked());
        Row(p, style, UpgradePanel.BrakeRow, "BRAKES", 2, () => CarHolderManager.ins?.OnBrakeUpgradeButtonClicked());

        var close = UiFactory.CreateButton("CloseButton", p, "CLOSE", style);
        close.At(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(Width - 44f, 46f));
        close.Clicked.AddListener(() => SoundManager.ins?.playButtonClickSound());
        close.Clicked.AddListener(panel.closeUpgradePanelAndShowNavigationButtons);
    }

    private static void Row(SceneObject panel, UiStyle style, string name, string caption, int index, Action upgrade)
    {
        var row = UiFactory.CreateElement(name, panel);
        // Anchored to both top corners, the row takes its width from the panel: 340 − 44 = 296.
        // Indices 0, 1 and 2 start 58, 162 and 266 units down.
        row.Set(TopLeft, new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -58f - index * RowHeight), new Vector2(-44f, RowHeight - 8f));
        var r = row.SceneObject;

        var label = UiFactory.CreateText("Label", r, caption, 18, style.MutedText, TextAlignment.MiddleLeft, bold: true);
        label.At(TopLeft, new Vector2(0f, 1f), Vector2.Zero, new Vector2(220f, 24f));

        // Filled up to the level; two notches mark the thirds.
        // A bar to read, not to drag: the fill spans the track, its horizontal scale is the level's share of 3.
        var bar = UiFactory.CreateImage("Scrollbar", r, style.Track, 7f);
        bar.RaycastTarget = false;
        bar.Rect().Set(TopLeft, new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(0f, 14f));
        var fill = UiFactory.CreateImage("FillImage", bar.SceneObject, style.Accent, 3f);
        fill.RaycastTarget = false;
        // The pivot on the left edge keeps that edge in place when the horizontal scale changes,
        // so the bar grows rightwards; level 2 of 3 is a scale of 2/3.
        fill.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        fill.Transform.LocalScale = new Vector3(0f, 1f, 1f);
        for (int notch = 1; notch < CarHolderManager.TopUpgradeLevel; notch++)
        {
            var mark = UiFactory.CreateImage("Notch" + notch, bar.SceneObject, style.Panel);
            mark.RaycastTarget = false;
            // The cast avoids integer division, which would put each notch at 0 instead of 1/3 and
            // 2/3.
            float at = notch / (float)CarHolderManager.TopUpgradeLevel;
            mark.Rect().Set(new Vector2(at, 0.5f), new Vector2(at, 0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(4f, 18f));
        }

        var price = CoinLabel.Build(r, style, "CoinImage", 28f, 24);
        price.At(BottomLeft, new Vector2(0f, 0f), new Vector2(2f, 8f), new Vector2(28f, 28f));

        var button = UiFactory.CreateButton("UpgradeButton", r, "UPGRADE", style, primary: true);
        button.At(BottomRight, new Vector2(1f, 0f), Vector2.Zero, new Vector2(150f, 44f)).Label(20);
        button.Clicked.AddListener(() => SoundManager.ins?.playButtonClickSound());
        button.Clicked.AddListener(upgrade);

        var completed = UiFactory.CreateImage("CompletedImage", r, Done.WithAlpha(0.16f), 12f);
        completed.OutlineWidth = 1.5f;
        completed.OutlineColour = Done;
        completed.RaycastTarget = false;
        // As wide as the row and as high as the button, it covers the strip that holds the price
        // and button. The width comes from the constant, not from anchors, so it must change along
        // with the row's 44-unit inset.
        completed.At(BottomLeft, new Vector2(0f, 0f), Vector2.Zero, new Vector2(Width - 44f, 44f));
        UiFactory.CreateText("Text", completed.SceneObject, "✓  FULLY UPGRADED", 20, Done, bold: true).Fill();
        completed.SceneObject.SetActive(false);
    }
}
