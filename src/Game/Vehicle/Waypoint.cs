using Engine.Core;

namespace Game.Vehicle;

/// <summary>A point of the traffic route; a positive brake request makes cars brake while it is their target.</summary>
public sealed class Waypoint : Component
{
    public float brakeInput;
    public int criticalSpeed = 20;
}
