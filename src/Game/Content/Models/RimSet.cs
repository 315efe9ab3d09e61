using Engine.Core;
using Engine.Physics;

namespace Game.Content.Models;

/// <summary>
/// A built rim set: the object holding four wheel colliders in the game's wheel order (0 front right, 1 front left,
/// 2 rear right, 3 rear left), each with its visual wheel as first child ("WheelVisual", placed at the wheel's pose)
/// and below that the wheel object whose renderer has the rim, disc and tyre slots.
/// </summary>
public sealed class RimSet
{
    public const int RimMaterialIndex = 0;
    public const int DiscMaterialIndex = 1;
    public const int TyreMaterialIndex = 2;

    internal RimSet(SceneObject root, int index, RimDesign design, WheelCollider[] wheels, SceneObject[] wheelObjects)
    {
        Root = root;
        Index = index;
        Design = design;
        Wheels = wheels;
        WheelObjects = wheelObjects;
    }

    /// <summary>The rim set object (named after the design); it goes under a car's "WheelGroup".</summary>
    public SceneObject Root { get; }

    /// <summary>Position in the catalogue.</summary>
    public int Index { get; }

    public RimDesign Design { get; }
    public WheelCollider[] Wheels { get; }

    /// <summary>The four objects whose renderers carry the rim paint (slot <see cref="RimMaterialIndex"/>) and the disc (slot <see cref="DiscMaterialIndex"/>).</summary>
    public SceneObject[] WheelObjects { get; }
}
