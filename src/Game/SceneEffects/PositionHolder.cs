using System.Numerics;
using Engine.Core;

namespace Game.SceneEffects;

/// <summary>Pins its object to the local placement it had at creation, whatever moved it during the frame.</summary>
public sealed class PositionHolder : Behaviour
{
    public Vector3 pos;
    public Quaternion rot = Quaternion.Identity;

    protected override void OnCreate()
    {
        pos = Transform.LocalPosition;
        rot = Transform.LocalRotation;
    }

    protected override void OnLateFrameStep() => Transform.SetLocalPose(pos, rot);
}
