using Engine.Core;
using Engine.Input;

namespace Game.Menus;

/// <summary>
/// The main menu: play (the hub "GameScreen"), the stage menu, and the game's page on the social network, offered only
/// when the build sets that page (<see cref="GameLinks"/>).
/// </summary>
public sealed class MainMenuManager : Behaviour
{
    /// <summary>The button to the game's page on the social network, under "Canvas" / "Panel".</summary>
    public const string FollowUsButton = "FollowUsButton";

    public static MainMenuManager? ins;
    private SceneObject? loadingImage;
    private SceneObject? _playButton;

    protected override void OnCreate()
    {
        World.Platform.SleepTimeout = PlatformServices.NeverSleep;
        ins = this;
    }

    protected override void OnRemove()
    {
        if (ins == this) ins = null;
    }

    protected override void OnStart()
    {
        loadingImage = World.Find("Canvas/Panel/LoadingImage");
        _playButton = World.Find("Canvas/Panel/PlayButton");
        loadingImage?.SetActive(false);
        World.Find("Canvas/Panel/" + FollowUsButton)?.SetActive(GameLinks.SocialPageOf(World).Length > 0);
    }

    protected override void OnFrameStep()
    {
        if (World.GetSystem<InputSystem>()?.BackPressed == true) World.Quit();
    }

    public void loadLevelMenu() => ShowLoadingAndLoad("LevelMenu");

    public void loadGameScreen() => ShowLoadingAndLoad("GameScreen");

    public void loadFacebookPage()
    {
        var page = GameLinks.SocialPageOf(World);
        if (page.Length > 0) World.Platform.OpenUrl(World, page);
    }

    private void ShowLoadingAndLoad(string scene)
    {
        loadingImage?.SetActive(true);
        _playButton?.SetActive(false);
        if (World.Scenes.Load(scene)) return;
        // The scene is missing: give the menu back rather than leave the player behind the loading image.
        loadingImage?.SetActive(false);
        _playButton?.SetActive(true);
    }
}
