using Engine.Core;

namespace Game.Cameras;

/// <summary>A gentle drift round a target: look at it, then slide one unit per second along the camera's right.</summary>
public sealed class CameraRotate : Behaviour
{
    public SceneObject? target;
    public bool bAutoRotate;

    protected override void OnFrameStep()
    {
        if (!bAutoRotate) return;
        if (target != null) Transform.LookAt(target.Transform.Position);
        Transform.Position += Transform.Right * Time.DeltaTime;
    }
}
