using Engine.Mathematics;

namespace Game.Content.Data;

/// <summary>
/// The tuning of one car model as the data file gives it: what the showroom shows (price, power, 0–100 time, top speed)
/// and what the vehicle controller drives with (torque, acceleration factor, brakes, mass, layout, gear table).
/// </summary>
public sealed record CarSheet
{
    /// <summary>Names of the drive layouts, at their stored integer values (front 0, rear 1, all 2).</summary>
    public static readonly string[] DriveTypeNames = ["FrontWheelDrive", "RearWheelDrive", "AllWheelDrive"];

    public required string Id { get; init; }
    public required string DisplayName { get; init; }

    /// <summary>Which family of engine sounds the car plays.</summary>
    public required EngineClass EngineClass { get; init; }

    public required int Price { get; init; }
    public required int TopSpeed { get; init; }
    public required int TopReverseSpeed { get; init; }
    public required float MaxTorque { get; init; }
    public required float Acceleration { get; init; }
    public required float AccelerationSeconds { get; init; }
    public required float Hp { get; init; }
    public required float BrakeTorque { get; init; }
    public required float Mass { get; init; }

    /// <summary>The drive layout as its stored integer value (front 0, rear 1, all 2).</summary>
    public required int DriveType { get; init; }

    public required float MaxEngineRpm { get; init; }
    public required float GearShiftingDelay { get; init; }

    /// <summary>Speed of each forward gear in km/h, rising; its length is the number of gears.</summary>
    public required float[] GearSpeeds { get; init; }

    public int TotalGears => GearSpeeds.Length;

    public required Colour Paint { get; init; }
    public required int StockRim { get; init; }
    public required Colour StockRimColor { get; init; }
}

/// <summary>Engine sound families: each has its own on, off and idle layers.</summary>
public enum EngineClass { Compact, Sport, Muscle, Truck, Super }
