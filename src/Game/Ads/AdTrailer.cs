using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Game.Content.Data;
using Game.Content.Models;
using Game.Content.Scenes;
using Game.Content.Sounds;
using Game.Run;

namespace Game.Ads;

/// <summary>
/// What a house video shows, drawn in the engine: shots of the ad's world (its road and scenery under its own sky)
/// from a camera that moves along it, or of the ad's car on that road from round about it, and the world's music.
/// </summary>
public static class AdTrailer
{
    /// <summary>The size of a shot in pixels: sharp enough full screen, quick enough to draw at the start.</summary>
    public const int ShotWidth = 960, ShotHeight = 540;

    private static readonly Vector3 CarSpot = new(2.5f, 0f, -150f);

    /// <summary>The world the ad shows: the level's for a level scene, else the coast.</summary>
    public static WorldTheme ThemeOf(VideoAd ad)
    {
        int level = CarGameManager.LevelNumberOf(ad.Scene);
        return level > 0 ? LevelTable.Of(level).Theme : WorldThemes.CoastalDay;
    }

    /// <summary>The car a showroom ad shows, by its name or id; null for a world's ad or a car the game does not have.</summary>
    public static CarSheet? CarOf(VideoAd ad) =>
        ad.Car.Length == 0 ? null
            : CarCatalogue.Shipped.FirstOrDefault(s => string.Equals(s.DisplayName, ad.Car, StringComparison.OrdinalIgnoreCase)
                                                        || string.Equals(s.Id, ad.Car, StringComparison.OrdinalIgnoreCase));

    public static AudioClip Soundtrack(VideoAd ad) => CarOf(ad) != null ? SoundLibrary.MenuMusic(GarageScene.Name) : SoundLibrary.ThemeMusic(ThemeOf(ad));

    /// <summary>The trailer's shots, in order; null where there is nothing to draw with (headless).</summary>
    public static Texture[]? Shots(World shownIn, VideoAd ad)
    {
        if (!RenderSystem.For(shownIn).HasDevice) return null;
        var car = CarOf(ad);
        var theme = ThemeOf(ad);
        if (car == null) return WorldPicture.Views(theme, shownIn.Log, ShotWidth, ShotHeight, RoadViews());
        return WorldPicture.Views(theme, shownIn.Log, ShotWidth, ShotHeight, CarViews(), world =>
        {
            var spot = world.CreateObject("AdCar", CarSpot, Quaternion.Identity);
            CarModelLibrary.ShowPiece(world, car, spot);
        });
    }

    // Down the road as a driver comes along it, then higher and wider, low over the lanes, and from the sky.
    private static WorldPicture.View[] RoadViews() =>
    [
        new(new Vector3(3.5f, 4.2f, -200f), Rotation.Euler(7f, -4f, 0f), 42f),
        Looking(new Vector3(-9f, 12f, -190f), new Vector3(0f, 0f, -60f), 50f),
        new(new Vector3(2.5f, 1.3f, -130f), Rotation.Euler(2f, 6f, 0f), 62f),
        Looking(new Vector3(14f, 34f, -90f), new Vector3(0f, 0f, 70f), 45f),
    ];

    // Round the car, at about eye height, and once low at its nose.
    private static WorldPicture.View[] CarViews()
    {
        var centre = CarSpot + new Vector3(0f, 0.7f, 0f);
        var views = new List<WorldPicture.View>();
        foreach (float degrees in new[] { 35f, 125f, 215f, 305f })
        {
            float a = degrees * MathF.PI / 180f;
            views.Add(Looking(centre + new Vector3(MathF.Cos(a) * 6.5f, 1f, MathF.Sin(a) * 6.5f), centre, 48f));
        }
        views.Add(Looking(centre + new Vector3(2.2f, -0.2f, 4.2f), centre + new Vector3(0f, 0.1f, 0f), 58f));
        return views.ToArray();
    }

    private static WorldPicture.View Looking(Vector3 eye, Vector3 at, float fieldOfView) => new(eye, Rotation.LookRotation(at - eye), fieldOfView);

    /// <summary>The colour a shot that could not be drawn is shown in: the world's sky at its horizon.</summary>
    public static Colour BackdropOf(VideoAd ad) => ThemeOf(ad).SkyHorizon;
}
