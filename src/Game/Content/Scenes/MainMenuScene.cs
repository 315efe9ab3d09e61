/*
 * Lays out the title screen over the shared menu backdrop and connects its three buttons to one
 * MainMenuManager. Build runs straight down: backdrop and menu sounds, then the managers, then the
 * canvas with its texts and buttons. The manager has to come before the buttons, since their
 * listeners bind to its methods.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Game.Ads;
using Game.Audio;
using Game.Content.Sounds;
using Game.Content.Ui;
using Game.Menus;
using static Game.Content.Ui.UiPlacement;

namespace Game.Content.Scenes;

/// <summary>
/// The first screen: the game's name over a dusk highway with the car turning on its platform, a big play button
/// (to the hub), the stage menu, and the game's page on the social network.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    public static void Build(World world)
    {
        // The defaults apply: the red show car, seen to the right of the menu column.
        MenuBackdrop.Build(world);
        Sounds.SceneSounds.BuildMenu(world, Name);
        var managers = world.CreateObject("MenuManagers");
        var menu = managers.AddComponent<MainMenuManager>();
        managers.AddComponent<AdsManager_Admob>();

        var style = MenuSkin.Style;
        var canvas = MenuSkin.Canvas(world);
        MenuSkin.SideShade(canvas, 520f);
        var panel = UiFactory.CreateElement("Panel", canvas);
        panel.Stretch();
        // Parent of the texts, buttons and loading image; it fills the canvas, so their corner
        // anchors are the screen's corners.
        var p = panel.SceneObject;

        var name = UiFactory.CreateText("GameName", p, "CAR GAME", 76, style.Text, TextAlignment.MiddleLeft, bold: true);
        name.ShadowColour = new Colour(0f, 0f, 0f, 0.6f);
        name.ShadowOffset = new Vector2(3f, -3f);
        name.At(TopLeft, new Vector2(0f, 1f), new Vector2(64f, -86f), new Vector2(520f, 90f));
        var tagline = UiFactory.CreateText("Tagline", p, "ENDLESS HIGHWAY", 24, style.Accent, TextAlignment.MiddleLeft, bold: true);
        tagline.At(TopLeft, new Vector2(0f, 1f), new Vector2(68f, -176f), new Vector2(440f, 30f));
        var pitch = UiFactory.CreateText("Pitch", p, "Drive far, grab the coins, mind the zombies.", 19, style.MutedText, TextAlignment.MiddleLeft);
        pitch.At(TopLeft, new Vector2(0f, 1f), new Vector2(68f, -210f), new Vector2(440f, 28f));

        var play = MenuSkin.BigButton("PlayButton", p, "▶  PLAY", primary: true, fontSize: 32);
        play.At(TopLeft, new Vector2(0f, 1f), new Vector2(64f, -292f), new Vector2(380f, 84f));
        play.Clicked.AddListener(menu.loadGameScreen);

        var stages = MenuSkin.BigButton("LevelMenuButton", p, "★  STAGES", primary: false, fontSize: 26);
        // Tops are measured down from the panel's top. Play ends at 292 + 84 = 376 and this starts
        // at 396; it ends at 460 and the next starts at 480. Changing a height means moving the
        // buttons below to keep the gap of 20.
        stages.At(TopLeft, new Vector2(0f, 1f), new Vector2(64f, -396f), new Vector2(380f, 64f));
        stages.Clicked.AddListener(menu.loadLevelMenu);

        // The game's page on the social network, under the game's own icon (never the network's logo); shown only
        // while the build sets that page.
        var social = MenuSkin.BigButton(MainMenuManager.FollowUsButton, p, "Follow us", primary: false, fontSize: 21);
        social.At(TopLeft, new Vector2(0f, 1f), new Vector2(64f, -480f), new Vector2(380f, 56f));
        // The icon covers 14 to 52 from the left edge, so the label starts at 56 to stay clear of
        // it.
        social.GetComponentInChildren<Text>()!.Rect().Stretch(56f, 4f, 8f, 4f);
        MenuSkin.GameIcon("GameIcon", social.SceneObject, 38f).Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(38f, 38f));
        social.Clicked.AddListener(menu.loadFacebookPage);

        var hint = UiFactory.CreateText("QuitHint", p, "Esc  quit", 16, style.MutedText.WithAlpha(0.8f), TextAlignment.MiddleLeft);
        hint.At(BottomLeft, new Vector2(0f, 0f), new Vector2(68f, 26f), new Vector2(300f, 24f));
        var version = UiFactory.CreateText("Version", p, "v" + GameVersion.Number, 16, style.MutedText.WithAlpha(0.8f), TextAlignment.MiddleRight);
        version.At(BottomRight, new Vector2(1f, 0f), new Vector2(-32f, 26f), new Vector2(200f, 24f));

        // Adds the click sound beside each button's own action. The manager is looked up at the
        // click, not now, and a missing one means no sound.
        foreach (var button in new[] { play, stages, social }) button.Clicked.AddListener(() => SoundManager.ins?.playButtonClickSound());
        MenuSkin.LoadingImage(p);
    }
}
