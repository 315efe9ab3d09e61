using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Blends its object into a pose (local position and rotation) while the animator's bool <see cref="WhenParameter"/>
/// is true, over <see cref="Duration"/> seconds, and back when it turns false (a fall when a figure dies).
/// </summary>
public sealed class PoseAnimation : ProceduralAnimation
{
    public string WhenParameter { get; set; } = "Dead";
    public Vector3 PosePosition { get; set; }
    public Vector3 PoseEulerAngles { get; set; } = new(90f, 0f, 0f);
    public float Duration { get; set; } = 0.6f;

    private Vector3 _restPosition;
    private Quaternion _restRotation = Quaternion.Identity;
    private bool _restKnown;
    private float _blend;

    /// <summary>0 at rest, 1 fully in the pose.</summary>
    public float Blend => _blend;

    protected internal override void Animate(Animator animator, float deltaTime)
    {
        if (!_restKnown)
        {
            _restPosition = Transform.LocalPosition;
            _restRotation = Transform.LocalRotation;
            _restKnown = true;
        }
        float target = animator.GetBool(WhenParameter) ? 1f : 0f;
        _blend = Duration <= 0f ? target : GameMath.MoveTowards(_blend, target, deltaTime / Duration);
        // Ease in and out so the fall accelerates and lands softly.
        float t = _blend * _blend * (3f - 2f * _blend);
        Transform.LocalPosition = Vector3.Lerp(_restPosition, PosePosition, t);
        Transform.LocalRotation = Quaternion.Slerp(_restRotation, Rotation.Euler(PoseEulerAngles), t);
    }
}
