using Engine.Core;

namespace Game.Vehicle;

/// <summary>Marks a rim set: the object that holds a car's four wheel colliders, below its "WheelGroup".</summary>
public sealed class WheelsParent : Component
{
}
