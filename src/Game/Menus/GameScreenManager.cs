using Engine.Core;
using Engine.Input;
using Game.Audio;

namespace Game.Menus;

/// <summary>The hub between the menus and the runs: the garage, the stage menu and the track menu; back returns to the main menu.</summary>
public sealed class GameScreenManager : Behaviour
{
    public SceneObject? loadingImage;
    public static GameScreenManager? ins;

    protected override void OnCreate() => ins = this;

    protected override void OnRemove()
    {
        if (ins == this) ins = null;
    }

    protected override void OnStart() => loadingImage?.SetActive(false);

    protected override void OnFrameStep()
    {
        if (World.GetSystem<InputSystem>()?.BackPressed == true) LoadMainMenu();
    }

    public void LoadMainMenu() => Load("MainMenu");

    public void loadGarage() => Load("Garage");

    public void loadLevelMenu() => Load("LevelMenu");

    public void loadTrackMenu() => Load("TrackMenu");

    private void Load(string scene)
    {
        SoundManager.ins?.playButtonClickSound();
        loadingImage?.SetActive(true);
        if (!World.Scenes.Load(scene)) loadingImage?.SetActive(false);
    }
}
