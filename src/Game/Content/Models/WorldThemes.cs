using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Game.Content.Models;

/// <summary>
/// The three worlds a run can take place in (coastal highway by day, desert canyon at dusk, city at night): their
/// sky, fog, light and sun, and their road tiles.
/// </summary>
public static class WorldThemes
{
    public static readonly WorldTheme CoastalDay = new()
    {
        Name = "CoastalDay", DisplayName = "Coastal Highway", Scenery = SceneryKind.Coast,
        SkyTop = new(0.18f, 0.42f, 0.82f), SkyHorizon = new(0.74f, 0.86f, 0.96f), SkyGround = new(0.5f, 0.58f, 0.6f),
        Fog = new(0.74f, 0.85f, 0.95f), FogStart = 80f, FogEnd = 420f,
        AmbientSky = new(0.46f, 0.52f, 0.62f), AmbientGround = new(0.3f, 0.29f, 0.24f),
        SunPitch = 42f, SunYaw = 210f, SunColor = new(1f, 0.96f, 0.88f), SunIntensity = 1.15f,
        Ground = new(0.38f, 0.58f, 0.26f), Asphalt = new(0.23f, 0.23f, 0.25f), Marking = new(0.95f, 0.95f, 0.9f),
        LampGlow = 0f,
    };

    public static readonly WorldTheme DesertDusk = new()
    {
        Name = "DesertDusk", DisplayName = "Canyon at Dusk", Scenery = SceneryKind.Canyon,
        SkyTop = new(0.2f, 0.2f, 0.42f), SkyHorizon = new(0.98f, 0.58f, 0.32f), SkyGround = new(0.45f, 0.3f, 0.22f),
        Fog = new(0.86f, 0.55f, 0.38f), FogStart = 60f, FogEnd = 360f,
        AmbientSky = new(0.42f, 0.36f, 0.48f), AmbientGround = new(0.36f, 0.24f, 0.16f),
        SunPitch = 11f, SunYaw = 235f, SunColor = new(1f, 0.68f, 0.4f), SunIntensity = 1.25f, ShadowStrength = 0.55f,
        Ground = new(0.78f, 0.56f, 0.36f), Asphalt = new(0.27f, 0.24f, 0.23f), Marking = new(0.98f, 0.82f, 0.3f),
        LampGlow = 0.4f, CarLamps = 0.45f,
    };

    public static readonly WorldTheme CityNight = new()
    {
        Name = "CityNight", DisplayName = "City Lights", Scenery = SceneryKind.City,
        SkyTop = new(0.02f, 0.03f, 0.09f), SkyHorizon = new(0.12f, 0.14f, 0.26f), SkyGround = new(0.05f, 0.05f, 0.08f),
        Fog = new(0.1f, 0.11f, 0.2f), FogStart = 50f, FogEnd = 300f,
        AmbientSky = new(0.2f, 0.22f, 0.36f), AmbientGround = new(0.12f, 0.1f, 0.1f),
        SunPitch = 35f, SunYaw = 150f, SunColor = new(0.55f, 0.62f, 0.9f), SunIntensity = 0.55f, ShadowStrength = 0.5f,
        Ground = new(0.3f, 0.3f, 0.32f), Asphalt = new(0.16f, 0.16f, 0.18f), Marking = new(0.9f, 0.9f, 0.86f),
        LampGlow = 1f, CarLamps = 1f,
    };

    public static readonly IReadOnlyList<WorldTheme> All = [CoastalDay, DesertDusk, CityNight];

    /// <summary>Length of a road tile along +Z, in metres.</summary>
    public const float RoadTileLength = RoadTileBuilder.Length;

    /// <summary>Width of the asphalt (four lanes of 5 m).</summary>
    public const float RoadWidth = RoadTileBuilder.RoadWidth;

    /// <summary>Sets the world's sky, fog and light to the theme and adds its sun (a shadow-casting light) under parent.</summary>
    public static SceneObject Apply(World world, WorldTheme theme, SceneObject? parent = null)
    {
        var s = RenderSystem.For(world).Settings;
        s.SkyTopColour = theme.SkyTop;
        s.SkyHorizonColour = theme.SkyHorizon;
        s.SkyGroundColour = theme.SkyGround;
        s.Fog = true;
        s.FogColour = theme.Fog;
        s.FogStart = theme.FogStart;
        s.FogEnd = theme.FogEnd;
        s.AmbientSkyColour = theme.AmbientSky;
        s.AmbientGroundColour = theme.AmbientGround;
        s.Shadows = true;
        s.ShadowStrength = theme.ShadowStrength;
        var sun = world.CreateObject("Sun", parent);
        sun.Transform.Rotation = Rotation.Euler(theme.SunPitch, theme.SunYaw, 0f);
        var light = sun.AddComponent<Light>();
        light.Colour = theme.SunColor;
        light.Intensity = theme.SunIntensity;
        light.Shadows = true;
        return sun;
    }

    /// <summary>
    /// A road tile of the theme, centred on its object's origin and running 480 m along +Z: ground, asphalt with its
    /// collider, lane markings, barriers and scenery merged into a few meshes per 80 m. Under parent in the scene, or a
    /// template when parent is null. The seed varies the scenery between tiles.
    /// </summary>
    public static SceneObject BuildRoadTile(World world, WorldTheme theme, SceneObject? parent = null, int seed = 1) =>
        RoadTileBuilder.Build(world, theme, parent, seed);
}
