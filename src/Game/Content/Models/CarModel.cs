using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Content.Data;
using Game.Vehicle;

namespace Game.Content.Models;

/// <summary>
/// A built car model (an object template) and the parts of it that the car's behaviours are given: the body renderer
/// and its material slots, the rim set under "WheelGroup", the dashboard, the steering wheel, lights, exhausts and
/// camera mounts. The hierarchy below the root:
/// <code>
/// Body (renderer: paint 0, trim 1, glass 2, brake lights 3, headlights 4, interior 5, chrome 6)
/// WheelGroup / Rims_… / FrontRight, FrontLeft, RearRight, RearLeft (wheel colliders) / WheelVisual / Wheel
/// SteeringWheelPivot / SteeringWheel
/// DashBoard / SpeedNeedlePivot / SpeedNeedle, DashBoard / RpmNeedlePivot / RpmNeedle
/// ReverseLights (inactive)
/// Flares / Back / Left, Right and Flares / Front / Left, Right (lens flares)
/// ExhaustSmoke / RightSmoke, LeftSmoke (particles), RightFlame, LeftFlame, MiddleFlame (inactive particles)
/// Cameras / DriverCamera (inactive camera), HoodCam, WheelCam, FixedCam
/// </code>
/// </summary>
public sealed class CarModel
{
    public const int PaintSlot = 0;
    public const int TrimSlot = 1;
    public const int GlassSlot = 2;
    public const int BrakeLightSlot = 3;
    public const int HeadlightSlot = 4;
    public const int InteriorSlot = 5;
    public const int ChromeSlot = 6;
    public const int SlotCount = 7;

    /// <summary>Needle angles (degrees about the dial's axis) at the bottom and top of the scales: a 270° sweep.</summary>
    public const float MinNeedleAngle = 135f;
    public const float MaxNeedleAngle = -135f;

    public required SceneObject Root { get; init; }
    public required CarSheet Sheet { get; init; }
    public required CarDesign Design { get; init; }
    public required CarRig Rig { get; init; }

    /// <summary>The body object: its renderer carries the paint, glass and brake-light slots.</summary>
    public required SceneObject Body { get; init; }
    public required MeshRenderer BodyRenderer { get; init; }
    public required RimSet Rims { get; init; }
    public required SceneObject WheelGroup { get; init; }
    public required SceneObject DashBoard { get; init; }
    public required SceneObject SpeedNeedlePivot { get; init; }
    public required SceneObject RpmNeedlePivot { get; init; }
    public required SceneObject SteeringWheelPivot { get; init; }
    public required SceneObject ReverseLights { get; init; }
    public required SceneObject ExhaustSmoke { get; init; }
    public required SceneObject Cameras { get; init; }

    /// <summary>Origin height above flat ground when the car rests on its wheels.</summary>
    public float RestHeight => Design.GroundOffset;
}
