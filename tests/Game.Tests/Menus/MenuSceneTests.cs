/*
 * Checks what the menu scenes show, store and lead to, with each scene built headless by
 * MenuFixture. A test seeds preferences or adds world systems before the scene loads, then taps
 * elements through the pointer, steps frames and reads the canvas, the preference store, the
 * platform services or the current scene name. A tap runs three frames itself, and a scene change
 * it asks for is checked after at least one frame more. The hub's car is checked through its scene
 * objects and materials, against the keys the test wrote.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Game.Audio;
using Game.Content.Data;
using Game.Content.Models;
using Game.Content.Scenes;
using Game.Garage;
using Game.Menus;

namespace Game.Tests.Menus;

[Collection(SingletonCollection.Name)]
public class MenuSceneTests
{
    [Theory]
    [InlineData("MainMenu")]
    [InlineData("GameScreen")]
    [InlineData("LevelMenu")]
    public void Each_menu_loads_headless_without_an_error_line(string scene)
    {
        using var menu = MenuFixture.Create(scene);
        // Half a second at 1/60 s a frame, so errors logged by the first updates are caught as
        // well as those logged while the scene is built.
        menu.Step(30);
        Assert.Equal(scene, menu.World.Scenes.CurrentName);
        Assert.Empty(menu.Errors);
        // The main menu keeps its loading image under Panel, the other menus directly under the
        // canvas. It must stay hidden until a button starts a load.
        Assert.False(menu.World.Find("Canvas")!.Transform.Find(scene == "MainMenu" ? "Panel/LoadingImage" : "LoadingImage")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_main_menu_shows_the_games_version_without_the_commit()
    {
        using var menu = MenuFixture.Create(MainMenuScene.Name);
        Assert.Equal("v" + GameVersion.Number, menu.TextAt("Panel/Version"));
        // The pattern is anchored at both ends and allows three numbers only: "1.2.3" passes,
        // while "1.2.3+abc" fails.
        Assert.Matches(@"^\d+\.\d+\.\d+$", GameVersion.Number);
    }

    [Fact]
    public void The_game_opens_on_the_main_menu() => Assert.Equal("MainMenu", GameScenes.StartScene);

    [Theory]
    [InlineData("Panel/PlayButton", "GameScreen")]
    [InlineData("Panel/LevelMenuButton", "LevelMenu")]
    public void The_main_menu_buttons_lead_to_the_hub_and_the_stage_menu(string button, string scene)
    {
        using var menu = MenuFixture.Create(MainMenuScene.Name);
        menu.Tap(button);
        // The tap's last frame leaves the old scene in place with its loading image up, which is
        // why both elements can still be read here. The next single step brings the new scene.
        Assert.True(menu.Ui("Panel/LoadingImage").ActiveSelf);
        Assert.False(menu.Ui("Panel/PlayButton").ActiveSelf);
        menu.Step(1);
        Assert.Equal(scene, menu.World.Scenes.CurrentName);
        Assert.Empty(menu.Errors);
    }

    [Fact]
    public void The_main_menu_keeps_the_screen_awake_and_its_back_key_quits()
    {
        using var menu = MenuFixture.Create(MainMenuScene.Name);
        Assert.Equal(PlatformServices.NeverSleep, menu.World.Platform.SleepTimeout);
        Assert.False(menu.World.QuitRequested);
        menu.PressBack();
        Assert.True(menu.World.QuitRequested);
    }

    [Fact]
    public void The_social_button_opens_the_page_the_build_sets()
    {
        // The links go in through the systems callback, which runs before the scene loads, so they
        // are already in the world when the menu is built.
        using var menu = MenuFixture.Create(MainMenuScene.Name, systems: w => w.AddSystem(new GameLinks(socialPage: "https://example.org/our-page")));
        Assert.True(menu.Ui("Panel/" + MainMenuManager.FollowUsButton).ActiveInHierarchy);
        menu.Tap("Panel/" + MainMenuManager.FollowUsButton);
        Assert.Equal(["https://example.org/our-page"], menu.World.Platform.OpenedUrls);
    }

    [Fact]
    public void Without_a_social_page_the_main_menu_offers_none()
    {
        // Sets only the store page, which shows that a link of another kind does not bring the
        // social button up.
        using var menu = MenuFixture.Create(MainMenuScene.Name, systems: w => w.AddSystem(new GameLinks(storePage: "https://example.org/store")));
        Assert.False(menu.Ui("Panel/" + MainMenuManager.FollowUsButton).ActiveSelf);
        // A hidden button cannot be tapped, so the handler is called directly: even then it must
        // open nothing.
        MainMenuManager.ins!.loadFacebookPage();
        Assert.Empty(menu.World.Platform.OpenedUrls);
    }

    [Theory]
    [InlineData("GarageButton", "'Garage'")]
    [InlineData("TrackMenuButton", "'TrackMenu'")]
    [InlineData("LevelMenuButton", "'LevelMenu'")]
    public void A_hub_card_whose_scene_is_missing_logs_it_and_gives_the_hub_back(string card, string scene)
    {
        // A game of the hub alone: none of the cards' scenes exist.
        var hubOnly = new SceneRegistry().Add(GameScreenScene.Name, GameScreenScene.Build);
        // With this registry the load fails during the tap itself, so the error is logged and the
        // loading image hidden again without a further step.
        using var menu = MenuFixture.Create(GameScreenScene.Name, registry: hubOnly);
        menu.Tap(card);
        Assert.Contains(menu.Errors, e => e.Contains(scene));
        Assert.False(menu.Ui("LoadingImage").ActiveSelf);
        // Gives a wrongly queued load the frame it would need to replace the hub.
        menu.Step(1);
        Assert.Equal(GameScreenScene.Name, menu.World.Scenes.CurrentName);
    }

    [Theory]
    [InlineData("GarageButton", "Garage")]
    [InlineData("LevelMenuButton", "LevelMenu")]
    [InlineData("BackButton", "MainMenu")]
    public void Hub_buttons_lead_to_the_garage_the_stage_menu_and_back_to_the_main_menu(string button, string scene)
    {
        using var menu = MenuFixture.Create(GameScreenScene.Name);
        menu.Tap(button);
        menu.Step(1);
        Assert.Equal(scene, menu.World.Scenes.CurrentName);
    }

    // The store's selection and purchases, and the car the hub shows on its turntable.
    [Theory]
    [InlineData(null, "", "Hatchback")]                 // a fresh install: the first car, which every player owns
    [InlineData(3, "Pickup", "Pickup")]
    [InlineData(1, "Coupe,Muscle", "Coupe")]
    [InlineData(2, "", "Hatchback")]                    // a selection the player does not own never shows
    [InlineData(9, "Supercar", "Hatchback")]            // nor one past the car list
    public void The_hub_shows_the_players_selected_car(int? selected, string owned, string shown)
    {
        using var menu = MenuFixture.Create(GameScreenScene.Name, p =>
        {
            // A null selection writes no key at all, so that row tests a store without the key,
            // not one that holds 0.
            if (selected is int index) GarageKeys.SelectedCarIndex.Write(p, index);
            // Empty entries are dropped, so "" buys nothing where a plain split would give one car
            // with an empty name. "Coupe,Muscle" writes two purchase keys.
            foreach (var car in owned.Split(',', StringSplitOptions.RemoveEmptyEntries)) CarKeys.Purchased.Write(p, car, 1);
        });
        var spinner = menu.World.Find("Backdrop/Turntable/Spinner")!;
        // Compares the whole list of children, so a second car left on the spinner fails as surely
        // as a wrong one.
        Assert.Equal([shown], spinner.Transform.Children.Select(c => c.SceneObject.Name));
        var paint = ShownCar(menu).Transform.Find("Body")!.SceneObject.GetComponent<MeshRenderer>()!.Materials[CarModel.PaintSlot];
        // Never painted in the garage: the car's own colour.
        Assert.Equal(CarCatalogue.Shipped.Single(c => c.Id == shown).Paint, paint.GetColour(Material.ColourProperty));
        Assert.False(menu.Prefs.HasKey(shown + "_RimIndex"), "the hub only reads the car's keys");
    }

    [Fact]
    public void The_hub_car_wears_the_paint_and_rims_the_garage_saved()
    {
        var purple = new Colour(0.6f, 0.1f, 0.8f);
        var gold = new Colour(1f, 0.8f, 0.1f);
        // Paint is stored per car, but a rim colour is stored per car and per design. The 4 in
        // RimIndex and the 4 in each RimColor key must therefore agree, or the gold would belong
        // to rims the car is not wearing.
        using var menu = MenuFixture.Create(GameScreenScene.Name, p =>
        {
            CarKeys.Purchased.Write(p, "Pickup", 1);
            GarageKeys.SelectedCarIndex.Write(p, 3);
            CarKeys.BodyColorR.Write(p, "Pickup", purple.R);
            CarKeys.BodyColorG.Write(p, "Pickup", purple.G);
            CarKeys.BodyColorB.Write(p, "Pickup", purple.B);
            CarKeys.BodyColorMetallic.Write(p, "Pickup", 0.8f);
            CarKeys.RimIndex.Write(p, "Pickup", 4);
            CarKeys.RimColor('R', 4).Write(p, "Pickup", gold.R);
            CarKeys.RimColor('G', 4).Write(p, "Pickup", gold.G);
            CarKeys.RimColor('B', 4).Write(p, "Pickup", gold.B);
        });
        var car = ShownCar(menu);
        var body = car.Transform.Find("Body")!.SceneObject.GetComponent<MeshRenderer>()!.Materials[CarModel.PaintSlot];
        Assert.Equal(purple, body.GetColour(Material.ColourProperty));
        Assert.Equal(0.8f, body.GetFloat(Material.MetallicProperty));
        // The chosen rim set is expected as the first child of WheelGroup, and its name is checked
        // against design 4 before its colour is read.
        var rims = car.Transform.Find("WheelGroup")!.GetChild(0).SceneObject;
        Assert.Equal(RimLibrary.RootName(RimLibrary.Designs[4]), rims.Name);
        var wheels = rims.GetComponentsInChildren<MeshRenderer>().Where(r => r.SceneObject.Name == "Wheel").ToArray();
        // Checked before the colours because Assert.All passes on an empty array, so a renamed
        // wheel object would otherwise go unnoticed.
        Assert.Equal(4, wheels.Length);
        Assert.All(wheels, w => Assert.Equal(gold, w.Materials[Game.Content.Models.RimSet.RimMaterialIndex].GetColour(Material.ColourProperty)));
    }

    /// <summary>
    /// Takes the spinner's first child, so it relies on the hub placing the car there while the
    /// scene loads.
    /// </summary>
    private static SceneObject ShownCar(MenuFixture menu) => menu.World.Find("Backdrop/Turntable/Spinner")!.Transform.GetChild(0).SceneObject;

    [Fact]
    public void The_hub_back_key_returns_to_the_main_menu()
    {
        using var menu = MenuFixture.Create(GameScreenScene.Name);
        // PressBack steps one frame with the key down and none after letting go, so the step that
        // follows is the one that completes the scene change.
        menu.PressBack();
        menu.Step(1);
        Assert.Equal(MainMenuScene.Name, menu.World.Scenes.CurrentName);
    }

    [Fact]
    public void The_hub_switches_turn_music_and_effects_off_and_the_menus_remember()
    {
        using var menu = MenuFixture.Create(GameScreenScene.Name);
        // Keeps the source for the checks within this scene only. After the change of scene the
        // test asks ins again and does not trust this reference.
        var music = BackgroundMusic.ins!.GetComponent<AudioSource>()!;
        Assert.True(music.IsPlaying);
        menu.Tap("SoundPanel/MusicToggle");
        menu.Tap("SoundPanel/SoundToggle");
        Assert.False(music.IsPlaying);
        Assert.False(SoundManager.ins!.soundEffectsEnabled());
        // The default of -1 tells a saved 0 from a key that was never written.
        Assert.Equal(0, menu.Prefs.GetInt("BackgroundMusic", -1));
        Assert.Equal(0, menu.Prefs.GetInt("SoundEffects", -1));

        // The next menu starts silent and shows both switches off.
        menu.Tap("BackButton");
        menu.Step(2);
        Assert.False(BackgroundMusic.ins!.GetComponent<AudioSource>()!.IsPlaying);
        // Loads the hub anew, so the switches must take their off state from the saved keys and
        // not from the toggles tapped earlier.
        menu.World.Scenes.Load(GameScreenScene.Name);
        menu.Step(2);
        Assert.False(menu.Ui("SoundPanel/MusicToggle").GetComponent<Engine.UI.Toggle>()!.IsOn);
        Assert.False(menu.Ui("SoundPanel/SoundToggle").GetComponent<Engine.UI.Toggle>()!.IsOn);
    }
}
