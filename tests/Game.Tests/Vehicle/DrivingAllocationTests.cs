using Engine.Input;
using Game.Content.Scenes;
using Game.Run;

namespace Game.Tests.Vehicle;

[Collection(SingletonCollection.Name)]
public class DrivingAllocationTests
{
    [Fact]
    public void Cruising_in_top_gear_allocates_nothing_per_frame()
    {
        // Spawning clones templates, which allocates by design, and traffic is measured on its own; this measures driving.
        using var level = LevelFixture.Create(traffic: 0);
        level.World.FindComponent<Game.Run.ObstacleManager>()!.Enabled = false;
        level.World.FindComponent<Game.Run.CollectibleManager>()!.Enabled = false;
        var car = level.Car;
        float lane = Game.Content.Scenes.LevelScene.CarStart.X;
        level.Input.Device.SetKey(Key.Up, true);
        void Drive()
        {
            // Keeps the lane on the steering keys, held while the car points away from it.
            float error = (car.Transform.Position.X - lane) * 0.02f + car.Transform.Forward.X;
            level.Input.Device.SetKey(Key.Left, error > 0.004f);
            level.Input.Device.SetKey(Key.Right, error < -0.004f);
            level.Step(1);
        }
        for (int i = 0; i < 1500 && !(car.currentGear == car.totalGears && !car.changingGear); i++) Drive();
        // A few tiles first, so the physics pools reach their working size.
        for (int i = 0; i < 1800; i++) Drive();
        Assert.Equal(car.totalGears, car.currentGear);

        // Driving allocates nothing; rolling onto the next road tile of the ring is an event that may cost the
        // physics a few hundred bytes for the new pair, once per tile.
        static int TileOf(float z) => (int)MathF.Floor((z - Game.Content.Scenes.RunSetup.FirstTileZ) / Game.Content.Scenes.RunSetup.TileLength);
        int startTile = TileOf(car.Transform.Position.Z);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) Drive();
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        int tilesEntered = TileOf(car.Transform.Position.Z) - startTile;
        Assert.InRange(tilesEntered, 1, 3);
        Assert.InRange(spent, 0, 512 * tilesEntered);
        Assert.InRange(car.Transform.Position.X, lane - 2f, lane + 2f);
    }
}
