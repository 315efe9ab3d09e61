/*
 * Builds the run's particle templates and hands them to the particle manager through its prefab
 * fields. Build holds the tuning of each effect, and Burst turns one such row of numbers into a
 * template with a single configured particle system. Settings common to the effects, such as drag,
 * end size and the one-shot timing, live in Burst, so a change there alters them all.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Game.SceneEffects;

namespace Game.Content.Models;

/// <summary>
/// The particle effect templates of a run: each plays one burst and removes its clone when its last particle is gone.
/// </summary>
public static class EffectModels
{
    /// <summary>
    /// Creates new templates on each call and overwrites the manager's fields with them.
    /// </summary>
    public static void Build(World world, ParticleManager particles)
    {
        particles.starBurstParticlePrefab = Burst(world, "StarBurst", 36, (0.35f, 0.7f), (5f, 11f), (0.25f, 0.5f),
            new Colour(1f, 0.92f, 0.45f), new Colour(1f, 0.75f, 0.2f), BlendMode.Additive, gravity: 0.3f, ParticleShape.Sphere);
        // Blended as transparent because additive blending would make this dark red brighten the
        // scene behind it instead of covering it.
        particles.bloodParticle = Burst(world, "Blood", 48, (0.5f, 0.9f), (3f, 8f), (0.18f, 0.42f),
            new Colour(0.55f, 0.02f, 0.02f), new Colour(0.3f, 0.01f, 0.01f), BlendMode.Transparent, gravity: 1.4f, ParticleShape.Sphere);
        particles.sparksHitSphereParticlePrefab = Burst(world, "SparksSphere", 40, (0.2f, 0.45f), (6f, 12f), (0.06f, 0.12f),
            new Colour(1f, 0.8f, 0.35f), new Colour(1f, 0.45f, 0.1f), BlendMode.Additive, gravity: 1f, ParticleShape.Sphere);
        // Matches the sphere sparks in colour, size and lifetime; the cone shape gives it a
        // direction, with fewer and faster particles.
        particles.sparksHitDirectionalParticlePrefab = Burst(world, "SparksDirectional", 30, (0.2f, 0.45f), (8f, 14f), (0.06f, 0.12f),
            new Colour(1f, 0.8f, 0.35f), new Colour(1f, 0.45f, 0.1f), BlendMode.Additive, gravity: 1f, ParticleShape.Cone);
        // Slightly negative gravity makes the smoke drift up instead of falling.
        particles.skidSmokeParticlePrefab = Burst(world, "SkidSmoke", 14, (1.2f, 2f), (0.5f, 1.5f), (0.8f, 1.4f),
            new Colour(0.8f, 0.8f, 0.8f, 0.45f), new Colour(0.6f, 0.6f, 0.62f, 0.35f), BlendMode.Transparent, gravity: -0.05f, ParticleShape.Sphere);
        particles.skullRainParticlePrefab = Burst(world, "SkullRain", 24, (1f, 1.6f), (1f, 3f), (0.3f, 0.45f),
            new Colour(0.92f, 0.92f, 0.86f), new Colour(0.75f, 0.75f, 0.7f), BlendMode.Transparent, gravity: 0.8f, ParticleShape.Sphere);
        particles.trailParticlePrefab1 = Burst(world, "Trail", 20, (0.4f, 0.8f), (0.2f, 0.8f), (0.2f, 0.35f),
            new Colour(0.6f, 0.85f, 1f, 0.8f), new Colour(0.35f, 0.6f, 1f, 0.6f), BlendMode.Additive, gravity: 0f, ParticleShape.Sphere);
    }

    /// <summary>
    /// Each Min and Max pair bounds a particle's random start value.
    /// </summary>
    private static SceneObject Burst(World world, string name, int count, (float Min, float Max) lifetime, (float Min, float Max) speed,
        (float Min, float Max) size, Colour a, Colour b, BlendMode blend, float gravity, ParticleShape shape)
    {
        var template = world.CreateTemplate(name);
        template.Layer = Layers.TransparentFX;
        var ps = template.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 0.1f;
        // No continuous emission: the particles come from the burst at time zero alone.
        ps.EmissionRate = 0f;
        ps.Bursts = [new ParticleBurst(0f, count)];
        ps.StartLifetimeMin = lifetime.Min;
        ps.StartLifetimeMax = lifetime.Max;
        ps.StartSpeedMin = speed.Min;
        ps.StartSpeedMax = speed.Max;
        ps.StartSizeMin = size.Min;
        ps.StartSizeMax = size.Max;
        ps.StartColourA = a;
        ps.StartColourB = b;
        ps.ColourAtEnd = new Colour(1f, 1f, 1f, 0f);
        ps.SizeAtEnd = 0.4f;
        ps.GravityModifier = gravity;
        ps.Drag = 1.5f;
        ps.Shape = shape;
        ps.ShapeRadius = 0.3f;
        ps.Blend = blend;
        // Burst and cap share count, so the cap leaves room for the whole burst.
        ps.MaxParticles = count;
        // Removal waits for the longest-lived particle, so a skid smoke clone can last about 2
        // seconds despite the 0.1 second duration.
        ps.StopAction = ParticleStopAction.Remove;
        return template;
    }
}
