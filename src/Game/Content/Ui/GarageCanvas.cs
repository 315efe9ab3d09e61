/*
 * Builds the garage scene's canvas and connects its buttons to the scene's managers. Build creates
 * the canvas, then the top strip, the details panel and the navigation, then the panels and
 * windows that open over them, and finally marks which of those take focus. Order matters: later
 * children lie over earlier ones, and two steps look up finished objects by name. Most presses go
 * through Click and find their manager only when pressed, so a missing one makes the press do
 * nothing.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Game.Audio;
using Game.Cameras;
using Game.Content.Data;
using Game.Garage;
using Game.Progression;
using static Game.Content.Ui.UiPlacement;

namespace Game.Content.Ui;

/// <summary>
/// The garage canvas "CanvasGroup" / "Canvas": the top panel ("MyCarsButton", "AllCarsButton", "CameraRotateButton",
/// "CoinInfo", and under it the rewarded video's "RewardedButton"), the car details panel with its three bars and buy button, the car navigation arrows, the drive button,
/// and the message box, confirmation dialog and loading image the wallet uses. Buttons call the scene singletons.
/// </summary>
internal static class GarageCanvas
{
    private static readonly Colour Gold = LevelCanvas.Gold;

    /// <summary>
    /// The garage is used for the back button and the message box. The other managers are reached
    /// through their static instances, so they need not exist yet when this runs.
    /// </summary>
    public static void Build(World world, GarageManager garage)
    {
        var style = UiStyle.Default;
        var group = world.CreateObject("CanvasGroup");
        var canvas = MenuSkin.CreateCanvas(world, group).SceneObject;

        BuildTopPanel(canvas, garage, style);
        BuildDetailsPanel(canvas, style);
        // The level is read from the preferences once, here, so the text on the drive button does
        // not follow a later change by itself.
        BuildNavigation(canvas, LevelProgress.LevelToDrive(world.Prefs), style);
        CustomizePanelUi.Build(canvas, style);
        ColorListUi.Build(canvas, style);
        RimChooserUi.Build(canvas, style);
        UpgradePanelUi.Build(canvas, style);
        PurchaseWindowUi.Build(canvas, style);
        WalletWindows.BuildMessageBox(canvas, garage, style);
        WalletWindows.BuildConfirmationDialog(canvas, style);
        var settings = SettingsScreenUi.Build(canvas, style);
        // Bound here because the settings screen is built long after the button. The path repeats
        // the names given in BuildTopPanel; renaming either object there makes this lookup fail
        // and the build throw.
        Click(canvas.Transform.Find("TopPanelImage/SettingsButton")!.SceneObject.GetComponent<Button>()!, settings.Open);
        WalletWindows.BuildLoadingImage(canvas, style);
        // Has to come after every panel is built: it finds them by name and skips those it does
        // not find, so a panel added below this line would go unmarked without any error.
        GarageFocusPanels.Mark(canvas);
    }

    /// <summary>
    /// Adds the sound before the action, so the click is started before the action can change the
    /// screen. With no SoundManager the press is silent and the action still runs.
    /// </summary>
    internal static void Click(Button button, Action action)
    {
        button.Clicked.AddListener(() => SoundManager.ins?.playButtonClickSound());
        button.Clicked.AddListener(action);
    }

    private static void BuildTopPanel(SceneObject canvas, GarageManager garage, UiStyle style)
    {
        var panel = UiFactory.CreateImage("TopPanelImage", canvas, new Colour(0.04f, 0.05f, 0.08f, 0.72f));
        // Stretched between the top corners, so its width follows the canvas and only the height
        // of 72 is fixed.
        panel.Rect().Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 72f));
        var p = panel.SceneObject;

        // Back as the back key does it: the top-most open panel first, then home to the hub.
        var back = UiFactory.CreateButton("BackButton", p, "◀  Back", style);
        back.At(TopLeft, new Vector2(0f, 1f), new Vector2(20f, -12f), new Vector2(120f, 48f));
        // Added directly rather than through Click, so no click sound is requested here. The
        // handler is looked up at each press, and without one nothing happens.
        back.Clicked.AddListener(() => garage.GetComponent<GarageBackHandler>()?.GoBack());

        var title = UiFactory.CreateText("GarageTitle", p, "GARAGE", 30, style.Text, TextAlignment.MiddleLeft, bold: true);
        title.ShadowColour = new Colour(0f, 0f, 0f, 0.5f);
        title.At(TopLeft, new Vector2(0f, 1f), new Vector2(156f, -12f), new Vector2(136f, 48f));

        // Its press is bound once the settings screen is built, over everything else.
        UiFactory.CreateButton("SettingsButton", p, "SETTINGS", style).At(TopLeft, new Vector2(0f, 1f), new Vector2(300f, -12f), new Vector2(130f, 48f)).Label(18);

        var mine = UiFactory.CreateButton("MyCarsButton", p, "MY CARS", style);
        // The two tabs mirror each other about the centre: this one's right edge is at -8 and the
        // other's left edge at +8, a gap of 16 at any canvas width.
        mine.At(Top, new Vector2(1f, 1f), new Vector2(-8f, -12f), new Vector2(190f, 48f));
        Click(mine, () => CarHolderManager.ins?.showOwnedCars());
        var all = UiFactory.CreateButton("AllCarsButton", p, "SHOWROOM", style);
        all.At(Top, new Vector2(0f, 1f), new Vector2(8f, -12f), new Vector2(190f, 48f));
        Click(all, () => CarHolderManager.ins?.showAllCars());
        var tabs = p.AddComponent<GalleryTabs>();
        tabs.OwnedTab = mine;
        tabs.AllTab = all;
        tabs.Style = style;

        var rotate = UiFactory.CreateButton("CameraRotateButton", p, "ORBIT", style);
        // Its right edge is 230 in, and the coin badge beside it reaches from 20 to 210, which
        // leaves 20 between them.
        rotate.At(TopRight, new Vector2(1f, 1f), new Vector2(-230f, -12f), new Vector2(130f, 48f));
        Click(rotate, () => GarageCamera.ins?.toggleAutoRotate());

        LevelCanvas.CoinInfo(p, style, new Vector2(-20f, -12f), new Vector2(190f, 48f));

        // The rewarded video's offer, under the wallet; the ads manager wires it and shows it when one is due.
        var rewarded = UiFactory.CreateButton("RewardedButton", p, "▶  Watch: +100", style, primary: true);
        // A child of the strip but placed outside it: 84 down is 12 below the strip's edge at 72.
        // Hiding the strip hides this too.
        rewarded.At(TopRight, new Vector2(1f, 1f), new Vector2(-20f, -84f), new Vector2(190f, 46f)).Label(20);
    }

    private static void BuildDetailsPanel(SceneObject canvas, UiStyle style)
    {
        var panel = UiFactory.CreateImage("CarDetailsPanel", canvas, style.Panel.WithAlpha(0.86f), 16f);
        panel.OutlineWidth = 1.5f;
        panel.OutlineColour = style.PanelOutline;
        panel.At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(24f, -10f), new Vector2(330f, 330f));
        var p = panel.SceneObject;

        var name = UiFactory.CreateText("CarNameText", p, "", 28, style.Text, TextAlignment.MiddleLeft, bold: true);
        name.At(TopLeft, new Vector2(0f, 1f), new Vector2(22f, -12f), new Vector2(290f, 34f));

        // Rows are 70 apart. The row at -50 has its texts from 50 to 74 down and its bar from 80
        // to 92. The last bar ends at 232, and the buy button starts at 330 - 74 = 256.
        Row(p, style, "TopSpeed", "TOP SPEED", -50f);
        Row(p, style, "Acceleration", "0–100 KM/H", -120f);
        Row(p, style, "HP", "POWER (HP)", -190f);

        // Behind the buy button: what an owned car shows in its place.
        var owned = UiFactory.CreateText("OwnedText", p, "IN YOUR GARAGE", 20, new Colour(0.45f, 0.85f, 0.55f), bold: true);
        owned.At(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(286f, 54f));
        var buy = UiFactory.CreateButton("BuyButton", p, "0", style, primary: true);
        // Same anchor, offset and size as OwnedText, which it covers while shown; move or resize
        // the two together.
        buy.At(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(286f, 54f));
        // Done before BuyLabel is added, so the button's own caption is the only text to be found
        // under it.
        buy.GetComponentInChildren<Text>()!.FontSize = 26;
        var coin = UiFactory.CreateImage("CoinIcon", buy.SceneObject, Gold, 12f);
        coin.OutlineWidth = 2.5f;
        coin.OutlineColour = Colour.FromHex(0xC98A12);
        // Lets the pointer through to the button beneath, so a press on the coin still buys.
        coin.RaycastTarget = false;
        coin.At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(26f, 26f));
        var label = UiFactory.CreateText("BuyLabel", buy.SceneObject, "BUY", 18, style.AccentText, TextAlignment.MiddleRight, bold: true);
        label.Fill(0f, 0f, 18f, 0f);
        Click(buy, () => CarHolderManager.ins?.OnPurchaseCarButtonClicked());
    }

    // One stat: its label, its value text and a bar with the upgrade share beside it.
    private static void Row(SceneObject panel, UiStyle style, string key, string caption, float y)
    {
        var label = UiFactory.CreateText(key + "Label", panel, caption, 17, style.MutedText, TextAlignment.MiddleLeft, bold: true);
        label.At(TopLeft, new Vector2(0f, 1f), new Vector2(22f, y), new Vector2(180f, 24f));
        var value = UiFactory.CreateText(key + "ValueText", panel, "", 22, style.Text, TextAlignment.MiddleRight, bold: true);
        value.At(TopRight, new Vector2(1f, 1f), new Vector2(-22f, y), new Vector2(140f, 24f));

        // The key becomes part of the object names: "HP" gives "HPLabel", "HPValueText" and
        // "HPBar". Code that looks these up by name depends on it.
        var bar = UiFactory.CreateElement(key + "Bar", panel);
        bar.Set(TopLeft, TopLeft, new Vector2(0f, 1f), new Vector2(22f, y - 30f), new Vector2(DetailsBars.Full + DetailsBars.UpgradeFull, 12f));
        BarTrack(bar.SceneObject, style, DetailsBars.Full + DetailsBars.UpgradeFull, style.Accent, drawTrack: true);
        var upgrade = UiFactory.CreateElement("Upgrade", bar.SceneObject);
        // Starts at x = DetailsBars.Full, where the base share of the track ends, and takes up the
        // remaining UpgradeFull.
        upgrade.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(DetailsBars.Full, 0f),
            new Vector2(DetailsBars.UpgradeFull, 12f));
        // Its frame is created but left clear, so the main bar's track shows through, while both
        // bars keep the same "FrameImage/FillImage" structure.
        BarTrack(upgrade.SceneObject, style, DetailsBars.UpgradeFull, new Colour(0.35f, 0.85f, 0.45f), drawTrack: false);
    }

    // "FrameImage" / "FillImage": the fill is one unit wide at its left edge; its horizontal scale is its length.
    private static void BarTrack(SceneObject parent, UiStyle style, float length, Colour fillColor, bool drawTrack)
    {
        var frame = UiFactory.CreateImage("FrameImage", parent, drawTrack ? style.Track : Colour.Clear, 6f);
        frame.RaycastTarget = false;
        frame.At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(length, 12f));
        var fill = UiFactory.CreateImage("FillImage", frame.SceneObject, fillColor);
        fill.RaycastTarget = false;
        fill.At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(1f, 12f));
        // Starts empty. As the fill is 1 unit wide, a horizontal scale of 120 draws 120 units,
        // growing rightwards from its left pivot. Nothing here limits the scale to the track's
        // length.
        fill.Transform.LocalScale = new Vector3(0f, 1f, 1f);
    }

    private static void BuildNavigation(SceneObject canvas, int levelToDrive, UiStyle style)
    {
        var previous = UiFactory.CreateButton("PreviousCarButton", canvas, "◀", style);
        // The details panel ends at 24 + 330 = 354, so this arrow stands 18 to its right. The next
        // arrow uses the same height and the same -10 shift, which keeps the pair level.
        previous.At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(372f, -10f), new Vector2(64f, 96f)).Label(56);
        Click(previous, () => CarHolderManager.ins?.showPreviousCar());
        var next = UiFactory.CreateButton("NextCarButton", canvas, "▶", style);
        next.At(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-24f, -10f), new Vector2(64f, 96f)).Label(56);
        Click(next, () => CarHolderManager.ins?.showNextCar());

        // Drives the level last played; the button names it under its label.
        var drive = UiFactory.CreateButton("DriveButton", canvas, "DRIVE  ▶", style, primary: true);
        drive.At(BottomRight, new Vector2(1f, 0f), new Vector2(-28f, 28f), new Vector2(260f, 78f)).Label(30);
        // The label is raised to make room for the level's name: it spans 26 to 74 units of the 78
        // high button, and the name below it spans 8 to 28.
        drive.GetComponentInChildren<Text>()!.Rect().Stretch(8f, 26f, 8f, 4f);
        var level = UiFactory.CreateText("LevelText", drive.SceneObject, LevelCanvas.Title(LevelTable.Of(levelToDrive)), 14, style.AccentText, bold: true);
        level.Fill(8f, 8f, 8f, 50f);
        // No level number is passed, so the text above only informs; DriveLevel settles for itself
        // which level starts.
        Click(drive, () => GarageManager.ins?.DriveLevel());
    }
}
