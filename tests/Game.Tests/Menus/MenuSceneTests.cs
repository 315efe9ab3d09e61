using Engine.Audio;
using Engine.Core;
using Game.Audio;
using Game.Content.Scenes;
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
        menu.Step(30);
        Assert.Equal(scene, menu.World.Scenes.CurrentName);
        Assert.Empty(menu.Errors);
        Assert.False(menu.World.Find("Canvas")!.Transform.Find(scene == "MainMenu" ? "Panel/LoadingImage" : "LoadingImage")!.SceneObject.ActiveSelf);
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
        using var menu = MenuFixture.Create(MainMenuScene.Name, systems: w => w.AddSystem(new GameLinks(socialPage: "https://example.org/our-page")));
        Assert.True(menu.Ui("Panel/FacebookButton").ActiveInHierarchy);
        menu.Tap("Panel/FacebookButton");
        Assert.Equal(["https://example.org/our-page"], menu.World.Platform.OpenedUrls);
    }

    [Fact]
    public void Without_a_social_page_the_main_menu_offers_none()
    {
        using var menu = MenuFixture.Create(MainMenuScene.Name, systems: w => w.AddSystem(new GameLinks(storePage: "https://example.org/store")));
        Assert.False(menu.Ui("Panel/FacebookButton").ActiveSelf);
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
        using var menu = MenuFixture.Create(GameScreenScene.Name, registry: hubOnly);
        menu.Tap(card);
        Assert.Contains(menu.Errors, e => e.Contains(scene));
        Assert.False(menu.Ui("LoadingImage").ActiveSelf);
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

    [Fact]
    public void The_hub_back_key_returns_to_the_main_menu()
    {
        using var menu = MenuFixture.Create(GameScreenScene.Name);
        menu.PressBack();
        menu.Step(1);
        Assert.Equal(MainMenuScene.Name, menu.World.Scenes.CurrentName);
    }

    [Fact]
    public void The_hub_switches_turn_music_and_effects_off_and_the_menus_remember()
    {
        using var menu = MenuFixture.Create(GameScreenScene.Name);
        var music = BackgroundMusic.ins!.GetComponent<AudioSource>()!;
        Assert.True(music.IsPlaying);
        menu.Tap("SoundPanel/MusicToggle");
        menu.Tap("SoundPanel/SoundToggle");
        Assert.False(music.IsPlaying);
        Assert.False(SoundManager.ins!.soundEffectsEnabled());
        Assert.Equal(0, menu.Prefs.GetInt("BackgroundMusic", -1));
        Assert.Equal(0, menu.Prefs.GetInt("SoundEffects", -1));

        // The next menu starts silent and shows both switches off.
        menu.Tap("BackButton");
        menu.Step(2);
        Assert.False(BackgroundMusic.ins!.GetComponent<AudioSource>()!.IsPlaying);
        menu.World.Scenes.Load(GameScreenScene.Name);
        menu.Step(2);
        Assert.False(menu.Ui("SoundPanel/MusicToggle").GetComponent<Engine.UI.Toggle>()!.IsOn);
        Assert.False(menu.Ui("SoundPanel/SoundToggle").GetComponent<Engine.UI.Toggle>()!.IsOn);
    }
}
