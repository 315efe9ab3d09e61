/*
 * Builds the hub menu once, as a tree of objects with listeners attached. Build creates the
 * backdrop and managers first, because the buttons are wired to the GameScreenManager made there,
 * then lays out the canvas from back to front. The Cards table drives the three large buttons, and
 * its names link the table, Bind and Icon. Smaller helpers add the sound switches, the lives panel
 * and the friends window, and hand their controls to the components that run them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Game.Ads;
using Game.Audio;
using Game.Content.Sounds;
using Game.Content.Ui;
using Game.Garage;
using Game.Menus;
using Game.Online;
using Game.Progression;
using static Game.Content.Ui.UiPlacement;

namespace Game.Content.Scenes;

/// <summary>
/// The hub every back path returns to: three big cards (garage, stages, tracks), the wallet, and the music and
/// sound switches, over the menu's dusk backdrop with the player's own car on the turntable.
/// </summary>
public static class GameScreenScene
{
    public const string Name = "GameScreen";

    /// <summary>
    /// Name is more than a label: Build binds clicks by it and Icon picks the drawing by it, so
    /// rename in all three places. Primary selects the larger font and the accent text colours.
    /// </summary>
    private static readonly (string Name, string Title, string Blurb, bool Primary)[] Cards =
    [
        ("GarageButton", "Garage", "Buy, tune and paint", false),
        ("TrackMenuButton", "Drive", "Pick a track and go", true),
        ("LevelMenuButton", "Stages", "30 stages to beat", false),
    ];

    public static void Build(World world)
    {
        MenuBackdrop.Build(world, carAtRight: false, playersCar: true);
        Sounds.SceneSounds.BuildMenu(world, Name);
        var managers = world.CreateObject("MenuManagers");
        var hub = managers.AddComponent<GameScreenManager>();
        managers.AddComponent<AdsManager_Admob>();
        managers.AddComponent<TimeManager>();

        var style = MenuSkin.Style;
        var canvas = MenuSkin.Canvas(world);
        MenuSkin.TopShade(canvas, 110f);
        MenuSkin.Heading(canvas, "Where to?", "Your car is warmed up and waiting.", new Vector2(64f, -26f));
        MenuSkin.CoinBadge("CoinInfo", canvas, "COINS", GarageKeys.Coins.Read(world.Prefs));

        var back = MenuSkin.BigButton("BackButton", canvas, "◀  Menu", primary: false, fontSize: 20);
        back.At(TopRight, new Vector2(1f, 1f), new Vector2(-296f, -24f), new Vector2(130f, 46f));
        back.Clicked.AddListener(hub.LoadMainMenu);

        const float CardWidth = 300f, CardHeight = 190f, Gap = 28f;
        for (int i = 0; i < Cards.Length; i++)
        {
            var (name, title, blurb, primary) = Cards[i];
            // Centres the row for exactly three cards: the step is 328, giving -328, 0 and 328. A
            // fourth card needs a different offset than 1.
            float x = (i - 1) * (CardWidth + Gap);
            var card = MenuSkin.BigButton(name, canvas, title, primary, fontSize: primary ? 34 : 30);
            card.At(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(x, 36f), new Vector2(CardWidth, CardHeight));
            // The title is fetched before the blurb is added, so the search cannot return the
            // blurb. The inset of 96 clears the icon, which ends 22 + 70 = 92 below the card's
            // top.
            card.GetComponentInChildren<Text>()!.Rect().Stretch(12f, 40f, 12f, 96f);
            var caption = UiFactory.CreateText("Blurb", card.SceneObject, blurb, 18, primary ? style.AccentText : style.MutedText);
            caption.Fill(12f, 18f, 12f, 140f);
            Icon(name, card.SceneObject, primary ? style.AccentText : style.Accent);
        }
        // Binding comes after the loop because the cards are looked up by name on the canvas and
        // must already exist.
        Bind(canvas, "GarageButton", hub.LoadGarage);
        Bind(canvas, "TrackMenuButton", hub.LoadTrackMenu);
        Bind(canvas, "LevelMenuButton", hub.LoadLevelMenu);

        BuildSoundSwitches(canvas, world);
        BuildLivesPanel(canvas);
        // Both buttons before both windows, so an open window's shade covers every button.
        var friends = FriendsPanelUi.OpenButton(canvas);
        var settings = MenuSkin.BigButton("SettingsButton", canvas, "Settings", primary: false, fontSize: 22);
        settings.At(TopRight, new Vector2(1f, 1f), new Vector2(-28f, -362f), new Vector2(250f, 50f));
        hub.Friends = BuildFriends(world, canvas, friends);
        var screen = SettingsScreenUi.Build(canvas, style);
        // The sound manager is looked up at the moment of the click, and a missing one just means
        // silence. The window opens either way through the second listener.
        settings.Clicked.AddListener(() => SoundManager.ins?.playButtonClickSound());
        settings.Clicked.AddListener(screen.Open);
        // Created last so that it lies over the buttons and windows built before it.
        hub.LoadingImage = MenuSkin.LoadingImage(canvas);
    }

    /// <summary>The social login and the friends' leaderboard: its manager on an object of its own, which outlives the hub.</summary>
    private static FriendsPanel BuildFriends(World world, SceneObject canvas, Button open)
    {
        // The fields below are filled in before FriendsPanelUi.Build receives the component, so
        // the panel is built against a configured one.
        var functions = world.CreateObject("FacebookAndPlayFab").AddComponent<FacebookAndPlayFabFunctions>();
        functions.gameTitleId = "CarGame";
        functions.nameLeaderboard = HighScore.StatisticName;
        // The pattern rejects both null and an empty string, so the social page is used whenever
        // there is no store page.
        functions.linkGame = GameLinks.StorePageOf(world) is { Length: > 0 } store ? store : GameLinks.SocialPageOf(world);
        functions.gameTitle = "Car Game";
        functions.message = "How far can you drive? Beat my longest run.";
        var friends = FriendsPanelUi.Build(world, canvas, functions);
        open.Clicked.AddListener(friends.Open);
        return friends;
    }

    /// <summary>
    /// Attaches a click action to a button found by name. A name that isn't on the canvas fails
    /// while the scene is being built, not later at the click.
    /// </summary>
    private static void Bind(SceneObject canvas, string name, Action action) =>
        canvas.Transform.Find(name)!.SceneObject.GetComponent<Button>()!.Clicked.AddListener(action);

    /// <summary>Music and sound switches in a small panel under the wallet, bound to the settings window.</summary>
    private static void BuildSoundSwitches(SceneObject canvas, World world)
    {
        var panel = MenuSkin.Panel("SoundPanel", canvas, TopRight, new Vector2(1f, 1f), new Vector2(-28f, -88f), new Vector2(250f, 100f), 0.9f);
        var window = panel.AddComponent<SettingsWindow>();
        // A stored 1 means on and any other value means off. The switches are created in this
        // state before any listener is attached, so building the menu neither runs a handler nor
        // plays a click.
        bool musicOn = AudioKeys.BackgroundMusic.Read(world.Prefs) == 1;
        bool soundOn = AudioKeys.SoundEffects.Read(world.Prefs) == 1;
        var music = UiFactory.CreateSwitch("MusicToggle", panel, "♪  Music", musicOn, MenuSkin.Style);
        music.At(TopLeft, new Vector2(0f, 1f), new Vector2(20f, -8f), new Vector2(214f, 44f));
        var sound = UiFactory.CreateSwitch("SoundToggle", panel, "Sound effects", soundOn, MenuSkin.Style);
        sound.At(TopLeft, new Vector2(0f, 1f), new Vector2(20f, -52f), new Vector2(214f, 44f));
        window.bgmToggle = music;
        window.seToggle = sound;
        // The new value is ignored because the window holds the switch itself. Its handler runs
        // before the click sound, so the change has been dealt with by the time the sound is
        // requested.
        music.ValueChanged.AddListener(_ => { window.OnToggleBackgroundMusic(); SoundManager.ins?.playButtonClickSound(); });
        sound.ValueChanged.AddListener(_ => { window.OnToggleSoundEffects(); SoundManager.ins?.playButtonClickSound(); });
    }

    /// <summary>The lives and the countdown to the next one, under the sound switches.</summary>
    private static void BuildLivesPanel(SceneObject canvas)
    {
        // The sound panel starts 88 down and is 100 high, so it ends at 188; starting at 200
        // leaves a gap of 12. Shift this panel if that one grows.
        var panel = MenuSkin.Panel("LivesPanel", canvas, TopRight, new Vector2(1f, 1f), new Vector2(-28f, -200f), new Vector2(250f, 78f), 0.9f);
        // The full number of lives and an empty timer are starting texts, shown until LivesDisplay
        // writes to the two elements it is given below.
        var lives = UiFactory.CreateText("LivesText", panel, LivesDisplay.LivesLine(Lives.Maximum), 22, MenuSkin.Style.Text, TextAlignment.MiddleLeft, bold: true);
        lives.At(TopLeft, new Vector2(0f, 1f), new Vector2(20f, -8f), new Vector2(214f, 32f));
        var timer = UiFactory.CreateText("LifeTimerText", panel, "", 18, MenuSkin.Style.MutedText, TextAlignment.MiddleLeft);
        timer.At(TopLeft, new Vector2(0f, 1f), new Vector2(20f, -42f), new Vector2(214f, 28f));
        var display = panel.AddComponent<LivesDisplay>();
        display.LivesText = lives;
        display.TimerText = timer;
    }

    /// <summary>Each card's icon, drawn from rounded shapes: a car, a road, a star.</summary>
    private static void Icon(string card, SceneObject parent, Colour color)
    {
        var box = UiFactory.CreateElement("Icon", parent);
        box.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(120f, 70f));
        var b = box.SceneObject;
        // Adds one rounded shape, positioned from the icon's centre. It ignores the pointer, so a
        // click on the icon reaches the card beneath.
        Image Shape(string name, Vector2 at, Vector2 size, float radius, Colour c)
        {
            var shape = UiFactory.CreateImage(name, b, c, radius);
            shape.RaycastTarget = false;
            shape.At(Centre, at, size);
            return shape;
        }
        // The stages card has no case of its own and gets the star from the default, as would any
        // new card name.
        switch (card)
        {
            case "GarageButton":
                Shape("Cabin", new Vector2(-4f, 14f), new Vector2(58f, 26f), 11f, color);
                Shape("Body", new Vector2(0f, -4f), new Vector2(104f, 28f), 12f, color);
                // Wheels are added after the body so they cover its lower edge. The fill is the
                // panel colour and the outline the icon's, which makes them read as rings.
                foreach (float x in new[] { -30f, 30f })
                {
                    var wheel = Shape("Wheel", new Vector2(x, -18f), new Vector2(26f, 26f), 13f, MenuSkin.Style.Panel);
                    wheel.OutlineWidth = 5f;
                    wheel.OutlineColour = color;
                }
                break;
            case "TrackMenuButton":
                Shape("Road", Vector2.Zero, new Vector2(56f, 70f), 8f, color.WithAlpha(0.9f));
                // Dashes sit at -24, 0 and 24. Each is 14 high, so they span -31 to 31 and stay
                // within the road's 70.
                for (int i = -1; i <= 1; i++) Shape("Dash", new Vector2(0f, i * 24f), new Vector2(6f, 14f), 3f, MenuSkin.Style.Accent);
                break;
            default:
                var star = UiFactory.CreateText("Star", b, "★", 64, color);
                star.Fill();
                break;
        }
    }
}
