/*
 * Builds the track menu scene in code: a camera, a canvas with a backdrop and heading, one card
 * per row of the Tracks table, and a screen-filling loading image. The TrackManager is created
 * before the cards because their button handlers capture it, and it receives the loading image at
 * the end of Build. A click then runs loadLevel with the scene name from that card's row, so a new
 * row in the table is enough to get a new card.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Game.Content.Level1;
using Game.Session;
using static Game.Content.Level1.UiPlacement;

namespace Game.Content.TrackMenu;

/// <summary>The track menu: a card per track; choosing one loads its level scene behind the loading image.</summary>
public static class TrackMenuScene
{
    public const string Name = "TrackMenu";

    /// <summary>The tracks on offer: the level scene each loads, its title and a line about it.</summary>
    public static readonly (string Scene, string Title, string Blurb)[] Tracks =
    [
        ("Level1", "Highway", "Four lanes through farmland. Dodge the wrecks, grab the coins, mind the dead."),
    ];

    public static void Build(World world)
    {
        var style = UiStyle.Default;
        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        var camera = cameraObject.AddComponent<Camera>();
        camera.Clear = CameraClear.SolidColour;
        camera.BackgroundColour = Colour.FromHex(0x0E131C);

        var canvas = UiFactory.CreateCanvas(world, "Canvas").SceneObject;
        var background = UiFactory.CreateImage("Background", canvas, Colour.FromHex(0x121826));
        background.Fill();
        var title = UiFactory.CreateText("Title", canvas, "CHOOSE A TRACK", 44, style.Text, bold: true);
        title.ShadowColour = new Colour(0f, 0f, 0f, 0.5f);
        title.At(Top, new Vector2(0.5f, 1f), new Vector2(0f, -48f), new Vector2(800f, 60f));

        var managers = world.CreateObject("TrackManager");
        var tracks = managers.AddComponent<TrackManager>();

        for (int i = 0; i < Tracks.Length; i++)
        {
            var (scene, name, blurb) = Tracks[i];
            var card = UiFactory.CreateImage(scene + "Card", canvas, style.Panel, 20f);
            card.OutlineWidth = 1.5f;
            card.OutlineColour = style.PanelOutline;
            // Centres the row of cards whatever their number: one card sits at x 0, two sit at
            // −220 and 220. The step of 440 leaves 40 between cards that are 400 wide.
            card.At(Centre, new Vector2(0.5f), new Vector2((i - (Tracks.Length - 1) * 0.5f) * 440f, -10f), new Vector2(400f, 320f));
            var strip = UiFactory.CreateImage("Picture", card.SceneObject, new Colour(0.3f, 0.5f, 0.27f), 14f);
            strip.At(Top, new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(368f, 110f));
            var road = UiFactory.CreateImage("Road", strip.SceneObject, new Colour(0.2f, 0.2f, 0.22f), 0f);
            road.At(Centre, new Vector2(0.5f), Vector2.Zero, new Vector2(368f, 36f));
            UiFactory.CreateText("Name", card.SceneObject, name, 34, style.Text, bold: true)
                .At(Top, new Vector2(0.5f, 1f), new Vector2(0f, -136f), new Vector2(360f, 44f));
            // The card is 320 high: the blurb runs from 182 to 242 below its top, and the button,
            // 56 high and 18 above the bottom edge, starts at 246. A taller blurb box needs a
            // taller card.
            UiFactory.CreateText("Blurb", card.SceneObject, blurb, 18, style.MutedText)
                .At(Top, new Vector2(0.5f, 1f), new Vector2(0f, -182f), new Vector2(360f, 60f));
            var play = UiFactory.CreateButton("PlayButton", card.SceneObject, "Drive", style, primary: true).Label(26);
            play.At(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(220f, 56f));
            // The handler captures scene, a fresh variable on each pass. Reading Tracks[i] inside
            // it instead would use the final value of i, one past the end of the table.
            play.Clicked.AddListener(() => tracks.loadLevel(scene));
        }

        var loading = UiFactory.CreateImage("LoadingImage", canvas, new Colour(0.04f, 0.05f, 0.08f, 0.96f));
        loading.Fill();
        UiFactory.CreateText("Text", loading.SceneObject, "Loading…", 40, style.Text, bold: true).Fill();
        tracks.loadingImage = loading.SceneObject;
    }
}
