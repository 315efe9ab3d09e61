using System.Numerics;
using Engine.Mathematics;

namespace Game.Content.Models;

/// <summary>Extra shapes a body style adds to the common body (scoops, wings, a pickup's bed).</summary>
public enum BodyExtra { None, HatchSpoiler, DuckTail, HoodScoop, PickupBed, RearWing, SideIntakes, RoofLightBar, BullBar }

/// <summary>
/// The shape of one car model, in body space (ground at y = 0, +Z forward, metres): the side outline over the top from
/// the front bumper to the tail (the underside with its wheel arches is added), the glasshouse outline, width,
/// wheel layout and where the lamps and exhausts sit. The wheels are the game's 0.34 m wheels.
/// </summary>
public sealed record CarDesign
{
    public required string Id { get; init; }
    public required float Width { get; init; }
    public required float HalfTrack { get; init; }
    public required float FrontAxleZ { get; init; }
    public required float RearAxleZ { get; init; }
    public required float SillHeight { get; init; }
    public float ArchRadius { get; init; } = 0.42f;

    /// <summary>Top line from the front bottom corner, over the bonnet and deck, to the rear bottom corner, in (z, y).</summary>
    public required Vector2[] TopLine { get; init; }

    /// <summary>The glasshouse in (z, y): windscreen base, windscreen top, roof end, rear window base.</summary>
    public required Vector2[] Cabin { get; init; }

    /// <summary>How much narrower the glasshouse is than the body.</summary>
    public float CabinInset { get; init; } = 0.3f;

    /// <summary>Height and z of the front lamps' centres, and their half spacing.</summary>
    public required Vector3 HeadlightAt { get; init; }
    public required Vector3 TaillightAt { get; init; }
    public Vector3 LampSize { get; init; } = new(0.36f, 0.11f, 0.08f);

    /// <summary>Exhaust tips (x, y, z); one, two or three.</summary>
    public required Vector3[] Exhausts { get; init; }

    public BodyExtra[] Extras { get; init; } = [];

    /// <summary>Trim (bumpers, sills, grille) colour: black plastic on most, chrome-ish on the muscle car.</summary>
    public Colour Trim { get; init; } = new(0.07f, 0.07f, 0.08f);
    public Colour Interior { get; init; } = new(0.12f, 0.11f, 0.1f);

    /// <summary>Height of the body's origin above the road when the car rests on its wheels.</summary>
    public float GroundOffset { get; init; } = 0.43f;

    public float Length => TopLine.Max(p => p.X) - TopLine.Min(p => p.X);
    public float Height => MathF.Max(TopLine.Max(p => p.Y), Cabin.Max(p => p.Y));
}
