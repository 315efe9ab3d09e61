namespace Game.Content.Ui;

/// <summary>The least and greatest value of a slider.</summary>
internal readonly record struct SliderRange(float Min, float Max);

/// <summary>
/// The tuning sliders' ranges, the same for every car of the lineup: every value in them drives well (the lowest ride
/// on the biggest wheels does not scrape or tip over on a level run) and the widest tyres clear every body. The tests
/// in Garage/TuningRangeTests hold them to that.
/// </summary>
internal static class TuningRanges
{
    /// <summary>Wheel centre height at full compression: higher sits the car lower.</summary>
    public static readonly SliderRange RideHeight = new(-0.02f, 0.08f);

    /// <summary>Damping ratio of the suspension.</summary>
    public static readonly SliderRange Stiffness = new(0.4f, 1.2f);

    public static readonly SliderRange TireWidth = new(0.8f, 1.4f);

    /// <summary>Sideways position of the right-hand wheels; the left ones mirror it.</summary>
    public static readonly SliderRange TirePosition = new(0.72f, 0.92f);

    public static readonly SliderRange WheelSize = new(0.9f, 1.05f);

    /// <summary>Maximum steering angle in whole degrees.</summary>
    public static readonly SliderRange SteeringAngle = new(20f, 40f);

    public static readonly SliderRange GlassOpacity = new(0f, 1f);
}
