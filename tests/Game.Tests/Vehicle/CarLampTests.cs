/*
 * Checks the lights on the player's car in four levels: none where the expected strength is 0,
 * otherwise two spot beams and one point light as the rim. Positions and directions are converted
 * to the car's local space, with Z ahead and Y up, so the checks do not depend on where the car
 * stands or faces.
 */
using Engine.Rendering;
using Game.Garage;
using Game.Vehicle;

namespace Game.Tests.Vehicle;

/// <summary>After dark the player's car carries its own light: beams down the road from its front lamps and a rim light behind it.</summary>
[Collection(SingletonCollection.Name)]
public class CarLampTests
{
    [Theory]
    [InlineData("Level1", 0f)]
    [InlineData("Level11", 0.45f)]
    [InlineData("Level21", 1f)]
    [InlineData("Level30", 1f)]
    public void The_players_car_carries_beams_and_a_rim_light_only_after_dark(string scene, float strength)
    {
        using var level = LevelFixture.Create(scene: scene);
        level.Step(10);
        var car = CarHolderManager.ins!.getSelectedCar()!;
        var lights = car.GetComponentsInChildren<Light>();
        if (strength == 0f)
        {
            Assert.Empty(lights);
            return;
        }
        var beams = lights.Where(l => l.Kind == LightKind.Spot).ToArray();
        var rim = Assert.Single(lights, l => l.Kind == LightKind.Point);
        Assert.Equal(2, beams.Length);
        foreach (var beam in beams)
        {
            var local = car.Transform.InverseTransformPoint(beam.Transform.Position);
            Assert.True(local.Z > 1.5f, $"a beam starts {local.Z} m ahead of the car's centre, not at its front lamps");
            var along = car.Transform.InverseTransformDirection(beam.Transform.Forward);
            Assert.True(along.Z > 0.95f && along.Y < 0f, $"a beam points {along}: ahead and a little down is the road");
            Assert.True(beam.Range >= 30f && beam.Intensity > 0f);
        }
        // One beam on each side of the car.
        Assert.True(car.Transform.InverseTransformPoint(beams[0].Transform.Position).X * car.Transform.InverseTransformPoint(beams[1].Transform.Position).X < 0f);
        var rimAt = car.Transform.InverseTransformPoint(rim.Transform.Position);
        Assert.True(rimAt.Z < 0f && rimAt.Y > 1.5f, $"the rim light hangs at {rimAt}, not above and behind the car");
        // The rim light scales with the level's strength, so Level11 expects 0.45 of the default.
        // That default is read from a new CarLamps, so tuning it does not break the test.
        Assert.Equal(strength * new CarLamps().RimIntensity, rim.Intensity, 4);
        // One set of lamps, on the car that drives.
        level.Step(30);
        // Two beams and one rim light make 3 in the whole world; a second set on another car would
        // make 6.
        Assert.Equal(3, level.World.FindComponents<Light>().Count(l => l.IsLocal));
        // The added lamps must not take the Sun's place as the renderer's main light.
        Assert.Same(RenderSystem.For(level.World).Sun, level.World.Find("Sun")!.GetComponent<Light>());
    }
}
