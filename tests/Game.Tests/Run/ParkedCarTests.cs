using System.Numerics;
using Engine.Physics;
using Game.Run;

namespace Game.Tests.Run;

/// <summary>Regression: a car stuck on its hull with its wheels in the air fell asleep mid-run and never moved again.</summary>
[Collection(SingletonCollection.Name)]
public class ParkedCarTests
{
    [Theory]
    [InlineData(CarGameManager.GameState.Running, false)]
    [InlineData(CarGameManager.GameState.LevelFailed, true)]
    public void A_car_hung_up_on_its_hull_stays_awake_while_the_run_is_on(CarGameManager.GameState state, bool maySleep)
    {
        using var run = RunFixture.Create();
        var car = run.Car;
        // A block under the belly holds the body high enough that no wheel reaches the road.
        var block = run.World.CreateObject("Block");
        block.Transform.Position = car.Transform.Position + new Vector3(0f, 0.1f, 0f);
        block.AddComponent<BoxCollider>().Size = new Vector3(1f, 1.3f, 1.5f);
        car.carRigidbody!.Position = car.Transform.Position + new Vector3(0f, 1f, 0f);
        run.Session.gameState = state;
        bool slept = false;
        for (int i = 0; i < 60 * 10; i++)
        {
            run.Step();
            slept |= car.carRigidbody.IsSleeping;
        }
        Assert.All(car.m_Wheels!, w => Assert.False(w.IsGrounded));
        Assert.Equal(maySleep, slept);
    }
}
