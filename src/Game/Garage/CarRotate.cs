using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Game.Garage;

/// <summary>A turntable: spins its object about its own vertical axis at 30 degrees per second.</summary>
public sealed class CarRotate : Behaviour
{
    public const float DegreesPerSecond = 30f;

    protected override void OnFrameStep() =>
        Transform.LocalRotation *= Rotation.AngleAxis(Time.DeltaTime * DegreesPerSecond, Vector3.UnitY);
}
