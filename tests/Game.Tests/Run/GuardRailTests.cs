using System.Numerics;
using Engine.Input;
using Engine.Mathematics;
using Engine.Physics;
using Game.Content.Models;
using Game.Content.Scenes;

namespace Game.Tests.Run;

/// <summary>
/// Regression: the rail's collider was a thin board 11 cm inside the drawn rail, so a car stopped short of the rail it
/// touched, and a fast one passed into it between two physics steps and stayed wedged.
/// </summary>
[Collection(SingletonCollection.Name)]
public class GuardRailTests
{
    [Theory]
    [InlineData("CoastalDay", 20f, 15f)]
    [InlineData("CoastalDay", 50f, 100f)]
    [InlineData("CoastalDay", 30f, 200f)]
    [InlineData("CoastalDay", 80f, 150f)]
    [InlineData("CityNight", 20f, 15f)]
    [InlineData("CityNight", 80f, 150f)]
    [InlineData("CoastalDay", 85f, 250f)]
    [InlineData("CityNight", 85f, 250f)]
    public void A_car_driven_into_the_rail_ends_on_the_road_against_the_drawn_rail(string themeName, float yaw, float kmh)
    {
        var theme = WorldThemes.All.Single(t => t.Name == themeName);
        using var run = RunFixture.Create(extra: w => RunRoad.Tile(w, theme, 0));
        var car = run.Car;
        run.Step(30);
        float face = RoadTileBuilder.BarrierFace(theme);
        var start = car.Transform.Position;
        var heading = Rotation.Euler(0f, yaw, 0f);
        car.Transform.SetPositionAndRotation(new Vector3(face - 3.5f, start.Y, 60f), heading);
        car.carRigidbody!.Velocity = Vector3.Transform(Vector3.UnitZ, heading) * (kmh / 3.6f);
        run.World.GetSystem<InputSystem>()!.Device.SetKey(Key.Up, true);

        float furthest = float.MinValue;
        for (int i = 0; i < 180; i++)
        {
            run.Step();
            furthest = MathF.Max(furthest, HullReach(car.SceneObject));
        }
        // A fast car dents in for a step or two and is thrown back onto the road; none stays in or goes through, and
        // one pressed against the rail touches it (a few centimetres of solver give either way).
        float reach = HullReach(car.SceneObject);
        Assert.True(furthest < face + 2f, $"the hull reached {furthest:F2} m into the rail, whose face is at {face:F2} m");
        Assert.True(reach < face + 0.06f, $"the hull ended at {reach:F2} m, past the rail's face at {face:F2} m");
        if (kmh < 20f) Assert.True(reach > face - 0.06f, $"the hull rests at {reach:F2} m, short of the rail's face at {face:F2} m");
    }

    private static float HullReach(Engine.Core.SceneObject car)
    {
        var hull = car.GetComponent<BoxCollider>()!;
        float reach = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = hull.Center + hull.Size * 0.5f * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            reach = MathF.Max(reach, car.Transform.TransformPoint(corner).X);
        }
        return reach;
    }
}
