using Engine.Core;
using Engine.Input;
using Game.Audio;
using Game.Settings;

namespace Game.Menus;

/// <summary>The hub between the menus and the runs: the garage, the stage menu and the track menu; back returns to the main menu.</summary>
public sealed class GameScreenManager : Behaviour
{
    public SceneObject? LoadingImage;
    public static GameScreenManager? Instance;

    protected override void OnCreate() => Instance = this;

    protected override void OnRemove()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnStart() => LoadingImage?.SetActive(false);

    protected override void OnFrameStep()
    {
        if (World.GetSystem<InputSystem>()?.BackPressed == true && !SettingsScreen.HoldsBackKey(World)) LoadMainMenu();
    }

    public void LoadMainMenu() => Load("MainMenu");

    public void LoadGarage() => Load("Garage");

    public void LoadLevelMenu() => Load("LevelMenu");

    public void LoadTrackMenu() => Load("TrackMenu");

    private void Load(string scene)
    {
        SoundManager.ins?.playButtonClickSound();
        LoadingImage?.SetActive(true);
        if (!World.Scenes.Load(scene)) LoadingImage?.SetActive(false);
    }
}
