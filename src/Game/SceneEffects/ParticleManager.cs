using System.Numerics;
using Engine.Core;

namespace Game.SceneEffects;

/// <summary>
/// Holds the scene's particle effect templates and clones them for the car: sparks, star bursts, blood. A clone
/// removes itself when its effect ends (a property of the effect template), and its pool reuses it.
/// </summary>
public sealed class ParticleManager : Behaviour
{
    public static ParticleManager? ins;

    public SceneObject? starBurstParticlePrefab;
    public SceneObject? skullRainParticlePrefab;
    public SceneObject? sparksHitSphereParticlePrefab;
    public SceneObject? sparksHitDirectionalParticlePrefab;
    public SceneObject? skidSmokeParticlePrefab;
    public SceneObject? trailParticlePrefab1;
    public SceneObject? bloodParticle;

    // Effects last a second or two: a few of each, built at the start, cover the knock-downs and pick-ups in between;
    // none is built while driving.
    private const int PooledPerTemplate = 6;
    // A knock-down shows blood twice, and traffic knocks down zombies of a group too: groups close together.
    private const int PooledBlood = 24;
    // A car scraping along a wall throws sparks every frame it touches, for as long as each burst lasts.
    private const int PooledSparks = 32;

    protected override void OnCreate() => ins = this;

    protected override void OnStart()
    {
        SceneObject?[] templates = [starBurstParticlePrefab, skullRainParticlePrefab, sparksHitSphereParticlePrefab,
            sparksHitDirectionalParticlePrefab, skidSmokeParticlePrefab, trailParticlePrefab1, bloodParticle];
        foreach (var template in templates)
        {
            if (template == null) continue;
            int count = template == bloodParticle ? PooledBlood : template == sparksHitSphereParticlePrefab ? PooledSparks : PooledPerTemplate;
            ObjectPool.Of(template).Prewarm(count);
        }
    }

    protected override void OnRemove()
    {
        if (ins == this) ins = null;
    }

    /// <summary>A clone of the template as a child of parent (keeping its world placement) at parent's position.</summary>
    public SceneObject? showParticle(SceneObject? template, SceneObject parent, Vector3 scale)
    {
        if (template == null) return null;
        var clone = ObjectPool.Of(template).Take();
        clone.Transform.SetParent(parent.Transform, worldPositionStays: true);
        clone.Transform.Position = parent.Transform.Position;
        clone.Transform.LocalScale = scale;
        return clone;
    }

    /// <summary>An unparented clone of the template at a world position.</summary>
    public SceneObject? showParticleAtPosition(SceneObject? template, Vector3 pos, Vector3 scale)
    {
        if (template == null) return null;
        var clone = ObjectPool.Of(template).Take(pos, template.Transform.Rotation);
        clone.Transform.LocalScale = scale;
        return clone;
    }
}
