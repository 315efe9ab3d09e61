namespace Engine.Physics;

/// <summary>How many sub-steps the wheels of one body take per physics step, below and above a speed.</summary>
internal readonly record struct VehicleSubsteps(float SpeedThreshold, int StepsBelow, int StepsAbove)
{
    public static readonly VehicleSubsteps Default = new(5f, 5, 1);

    public int StepsAt(float speed) => speed < SpeedThreshold ? StepsBelow : StepsAbove;
}
