using Engine.Core;

namespace Game.Session;

/// <summary>The track menu: loads a chosen level scene by name behind a loading image.</summary>
public sealed class TrackManager : Behaviour
{
    public SceneObject? loadingImage;

    protected override void OnStart() => loadingImage?.SetActive(false);

    public void loadLevel(string levelName)
    {
        loadingImage?.SetActive(true);
        // An unknown name is logged by the scene manager; the menu stays usable.
        if (!World.Scenes.Load(levelName)) loadingImage?.SetActive(false);
    }
}
