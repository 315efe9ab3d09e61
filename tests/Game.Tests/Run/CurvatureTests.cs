/*
 * Sets the car's speed by hand, asks CollectibleManager for a change of curvature and steps the
 * world while the bend takes effect. The manager's own value and the one held by the render system
 * are read separately, since the second is what gets drawn.
 */
using System.Numerics;
using Engine.Rendering;
using Game.Run;

namespace Game.Tests.Run;

[Collection(SingletonCollection.Name)]
public class CurvatureTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each has its own world, and
    /// Dispose ends it.
    /// </summary>
    private readonly RunFixture _run = RunFixture.Create(realCar: false, extra: w => w.CreateObject("Spawners").AddComponent<CollectibleManager>());
    private CollectibleManager Manager => _run.World.FindComponent<CollectibleManager>()!;
    private Vector3 Rendered => RenderSystem.For(_run.World).Curvature;

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Below_100_kmh_the_curvature_stays()
    {
        // One below the limit; the next test shows that exactly 100 is enough.
        _run.Car.currentSpeed = 99;
        Manager.changeCurvature();
        _run.StepSeconds(5f);
        Assert.Equal(CollectibleManager.StartCurvature, Manager.GetCurvature());
        Assert.Equal(Vector3.Zero, Rendered);
    }

    [Fact]
    public void A_change_bends_the_rendered_world_all_the_way_to_its_new_curvature()
    {
        _run.Car.currentSpeed = 100;
        Manager.changeCurvature();
        _run.StepSeconds(0.2f);
        var early = Rendered;
        Assert.NotEqual(Vector3.Zero, early);
        _run.StepSeconds(20f);
        var target = Manager.GetCurvature();
        Assert.NotEqual(CollectibleManager.StartCurvature, target);
        // The world the player sees ends where the manager believes it is, not one small step along the way.
        Assert.True(Vector3.Distance(target, Rendered) <= 0.0011f, $"rendered {Rendered}, target {target}");
        // The new curvature is bounded around the start value, more tightly in X than in Y and Z.
        var offset = target - CollectibleManager.StartCurvature;
        Assert.InRange(offset.X, -0.05f, 0.05f);
        Assert.InRange(offset.Y, -0.25f, 0.25f);
        Assert.InRange(offset.Z, -0.25f, 0.25f);
    }

    [Fact]
    public void A_second_change_waits_for_the_first_and_15_s()
    {
        _run.Car.currentSpeed = 120;
        Manager.changeCurvature();
        var first = Manager.GetTargetCurvature();
        _run.StepSeconds(1f);
        Manager.changeCurvature();
        Assert.Equal(first, Manager.GetTargetCurvature());
        // 21 s after the first request, both the bend and the 15 s are over.
        _run.StepSeconds(20f);
        Manager.changeCurvature();
        Assert.NotEqual(first, Manager.GetTargetCurvature());
    }
}
