using Engine.Core;
using Engine.Input;
using Game.Audio;

namespace Game.Menus;

/// <summary>The track menu: loads a chosen level scene by name behind a loading image; back returns to the hub.</summary>
public sealed class TrackManager : Behaviour
{
    public SceneObject? loadingImage;

    protected override void OnStart() => loadingImage?.SetActive(false);

    protected override void OnFrameStep()
    {
        if (World.GetSystem<InputSystem>()?.BackPressed == true) loadGameScreen();
    }

    public void loadLevel(string levelName)
    {
        loadingImage?.SetActive(true);
        // An unknown name is logged by the scene manager; the menu stays usable.
        if (!World.Scenes.Load(levelName)) loadingImage?.SetActive(false);
    }

    public void loadGameScreen()
    {
        SoundManager.ins?.playButtonClickSound();
        World.Scenes.Load("GameScreen");
    }
}
