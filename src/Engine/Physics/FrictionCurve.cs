namespace Engine.Physics;

/// <summary>
/// Tyre grip against slip: rises from (0, 0) to (extremum slip, extremum value), eases to (asymptote slip, asymptote
/// value), then stays flat; zero slope at both knots; everything times <see cref="Stiffness"/>. The force is
/// −sign(slip) · <see cref="Evaluate"/>(|slip|) · load.
/// </summary>
public readonly record struct FrictionCurve(float ExtremumSlip, float ExtremumValue, float AsymptoteSlip, float AsymptoteValue, float Stiffness = 1f)
{
    /// <summary>
    /// Rolling direction of an untuned road tyre: full grip at 40 % slip, half of it past 80 %, so a spinning or locked
    /// wheel pulls half as hard as one at its peak.
    /// </summary>
    public static FrictionCurve DefaultForward => new(0.4f, 1f, 0.8f, 0.5f, 1f);

    /// <summary>
    /// Sideways direction of an untuned road tyre: full grip at 0.2 rad (about 11°) of slip angle, three quarters of it
    /// past 0.5 rad (about 29°), so a sliding car keeps enough grip to be caught.
    /// </summary>
    public static FrictionCurve DefaultSideways => new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>Grip coefficient at a slip (its sign is ignored).</summary>
    public float Evaluate(float slip) => Evaluate(slip, out _);

    /// <summary>Grip coefficient at a slip and its slope d(value)/d|slip|.</summary>
    public float Evaluate(float slip, out float slope)
    {
        float s = MathF.Abs(slip);
        float xe = ExtremumSlip, ye = ExtremumValue, xa = AsymptoteSlip, ya = AsymptoteValue;
        if (s <= xe && xe > 0f)
        {
            float t = s / xe;
            slope = Stiffness * ye * (2f - 2f * t) / xe;
            return Stiffness * ye * (2f * t - t * t);
        }
        if (s < xa)
        {
            float span = xa - xe;
            float u = (s - xe) / span;
            slope = Stiffness * (ya - ye) * (6f * u - 6f * u * u) / span;
            return Stiffness * (ye + (ya - ye) * (3f * u * u - 2f * u * u * u));
        }
        slope = 0f;
        return Stiffness * ya;
    }

    /// <summary>The largest grip anywhere on the curve.</summary>
    public float Peak => Stiffness * MathF.Max(ExtremumValue, AsymptoteValue);

    internal FrictionCurve Validated(string name)
    {
        if (!(float.IsFinite(ExtremumSlip) && float.IsFinite(ExtremumValue) && float.IsFinite(AsymptoteSlip) && float.IsFinite(AsymptoteValue) && float.IsFinite(Stiffness)))
            throw new ArgumentOutOfRangeException(name, this, "A friction curve needs finite values.");
        if (ExtremumSlip < 0f || AsymptoteSlip < ExtremumSlip)
            throw new ArgumentOutOfRangeException(name, this, "A friction curve needs 0 ≤ extremum slip ≤ asymptote slip.");
        if (ExtremumValue < 0f || AsymptoteValue < 0f || Stiffness < 0f)
            throw new ArgumentOutOfRangeException(name, this, "A friction curve needs values and stiffness of at least zero.");
        return this;
    }
}
