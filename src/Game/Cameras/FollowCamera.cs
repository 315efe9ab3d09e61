using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Game.Cameras;

/// <summary>
/// A plain auto-follow rig: given a target, it eases to a point behind and above it and looks at it. The only call
/// made on it is <see cref="SetTarget"/>.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    public float Distance = 7f;
    public float Height = 2.6f;
    public float LookHeight = 0.8f;
    public float FollowRate = 5f;
    [NotCloned] private SceneObject? _target;
    [NotCloned] private bool _placed;

    public SceneObject? Target => _target;

    public void SetTarget(SceneObject? target)
    {
        _target = target;
        _placed = false;
    }

    protected override void OnLateFrameStep()
    {
        if (_target == null || _target.IsRemoved) return;
        var t = _target.Transform;
        var forward = t.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var wanted = t.Position - forward * Distance + Vector3.UnitY * Height;
        Transform.Position = _placed ? VectorMath.Lerp(Transform.Position, wanted, 1f - MathF.Exp(-FollowRate * Time.DeltaTime)) : wanted;
        _placed = true;
        var look = t.Position + Vector3.UnitY * LookHeight - Transform.Position;
        if (look.LengthSquared() > 1e-6f) Transform.Rotation = Rotation.LookRotation(look, Vector3.UnitY);
    }
}
