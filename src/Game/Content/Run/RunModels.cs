using Engine.Core;

namespace Game.Content.Run;

/// <summary>
/// Where a run's visuals come from: road tiles, obstacle, coin and zombie templates, particle effects and sounds.
/// The built-in set is made in code; a richer set of models replaces it by assigning <see cref="Current"/> before a
/// level loads. Templates carry their game components (obstacle, collectible, zombie) as well as their looks.
/// </summary>
public interface IRunModels
{
    /// <summary>One road tile of the given length, its origin at its start on the road's centre line; solid road,
    /// verges and rails included (the run adds the tile's zone trigger).</summary>
    SceneObject CreateRoadTile(World world, float length, int index);

    /// <summary>Obstacle templates, each with an <see cref="Session.Obstacle"/> and a collider on its root.</summary>
    SceneObject[] CreateObstacleTemplates(World world);

    /// <summary>The coin template: a trigger with a <see cref="Session.Collectible"/> on its root.</summary>
    SceneObject CreateCoinTemplate(World world);

    /// <summary>The zombie template: <see cref="Session.ZombieController"/> with its alternative parts, a zombie
    /// <see cref="Session.Collectible"/>, a kinematic rigid body, a collider and an animator.</summary>
    SceneObject CreateZombieTemplate(World world);

    /// <summary>Fills the particle manager's effect templates.</summary>
    void CreateEffects(World world, Session.ParticleManager particles);

    /// <summary>Gives the sound manager its crash and zombie-hit clips.</summary>
    void AssignSounds(Session.SoundManager sounds);
}

public static class RunModels
{
    public static IRunModels Current { get; set; } = new BuiltInRunModels();
}
