/*
 * Lays out the stage menu from one table of level groups, and tells other code what a group still
 * costs. Build makes the backdrop and the managers first, then the canvas with the group cards,
 * the levels panel, the coin-pay panel and the loading image. One LevelManager is shared by the
 * whole menu: the buttons do little themselves and call its methods, so it must exist before they
 * are wired. PriceToOpen uses just the table and the saved preferences, so it works without the
 * scene being built.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Game.Ads;
using Game.Audio;
using Game.Content.Sounds;
using Game.Content.Ui;
using Game.Progression;
using static Game.Content.Ui.UiPlacement;

namespace Game.Content.Scenes;

/// <summary>
/// The stage menu: two level groups (1–15 free, 16–30 with a price the first time), the levels panel with fifteen
/// level buttons that each group fills, and the coin-pay panel that asks for the price.
/// </summary>
public static class LevelMenuScene
{
    public const string Name = "LevelMenu";
    /// <summary>
    /// Matches the size of both groups (1–15 and 16–30), since one set of buttons serves either.
    /// The grid lays them out as five columns by three rows.
    /// </summary>
    public const int LevelButtonCount = 15;
    public const int SecondGroupPrice = 300;

    /// <summary>
    /// Start and End are both inclusive. The first row goes to the left edge of the group panel and
    /// any other to the right edge, so a third row would land on top of the second card.
    /// </summary>
    private static readonly (string Name, int Start, int End, int Price, string Blurb)[] Groups =
    [
        ("LevelGroup_1", 1, 15, 0, "Your first fifteen runs"),
        ("LevelGroup_16", 16, 30, SecondGroupPrice, "Opens after stage 15"),
    ];

    /// <summary>
    /// The price still to pay in the stage menu before <paramref name="level"/> can be played: a priced group's first
    /// level until the group is paid for; 0 for every other level.
    /// </summary>
    public static int PriceToOpen(Engine.Storage.PreferenceStore prefs, int level)
    {
        foreach (var group in Groups)
        {
            // The payment is stored under the group's first level, and a stored 0 means unpaid.
            // With nothing paid, level 16 gives 300, while 17 gives 0 because it is not a group's
            // Start; level 1 gives 0 because its group has no price.
            if (group.Start == level && group.Price > 0 && LevelKeys.CoinsPaid(level).Read(prefs) == 0) return group.Price;
        }
        return 0;
    }

    public static void Build(World world)
    {
        // The camera then aims lower and nearer the middle, which lifts the car above the cards.
        MenuBackdrop.Build(world, carAtRight: false);
        Sounds.SceneSounds.BuildMenu(world, Name);
        var managers = world.CreateObject("MenuManagers");
        var levels = managers.AddComponent<LevelManager>();
        managers.AddComponent<AdsManager_Admob>();

        var canvas = MenuSkin.Canvas(world);
        var shade = UiFactory.CreateImage("Shade", canvas, MenuSkin.ShadeColor.WithAlpha(0.35f));
        // The shade covers the whole canvas, so it must not catch the pointer.
        shade.RaycastTarget = false;
        shade.Fill();
        MenuSkin.Heading(canvas, "Select a stage", "Finish a stage with enough coins to open the next.", new Vector2(200f, -26f));
        MenuSkin.CoinBadge("TotalPointsInfo", canvas, "TOTAL COINS", LevelKeys.TotalPoints.Read(world.Prefs));
        var back = MenuSkin.BigButton("BackButton", canvas, "◀  Back", primary: false, fontSize: 20);
        back.At(TopLeft, new Vector2(0f, 1f), new Vector2(40f, -30f), new Vector2(130f, 46f));
        // Without a sound manager the click is just silent; the scene change is a separate
        // listener and does not depend on it.
        back.Clicked.AddListener(() => SoundManager.ins?.playButtonClickSound());
        back.Clicked.AddListener(levels.loadGameScreen);

        BuildGroups(canvas, levels);
        BuildLevelsPanel(canvas, levels);
        BuildCoinPayPanel(canvas, levels);
        // Made after the panels, and handed to the manager because LevelManager is what starts the
        // loading.
        levels.loadingImage = MenuSkin.LoadingImage(canvas);
    }

    private static void BuildGroups(SceneObject canvas, LevelManager levels)
    {
        var style = MenuSkin.Style;
        var panel = UiFactory.CreateElement("LevelGroupPanel", canvas);
        // The panel is 940 wide and holds two cards of 450 at its edges, which leaves a gap of 40
        // between them.
        panel.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, -40f), new Vector2(940f, 330f));
        for (int i = 0; i < Groups.Length; i++)
        {
            var (name, start, end, price, blurb) = Groups[i];
            var button = MenuSkin.BigButton(name, panel.SceneObject, "Stages " + start.ToString(CultureInfo.InvariantCulture) + "–" + end.ToString(CultureInfo.InvariantCulture),
                primary: false, fontSize: 34);
            // Anchor and pivot take the same side, so the card sits flush with the panel's edge: x
            // is 0 for the first card and 1 for the other.
            button.At(new Vector2(i == 0 ? 0f : 1f, 0.5f), new Vector2(i == 0 ? 0f : 1f, 0.5f), Vector2.Zero, new Vector2(450f, 330f));
            // A locked card stays solid over the 3D view, only greyed, so its text stays readable.
            button.Colours = ColourBlock.Default with { Disabled = new Colour(0.62f, 0.62f, 0.66f, 0.92f) };
            var image = button.GetComponent<Image>()!;
            image.Colour = style.Panel.WithAlpha(0.95f);
            image.CornerRadius = 20f;
            // The insets run left, bottom, right, top. On a card 330 high, 200 below and 60 above
            // leave a 70-high band for the title; the texts further down are stacked in the same
            // way.
            button.GetComponentInChildren<Text>()!.Rect().Stretch(20f, 200f, 20f, 60f);

            var container = button.SceneObject.AddComponent<LevelContainer>();
            container.startLevel = start;
            container.endLevel = end;
            // This is the full table price, whether or not it has been paid; the record of payment
            // stays in the preferences.
            container.neededCoins = price;

            var strip = UiFactory.CreateImage("Stripe", button.SceneObject, i == 0 ? style.Accent : Colour.FromHex(0x7B5CFF), 4f);
            strip.RaycastTarget = false;
            strip.Rect().Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(-40f, 8f));
            UiFactory.CreateText("Blurb", button.SceneObject, blurb, 19, style.MutedText).Fill(20f, 170f, 20f, 120f);
            // Starting text only, as the number of stages played is not read here. Both ends
            // count, so 16 to 30 gives 30 - 16 + 1 = 15.
            var progress = UiFactory.CreateText("ProgressText", button.SceneObject, "0/" + (end - start + 1).ToString(CultureInfo.InvariantCulture), 52, style.Text, bold: true);
            progress.Fill(20f, 70f, 20f, 170f);
            UiFactory.CreateText("ProgressCaption", button.SceneObject, "stages played", 17, style.MutedText).Fill(20f, 46f, 20f, 250f);

            // Both cards get a padlock, the free one too; whether it shows is not decided here.
            var padlock = MenuSkin.Lock("Locked", button.SceneObject, 34f, style.MutedText);
            padlock.At(TopRight, new Vector2(-44f, -60f), new Vector2(34f, 34f));
            // The price badge and the "FREE" text share one slot: 14 above the card's bottom edge
            // and 38 high.
            if (price > 0)
            {
                var coinImage = UiFactory.CreateImage("CoinImage", button.SceneObject, style.Surface, 18f);
                coinImage.OutlineWidth = 1.5f;
                coinImage.OutlineColour = MenuSkin.Gold.WithAlpha(0.7f);
                coinImage.RaycastTarget = false;
                coinImage.At(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(150f, 38f));
                MenuSkin.Coin("Coin", coinImage.SceneObject, 26f).At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(26f, 26f));
                UiFactory.CreateText("Text", coinImage.SceneObject, price.ToString(CultureInfo.InvariantCulture), 22, MenuSkin.Gold, bold: true).Fill(40f, 0f, 10f, 0f);
            }
            else
            {
                UiFactory.CreateText("FreeText", button.SceneObject, "FREE", 18, style.Accent, bold: true).Fill(20f, 14f, 20f, 278f);
            }
            // The container is declared inside the loop body, so each listener keeps its own
            // card's container. Capturing i instead would give all of them its final value.
            button.Clicked.AddListener(() => levels.loadLevelGroup(container));
        }
    }

    private static void BuildLevelsPanel(SceneObject canvas, LevelManager levels)
    {
        var style = MenuSkin.Style;
        var cover = UiFactory.CreateImage("LevelsPanel", canvas, new Colour(0.02f, 0.03f, 0.05f, 0.7f));
        cover.Fill();   // a raycast target: the groups behind stay out of reach while it shows
        var p = cover.SceneObject;
        // Kept in a variable because its first focus can be set only once the first level button
        // exists, in the loop below.
        var modal = p.AddComponent<ModalPanel>();
        const float Width = 780f, Height = 520f;
        var window = MenuSkin.Panel("Window", p, Centre, new Vector2(0.5f), Vector2.Zero, new Vector2(Width, Height));
        var title = UiFactory.CreateText("Title", window, "Choose a stage", 32, style.Text, TextAlignment.MiddleLeft, bold: true);
        title.At(TopLeft, new Vector2(0f, 1f), new Vector2(40f, -26f), new Vector2(500f, 44f));
        var hint = UiFactory.CreateText("Hint", window, "Locked stages open as you earn coins in the one before.", 17, style.MutedText, TextAlignment.MiddleLeft);
        hint.At(TopLeft, new Vector2(0f, 1f), new Vector2(40f, -70f), new Vector2(600f, 26f));
        var close = MenuSkin.BigButton("CloseButton", window, "×", primary: false, fontSize: 30);
        close.At(TopRight, new Vector2(1f, 1f), new Vector2(-28f, -26f), new Vector2(48f, 48f));
        close.Clicked.AddListener(levels.closeLevelsPanel);

        // The grid hangs under the cover, not under the window. Both are centred, so it lies 40
        // below the window's middle, but moving the window would leave the buttons behind.
        var grid = UiFactory.CreateElement("LevelButtons", p);
        grid.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, -40f), new Vector2(Width - 80f, 360f));
        const int Columns = 5;
        const float Cell = 112f, Gap = 22f;
        for (int k = 1; k <= LevelButtonCount; k++)
        {
            // k counts from 1, column and row from 0: button 7 gives column 1, row 1, the second
            // place in the second row.
            int column = (k - 1) % Columns, row = (k - 1) / Columns;
            var button = MenuSkin.BigButton("LevelButton_" + k.ToString(CultureInfo.InvariantCulture), grid.SceneObject,
                k.ToString(CultureInfo.InvariantCulture), primary: false, fontSize: 36);
            // Centres the columns on the grid: the step is 112 + 22 = 134, so x runs from -268 for
            // column 0 to 268 for column 4.
            float x = (column - (Columns - 1) / 2f) * (Cell + Gap);
            // Row 1 is the middle one, so this suits exactly three rows, with y at 124, -10 and
            // -144. A fourth row would fall below the grid.
            float y = (1 - row) * (Cell + Gap) - 10f;
            button.At(Centre, new Vector2(x, y), new Vector2(Cell, Cell - 12f));
            // Locked: the number dims and a padlock sits in the corner, clear of a two-digit number, so the player
            // still sees which stage it is.
            var locked = UiFactory.CreateImage("Locked", button.SceneObject, new Colour(0.05f, 0.06f, 0.09f, 0.6f), 14f);
            locked.RaycastTarget = false;
            locked.Fill();
            MenuSkin.Lock("Icon", locked.SceneObject, 20f, style.MutedText).At(TopRight, new Vector2(-9f, -8f), new Vector2(20f, 20f));
            // The listener passes the button's object, not a level number: button 1 can stand for
            // stage 1 or stage 16, depending on the group opened. The local is fresh on each pass,
            // so the listeners do not share it.
            var target = button.SceneObject;
            button.Clicked.AddListener(() => levels.LoadLevel(target));
            if (k == 1) modal.FirstFocus = button;
        }
    }

    private static void BuildCoinPayPanel(SceneObject canvas, LevelManager levels)
    {
        var style = MenuSkin.Style;
        var cover = UiFactory.CreateImage("LevelCoinsPayPanel", canvas, new Colour(0.02f, 0.03f, 0.05f, 0.72f));
        // Fills the canvas like the levels panel's cover and is added after it.
        cover.Fill();
        cover.SceneObject.AddComponent<ModalPanel>();
        var bg = MenuSkin.Panel("BgImage", cover.SceneObject, Centre, new Vector2(0.5f), Vector2.Zero, new Vector2(900f, 340f), 0.98f);
        // The anchor is the middle of the window's top edge and the pivot the coin's own centre,
        // so the coin straddles the edge, with 28 above it and 28 below.
        MenuSkin.Coin("CoinIcon", bg, 56f).At(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(56f, 56f));
        UiFactory.CreateText("Title", bg, "Open new stages", 32, style.Text, bold: true)
            .At(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -44f), new Vector2(800f, 44f));
        UiFactory.CreateText("TotalCoinsText", bg, "Total Coins: 0", 26, MenuSkin.Gold, bold: true)
            .At(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -104f), new Vector2(800f, 36f));
        // Empty until the panel is used; the total above is likewise only a starting text. Neither
        // is filled in this method.
        UiFactory.CreateText("MessageText", bg, "", 21, style.Text)
            .At(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -156f), new Vector2(860f, 60f));

        var pay = MenuSkin.BigButton("PayButton", bg, "Pay", primary: true, fontSize: 24);
        // Pay hangs by its left corner 12 right of the middle and cancel by its right corner 12
        // left of it, so the pair stays centred with 24 between.
        pay.At(new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(12f, 30f), new Vector2(200f, 56f));
        pay.Clicked.AddListener(levels.payCoinsForLevel);
        var cancel = MenuSkin.BigButton("CancelButton", bg, "Not now", primary: false, fontSize: 22);
        cancel.At(new Vector2(0.5f, 0f), new Vector2(1f, 0f), new Vector2(-12f, 30f), new Vector2(200f, 56f));
        cancel.Clicked.AddListener(() => SoundManager.ins?.playButtonClickSound());
        cancel.Clicked.AddListener(levels.hideCoinPayPanel);
    }
}
