using Engine.Core;
using Engine.Input;

namespace Game.Menus;

/// <summary>The main menu: play (the hub "GameScreen"), the stage menu, and the game's page on the social network.</summary>
public sealed class MainMenuManager : Behaviour
{
    /// <summary>The page as the social network's app opens it on Android.</summary>
    public string facebookPageLink = "fb://page/cargame";

    /// <summary>The same page in the profile form the app expects on iPhone and macOS.</summary>
    public string facebookProfileLink = "fb://profile/cargame";

    /// <summary>On a desktop there is no app: the page opens in the browser.</summary>
    public string facebookWebLink = "https://www.facebook.com/cargame";

    public static MainMenuManager? ins;
    private SceneObject? loadingImage;
    private SceneObject? playButton;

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
        playButton = World.Find("Canvas/Panel/PlayButton");
        loadingImage?.SetActive(false);
    }

    protected override void OnFrameStep()
    {
        if (World.GetSystem<InputSystem>()?.BackPressed == true) World.Quit();
    }

    public void loadLevelMenu() => ShowLoadingAndLoad("LevelMenu");

    public void loadGameScreen() => ShowLoadingAndLoad("GameScreen");

    public void loadFacebookPage()
    {
        string? link = World.Platform.Kind switch
        {
            "Android" => facebookPageLink,
            "iPhone" or "macOS" => facebookProfileLink,
            "Desktop" => facebookWebLink,
            _ => null,
        };
        if (!string.IsNullOrEmpty(link)) World.Platform.OpenUrl(World, link);
    }

    private void ShowLoadingAndLoad(string scene)
    {
        loadingImage?.SetActive(true);
        playButton?.SetActive(false);
        if (World.Scenes.Load(scene)) return;
        // The scene is missing: give the menu back rather than leave the player behind the loading image.
        loadingImage?.SetActive(false);
        playButton?.SetActive(true);
    }
}
