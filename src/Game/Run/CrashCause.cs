using System.Globalization;
using Engine.Core;
using Game.Vehicle;

namespace Game.Run;

/// <summary>
/// What ended a run, in the words of the level-end window: what the car hit and how fast it went, for example
/// "Hit a road barrier at 87 km/h", or "Rolled over at 64 km/h" when the car came down on its roof.
/// </summary>
public static class CrashCause
{
    /// <summary>The line for a crash into <paramref name="other"/> at the speed the car reported (km/h, either sign).</summary>
    public static string Describe(SceneObject other, int speedKmh)
    {
        string speed = " at " + Math.Abs(speedKmh).ToString(CultureInfo.InvariantCulture) + " km/h";
        var hit = WhatWasHit(other);
        return hit == null ? "Rolled over" + speed : "Hit " + hit + speed;
    }

    /// <summary>What the car struck: an obstacle by its kind, a traffic car, the guard rail; null for the road itself.</summary>
    public static string? WhatWasHit(SceneObject other)
    {
        var obstacle = other.GetComponentInParent<Obstacle>();
        if (obstacle != null) return ObstacleTitle(obstacle.SceneObject.Name);
        if (other.GetComponentInParent<WheelDrive_Ks>() is { isAI: true } || other.GetComponentInParent<AICar>() != null) return "a traffic car";
        if (other.Name.StartsWith("Barrier", StringComparison.Ordinal)) return "the guard rail";
        if (other.Layer == GameLayers.Road) return null;
        return "an obstacle";
    }

    /// <summary>The run's obstacles by the names the prop library gives them; any other is just an obstacle.</summary>
    public static string ObstacleTitle(string name) => name switch
    {
        "RoadBarrier" => "a road barrier",
        "TrafficCones" => "the traffic cones",
        "CrateStack" => "a stack of crates",
        _ => "an obstacle",
    };
}
