using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Game.Content.Models;

namespace Game.Content.Scenes;

/// <summary>
/// A track card's picture: on its first frame, once the window can draw, it shows the world's own picture in place
/// of the plain stand-in (sky, ground and road as flat bands), which stays headless.
/// </summary>
public sealed class TrackPicture : Behaviour
{
    public WorldTheme? Theme;

    /// <summary>The bands of the stand-in, hidden once the picture shows.</summary>
    public SceneObject[] StandIn = [];

    protected override void OnFrameStep()
    {
        Enabled = false;
        if (Theme == null || WorldPicture.Of(World, Theme) is not { } picture) return;
        var image = GetComponent<Image>();
        if (image == null) return;
        image.Sprite = Sprite.Of(picture);
        image.Colour = Colour.White;
        foreach (var band in StandIn) band.SetActive(false);
    }
}
