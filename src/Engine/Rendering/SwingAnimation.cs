using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Swings its object back and forth about a local axis (legs and arms of a walk cycle). The pace is the animator's
/// integer <see cref="PaceParameter"/> (0 or missing stands still); the bool <see cref="StopParameter"/> eases it to rest.
/// </summary>
public sealed class SwingAnimation : ProceduralAnimation
{
    public Vector3 Axis { get; set; } = Vector3.UnitX;
    public float AmplitudeDegrees { get; set; } = 30f;

    /// <summary>Full swings per second at pace 1.</summary>
    public float Frequency { get; set; } = 1f;

    /// <summary>Phase offset in cycles (0.5 swings opposite).</summary>
    public float Phase { get; set; }

    public string PaceParameter { get; set; } = "Speed";
    public string StopParameter { get; set; } = "Dead";

    private Quaternion _rest = Quaternion.Identity;
    private bool _restKnown;
    private float _cycle;
    private float _weight = 1f;

    protected internal override void Animate(Animator animator, float deltaTime)
    {
        if (!_restKnown)
        {
            _rest = Transform.LocalRotation;
            _restKnown = true;
        }
        int pace = animator.HasParameter(PaceParameter) ? animator.GetInteger(PaceParameter) : 1;
        bool stop = animator.HasParameter(StopParameter) && animator.GetBool(StopParameter);
        _weight = GameMath.MoveTowards(_weight, stop || pace == 0 ? 0f : 1f, deltaTime * 4f);
        _cycle = GameMath.Repeat(_cycle + deltaTime * Frequency * Math.Max(pace, 0), 1f);
        float angle = MathF.Sin((_cycle + Phase) * MathF.Tau) * AmplitudeDegrees * _weight;
        Transform.LocalRotation = _rest * Rotation.AngleAxis(angle, Axis);
    }
}
