using Engine.Core;

namespace Game.SceneEffects;

/// <summary>Spins its object about its z axis: degrees per second, one way or the other.</summary>
public sealed class Propeller : Behaviour
{
    public float speed = 60f;

    /// <summary>Non-zero spins clockwise (angle decreasing), 0 the other way.</summary>
    public int direction;

    protected override void OnFrameStep()
    {
        var a = Transform.EulerAngles;
        float step = speed * Time.DeltaTime;
        a.Z += direction != 0 ? -step : step;
        Transform.EulerAngles = a;
    }
}
