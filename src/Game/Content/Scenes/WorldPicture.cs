using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Game.Content.Models;

namespace Game.Content.Scenes;

/// <summary>
/// A world's picture for the menus: a stretch of its road with the scenery beside it, under its own sky, fog and sun,
/// drawn once from a small world of its own and kept for the rest of the run. Headless there is nothing to draw
/// with, and there is no picture.
/// </summary>
public static class WorldPicture
{
    /// <summary>The picture's size in pixels: a card's picture at the largest window.</summary>
    public const int Width = 680, Height = 220;

    private static readonly Dictionary<string, Texture> Drawn = new();

    /// <summary>The theme's picture, drawn with the window of the world that shows it; null headless.</summary>
    public static Texture? Of(World shownIn, WorldTheme theme)
    {
        if (!RenderSystem.For(shownIn).HasDevice) return null;
        lock (Drawn)
        {
            if (Drawn.TryGetValue(theme.Name, out var known)) return known;
            var picture = Draw(theme, shownIn.Log);
            if (picture != null) Drawn[theme.Name] = picture;
            return picture;
        }
    }

    private static Texture? Draw(WorldTheme theme, Log log) =>
        // Low over the right-hand lanes, looking down the road as a driver would see it coming.
        Views(theme, log, Width, Height, [new View(new Vector3(3.5f, 4.2f, -170f), Rotation.Euler(7f, -4f, 0f), 42f)])?[0];

    /// <summary>Where a picture is taken from in the world: the eye, where it looks and its field of view.</summary>
    public readonly record struct View(Vector3 Eye, Quaternion Look, float FieldOfView);

    /// <summary>
    /// Several pictures of one small world of the theme's road (and what <paramref name="dress"/> adds to it, such as a
    /// car), one per view; null where there is nothing to draw with, or the pictures could not be drawn.
    /// </summary>
    public static Texture[]? Views(WorldTheme theme, Log log, int width, int height, IReadOnlyList<View> views, Action<World>? dress = null)
    {
        using var world = new World(log: log);
        PhysicsWorld.AddTo(world);
        var render = RenderSystem.For(world);
        WorldThemes.Apply(world, theme);
        render.SetCurvature(LevelScene.Curvature);
        render.Settings.ShadowDistance = 60f;
        render.Settings.ShadowMapSize = 1024;
        WorldThemes.BuildRoadTile(world, theme, world.CreateObject("Road"), seed: 7);
        dress?.Invoke(world);

        var eye = world.CreateObject("PictureCamera");
        var camera = eye.AddComponent<Camera>();
        camera.FarClipPlane = 600f;
        try
        {
            render.OpenDevice();
            var pictures = new Texture[views.Count];
            for (int i = 0; i < views.Count; i++)
            {
                eye.Transform.Position = views[i].Eye;
                eye.Transform.Rotation = views[i].Look;
                camera.FieldOfView = views[i].FieldOfView;
                pictures[i] = render.RenderToTexture($"Picture of {theme.Name} {i}", width, height)
                              ?? throw new InvalidOperationException("the renderer has no device");
            }
            return pictures;
        }
        catch (InvalidOperationException e)
        {
            // The card keeps its plain picture; the menu stays usable.
            log.Warning($"The picture of '{theme.DisplayName}' could not be drawn: {e.Message}");
            return null;
        }
        finally
        {
            render.CloseDevice();
        }
    }
}
