using System.Numerics;
using Engine.Core;
using Game.CarConfig;

namespace Game.Content.Garage;

/// <summary>
/// Puts the game's cars into a scene that shows them, garage or level: "SpawnPoint", every car model under the
/// showroom's own "Cars", the rim catalogue, and the car setup manager with one record per car in the same order.
/// The setup manager comes last in the hierarchy, so the catalogue and the showroom exist when it loads the records.
/// </summary>
public static class CarLineup
{
    /// <param name="carHolder">The object carrying the scene's <see cref="Game.Garage.CarHolderManager"/>.</param>
    public static void Build(World world, SceneObject carHolder, Vector3 spawnPosition, Quaternion? spawnRotation = null)
    {
        world.CreateObject("SpawnPoint", spawnPosition, spawnRotation ?? Quaternion.Identity);

        var models = world.CreateObject("Cars", carHolder);
        var built = new List<(CarBlueprint Blueprint, SceneObject Model)>();
        foreach (var blueprint in CarModels.Catalogue) built.Add((blueprint, CarModels.Build(world, blueprint, models)));

        var catalogue = world.CreateObject("WheelContainer");
        RimSets.BuildCatalogue(world, catalogue);
        catalogue.AddComponent<WheelContainer>();

        var setup = world.CreateObject("CarSetupManager");
        setup.AddComponent<CarSetupManager>();
        var records = world.CreateObject("Cars", setup);
        foreach (var (blueprint, model) in built) CarModels.BuildRecord(world, blueprint, model, records);
    }
}
