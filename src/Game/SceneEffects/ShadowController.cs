using System.Numerics;
using Engine.Core;

namespace Game.SceneEffects;

/// <summary>Keeps a shadow object just under its object, level in pitch, following its yaw and roll.</summary>
public sealed class ShadowController : Behaviour
{
    public SceneObject? shadowPrefab;

    protected override void OnFrameStep()
    {
        if (shadowPrefab == null) return;
        var p = Transform.Position;
        var angles = Transform.EulerAngles;
        shadowPrefab.Transform.Position = new Vector3(p.X, p.Y - 0.1f, p.Z);
        shadowPrefab.Transform.EulerAngles = new Vector3(0f, angles.Y, angles.Z);
    }
}
