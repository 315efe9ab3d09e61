using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Game.Ads;
using Game.Content.Data;
using Game.Content.Ui;
using Game.Menus;
using Game.Progression;
using static Game.Content.Ui.UiPlacement;

namespace Game.Content.Scenes;

/// <summary>The track menu: a card per track; choosing one loads its level scene behind the loading image.</summary>
public static class TrackMenuScene
{
    public const string Name = "TrackMenu";

    /// <summary>
    /// The tracks on offer, one per world: the world's first level, its name and a line about it. A track opens with
    /// its level in the stage menu, so the menu is a short cut, never a way round the stages.
    /// </summary>
    public static readonly (int Level, string Blurb)[] Tracks =
    [
        (1, "Four lanes along the sea.\nDodge the wrecks, mind the dead."),
        (1 + LevelTable.LevelsPerWorld, "Red rock walls and a low sun.\nThe traffic never slows for the view."),
        (1 + 2 * LevelTable.LevelsPerWorld, "Towers, lit windows, a long night.\nThe dead like the city best."),
    ];

    /// <summary>Level 1 is always open; the others as the stage menu has them.</summary>
    public static bool IsOpen(World world, int level) => level == 1 || LevelKeys.IsLevelUnlocked(world.Prefs, level);

    public static void Build(World world)
    {
        var style = UiStyle.Default;
        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        var camera = cameraObject.AddComponent<Camera>();
        camera.Clear = CameraClear.SolidColour;
        camera.BackgroundColour = Colour.FromHex(0x0E131C);

        var canvas = MenuSkin.Canvas(world);
        var background = UiFactory.CreateImage("Background", canvas, Colour.FromHex(0x121826));
        background.Fill();
        var title = UiFactory.CreateText("Title", canvas, "CHOOSE A TRACK", 44, style.Text, bold: true);
        title.ShadowColour = new Colour(0f, 0f, 0f, 0.5f);
        title.At(Top, new Vector2(0.5f, 1f), new Vector2(0f, -48f), new Vector2(800f, 60f));

        var managers = world.CreateObject("TrackManager");
        var tracks = managers.AddComponent<TrackManager>();
        managers.AddComponent<AdsManager_Admob>();
        var back = MenuSkin.BigButton("BackButton", canvas, "◀  Back", primary: false, fontSize: 20);
        back.At(TopLeft, new Vector2(0f, 1f), new Vector2(40f, -30f), new Vector2(130f, 46f));
        back.Clicked.AddListener(tracks.loadGameScreen);

        for (int i = 0; i < Tracks.Length; i++)
        {
            var (level, blurb) = Tracks[i];
            var plan = LevelTable.Of(level);
            var scene = plan.SceneName;
            bool open = IsOpen(world, level);
            var card = UiFactory.CreateImage(scene + "Card", canvas, style.Panel, 20f);
            card.OutlineWidth = 1.5f;
            card.OutlineColour = style.PanelOutline;
            card.At(Centre, new Vector2(0.5f), new Vector2((i - (Tracks.Length - 1) * 0.5f) * 400f, -10f), new Vector2(370f, 340f));
            // A picture of the world, drawn from its own road and scenery; headless, its sky over its ground with the road across.
            var strip = UiFactory.CreateImage("Picture", card.SceneObject, plan.Theme.SkyHorizon, 14f);
            strip.At(Top, new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(338f, 110f));
            var ground = UiFactory.CreateImage("Ground", strip.SceneObject, plan.Theme.Ground, 0f);
            ground.At(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(338f, 50f));
            var road = UiFactory.CreateImage("Road", strip.SceneObject, plan.Theme.Asphalt, 0f);
            road.At(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(338f, 22f));
            var picture = strip.SceneObject.AddComponent<TrackPicture>();
            picture.Theme = plan.Theme;
            picture.StandIn = [ground.SceneObject, road.SceneObject];
            UiFactory.CreateText("Name", card.SceneObject, plan.Theme.DisplayName, 30, style.Text, bold: true)
                .At(Top, new Vector2(0.5f, 1f), new Vector2(0f, -136f), new Vector2(340f, 44f));
            UiFactory.CreateText("Blurb", card.SceneObject, open ? blurb : $"Opens with stage {level}.", 18, style.MutedText)
                .At(Top, new Vector2(0.5f, 1f), new Vector2(0f, -182f), new Vector2(330f, 70f));
            var play = UiFactory.CreateButton("PlayButton", card.SceneObject, open ? "Drive" : "Locked", style, primary: open).Label(26);
            play.At(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(220f, 56f));
            play.Interactable = open;
            play.Clicked.AddListener(() => tracks.loadLevel(scene));
        }

        var loading = UiFactory.CreateImage("LoadingImage", canvas, new Colour(0.04f, 0.05f, 0.08f, 0.96f));
        loading.Fill();
        UiFactory.CreateText("Text", loading.SceneObject, "Loading…", 40, style.Text, bold: true).Fill();
        tracks.loadingImage = loading.SceneObject;
    }
}
