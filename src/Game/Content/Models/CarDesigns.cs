/*
 * Holds the measurements each car is built from, as read-only data with no logic. TopLine and
 * Cabin points pair a position along the car (X, positive towards the nose) with a height (Y),
 * while lamp and exhaust points are full x, y, z positions. Heights count from the ground:
 * CarModelLibrary.Build lowers the body, and CarFittings its parts, by the design's GroundOffset.
 * Build finds a design by comparing its Id with the car sheet's, so the two must match exactly.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Game.Content.Models;

/// <summary>The five body styles: a hatchback, a coupe, a muscle car, a pickup and a supercar.</summary>
public static class CarDesigns
{
    /// <summary>
    /// The single pipe sits left of centre at x -0.52, yet CarFittings.Exhausts names its smoke and
    /// flame "Right", as it does for a lone pipe on either side.
    /// </summary>
    public static readonly CarDesign Hatchback = new()
    {
        Id = "Hatchback", Width = 1.74f, HalfTrack = 0.76f, FrontAxleZ = 1.25f, RearAxleZ = -1.22f, SillHeight = 0.3f,
        TopLine =
        [
            new(1.9f, 0.28f), new(1.97f, 0.42f), new(1.95f, 0.64f), new(1.78f, 0.76f), new(1.3f, 0.86f), new(0.72f, 0.94f),
            new(-1.7f, 1.0f), new(-1.9f, 0.96f), new(-1.96f, 0.62f), new(-1.9f, 0.3f),
        ],
        Cabin = [new(0.74f, 0.93f), new(0.02f, 1.42f), new(-1.52f, 1.45f), new(-1.88f, 0.99f)],
        HeadlightAt = new(0.6f, 0.7f, 1.93f), TaillightAt = new(0.66f, 0.86f, -1.95f),
        Exhausts = [new(-0.52f, 0.27f, -1.95f)],
        Extras = [BodyExtra.HatchSpoiler],
    };

    /// <summary>
    /// The flares and reverse lamps mirror the lamp positions, so one side is enough. Pipes are not
    /// mirrored: a pair needs both entries, here x 0.55 and -0.55.
    /// </summary>
    public static readonly CarDesign Coupe = new()
    {
        Id = "Coupe", Width = 1.84f, HalfTrack = 0.8f, FrontAxleZ = 1.36f, RearAxleZ = -1.32f, SillHeight = 0.27f, ArchRadius = 0.41f,
        TopLine =
        [
            new(2.16f, 0.27f), new(2.24f, 0.4f), new(2.18f, 0.6f), new(1.95f, 0.72f), new(1.2f, 0.83f), new(0.55f, 0.88f),
            new(-1.5f, 0.95f), new(-2.02f, 0.93f), new(-2.18f, 0.86f), new(-2.2f, 0.55f), new(-2.1f, 0.28f),
        ],
        Cabin = [new(0.58f, 0.86f), new(-0.28f, 1.3f), new(-0.98f, 1.31f), new(-1.9f, 0.94f)],
        CabinInset = 0.34f,
        HeadlightAt = new(0.66f, 0.62f, 2.14f), TaillightAt = new(0.62f, 0.83f, -2.18f), LampSize = new(0.42f, 0.08f, 0.08f),
        Exhausts = [new(0.55f, 0.26f, -2.14f), new(-0.55f, 0.26f, -2.14f)],
        Extras = [BodyExtra.DuckTail],
    };

    /// <summary>
    /// The trim's red of 0.6 is above the 0.3 threshold in CarModelLibrary.Materials, which
    /// therefore gives it a metallic value of 0.8 instead of 0.
    /// </summary>
    public static readonly CarDesign Muscle = new()
    {
        Id = "Muscle", Width = 1.92f, HalfTrack = 0.82f, FrontAxleZ = 1.5f, RearAxleZ = -1.42f, SillHeight = 0.3f, ArchRadius = 0.44f,
        TopLine =
        [
            new(2.34f, 0.3f), new(2.4f, 0.5f), new(2.36f, 0.8f), new(2.05f, 0.87f), new(0.42f, 0.92f),
            new(-1.42f, 0.93f), new(-2.3f, 0.95f), new(-2.38f, 0.82f), new(-2.38f, 0.46f), new(-2.3f, 0.3f),
        ],
        Cabin = [new(0.4f, 0.91f), new(-0.32f, 1.3f), new(-1.02f, 1.31f), new(-1.5f, 0.93f)],
        HeadlightAt = new(0.7f, 0.68f, 2.38f), TaillightAt = new(0.58f, 0.78f, -2.37f), LampSize = new(0.5f, 0.12f, 0.08f),
        Exhausts = [new(0.62f, 0.25f, -2.33f), new(-0.62f, 0.25f, -2.33f)],
        Extras = [BodyExtra.HoodScoop, BodyExtra.DuckTail],
        Trim = new(0.6f, 0.61f, 0.63f),
        Interior = new(0.35f, 0.12f, 0.08f),
    };

    /// <summary>
    /// The top line drops from 1.19 to 0.92 between z -0.58 and -0.6, which forms the cab's back
    /// wall; the cabin must end ahead of that step, and does at -0.56.
    /// </summary>
    public static readonly CarDesign Pickup = new()
    {
        Id = "Pickup", Width = 1.96f, HalfTrack = 0.84f, FrontAxleZ = 1.62f, RearAxleZ = -1.52f, SillHeight = 0.48f, ArchRadius = 0.47f,
        TopLine =
        [
            new(2.5f, 0.44f), new(2.56f, 0.62f), new(2.52f, 0.98f), new(2.25f, 1.12f), new(1.1f, 1.18f),
            new(-0.58f, 1.19f), new(-0.6f, 0.92f), new(-2.46f, 0.92f), new(-2.5f, 0.48f),
        ],
        Cabin = [new(1.1f, 1.17f), new(0.48f, 1.74f), new(-0.42f, 1.76f), new(-0.56f, 1.18f)],
        CabinInset = 0.26f,
        HeadlightAt = new(0.68f, 0.92f, 2.53f), TaillightAt = new(0.9f, 0.98f, -2.47f), LampSize = new(0.38f, 0.14f, 0.08f),
        Exhausts = [new(0.7f, 0.42f, -2.3f)],
        Extras = [BodyExtra.PickupBed, BodyExtra.RoofLightBar, BodyExtra.BullBar],
        Interior = new(0.2f, 0.17f, 0.13f),
    };

    /// <summary>
    /// The top line crests at 0.83 right above the front axle (z 1.42) before dipping to 0.8.
    /// </summary>
    public static readonly CarDesign Supercar = new()
    {
        Id = "Supercar", Width = 2.0f, HalfTrack = 0.86f, FrontAxleZ = 1.42f, RearAxleZ = -1.38f, SillHeight = 0.22f, ArchRadius = 0.43f,
        TopLine =
        [
            new(2.22f, 0.2f), new(2.3f, 0.32f), new(2.15f, 0.5f), new(1.8f, 0.68f), new(1.42f, 0.83f), new(0.95f, 0.8f), new(0.62f, 0.8f),
            new(-1.05f, 0.88f), new(-1.9f, 0.86f), new(-2.22f, 0.8f), new(-2.26f, 0.5f), new(-2.18f, 0.22f),
        ],
        Cabin = [new(0.64f, 0.79f), new(-0.18f, 1.12f), new(-0.78f, 1.13f), new(-1.6f, 0.88f)],
        CabinInset = 0.44f,
        HeadlightAt = new(0.72f, 0.52f, 2.16f), TaillightAt = new(0.7f, 0.74f, -2.24f), LampSize = new(0.46f, 0.06f, 0.08f),
        Exhausts = [new(0.14f, 0.34f, -2.24f), new(-0.14f, 0.34f, -2.24f)],
        Extras = [BodyExtra.RearWing, BodyExtra.SideIntakes],
        Interior = new(0.1f, 0.1f, 0.11f),
    };

    /// <summary>
    /// Must stay below the designs: static fields initialise in textual order, so placed higher it
    /// would collect nulls. CarModelLibrary takes its Ids from this order and picks a body mesh by
    /// a design's index here.
    /// </summary>
    public static readonly IReadOnlyList<CarDesign> All = [Hatchback, Coupe, Muscle, Pickup, Supercar];
}
