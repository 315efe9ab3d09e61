using System.Numerics;
using Engine.Mathematics;
using Game.Vehicle;

namespace Game.Content.Garage;

/// <summary>
/// Everything that makes one car model: its name (the key name of its saved state), price, chassis, tuning, paint,
/// stock rims and body shape. The side profile is (z, y) above the road, front at +z, traced once round; the cabin is
/// the glasshouse above the beltline. <see cref="CarModels"/> turns a blueprint into a complete car model and its record.
/// </summary>
public sealed record CarBlueprint
{
    public required string Name { get; init; }
    public required string DisplayName { get; init; }
    public int Price { get; init; }
    public float Mass { get; init; } = 1200f;
    public float Width { get; init; } = 1.8f;
    public float HalfTrack { get; init; } = 0.78f;
    public float FrontAxleZ { get; init; } = 1.3f;
    public float RearAxleZ { get; init; } = -1.3f;
    public Vector3 HullSize { get; init; } = new(1.74f, 0.9f, 4.0f);
    public float HullCentreY { get; init; } = 0.75f;
    public float NaturalFrequency { get; init; } = 10f;

    public int TopSpeed { get; init; } = 200;
    public float AccelerationSeconds { get; init; } = 8f;
    public float Horsepower { get; init; } = 150f;
    public float MaxTorque { get; init; } = 600f;
    public float Acceleration { get; init; } = 1.3f;
    public float BrakeTorque { get; init; } = 3000f;
    public DriveType_Ks DriveType { get; init; } = DriveType_Ks.FrontWheelDrive;

    public Colour Paint { get; init; } = new(0.8f, 0.1f, 0.1f);
    public float PaintMetallic { get; init; } = 0.4f;
    public int StockRimIndex { get; init; }
    public Colour StockRimColour { get; init; } = new(0.78f, 0.79f, 0.82f);
    public float StockRimGloss { get; init; } = 0.85f;
    public float StockRimMetallic { get; init; } = 0.9f;

    public required Vector2[] SideProfile { get; init; }
    public required Vector2[] Cabin { get; init; }
    /// <summary>Height of the roof panel laid over the cabin glass, and its length and centre along z.</summary>
    public float RoofY { get; init; } = 1.45f;
    public float RoofLength { get; init; } = 1.3f;
    public float RoofCentreZ { get; init; } = -0.6f;
    public float LampY { get; init; } = 0.7f;
    public float TailLampY { get; init; } = 0.85f;
}
