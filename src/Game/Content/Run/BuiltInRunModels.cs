/*
 * Hands each request to a static builder and keeps no state; tiles and templates are returned,
 * while effects are written into the manager passed in.
 */
using Engine.Core;
using Game.Session;

namespace Game.Content.Run;

/// <summary>The run's own models, made from procedural meshes.</summary>
public sealed class BuiltInRunModels : IRunModels
{
    public SceneObject CreateRoadTile(World world, float length, int index) => RoadTileModel.Build(world, length, index);
    public SceneObject[] CreateObstacleTemplates(World world) => ObstacleModels.Build(world);
    public SceneObject CreateCoinTemplate(World world) => CoinModel.Build(world);
    /// <summary>
    /// This class is not the data holder of the same name in Game.Content.Models, which has no
    /// Build.
    /// </summary>
    public SceneObject CreateZombieTemplate(World world) => ZombieModel.Build(world);
    public void CreateEffects(World world, ParticleManager particles) => EffectModels.Build(world, particles);
    public void AssignSounds(SoundManager sounds) => RunSounds.Assign(sounds);
}
