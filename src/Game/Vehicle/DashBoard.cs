/*
 * Turns speed and engine speed into needle rotations. OnCreate looks up the two pivots by child
 * name and colours the needles once; after that updateDashBoard, called with current values and
 * their ranges, sets each pivot's angle through NeedleAngle. A dial whose pivot was not found is
 * skipped.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Game.Vehicle;

/// <summary>The in-car dials: speed and engine-speed needles turned about the dial's axis between their end angles.</summary>
public sealed class DashBoard : Behaviour
{
    public float minSpeedAngle;
    public float maxSpeedAngle;
    public float minRpmAngle;
    public float maxRpmAngle;
    public Colour needleColor = Colour.White;
    [NotCloned] public SceneObject? speedNeedlePivot;
    [NotCloned] public SceneObject? rpmNeedlePivot;

    protected override void OnCreate()
    {
        speedNeedlePivot = Transform.Find("SpeedNeedlePivot")?.SceneObject;
        rpmNeedlePivot = Transform.Find("RpmNeedlePivot")?.SceneObject;
        Paint(Transform.Find("SpeedNeedlePivot/SpeedNeedle"));
        Paint(Transform.Find("RpmNeedlePivot/RpmNeedle"));
    }

    private void Paint(Transform? needle)
    {
        var renderer = needle?.SceneObject.GetComponent<MeshRenderer>();
        // Leaves a needle without a renderer or material unpainted; the material access below
        // relies on this check.
        if (renderer == null || renderer.MaterialCount == 0) return;
        renderer.Material!.SetColour(Material.ColourProperty, needleColor);
    }

    /// <summary>The needle angle for a value between its ends; values below the minimum (reverse) read as the minimum.</summary>
    public static float NeedleAngle(float minAngle, float maxAngle, float min, float max, float value) =>
        GameMath.Lerp(minAngle, maxAngle, GameMath.InverseLerp(min, max, value));

    /// <summary>
    /// With end angles 30 and -210 and a range of 0 to 240, a speed of 120 is halfway and gives
    /// -90. Local X and Y angles are overwritten with 0.
    /// </summary>
    public void updateDashBoard(float speed, float minSpeed, float maxSpeed, float rpm, float minRpm, float maxRpm)
    {
        if (speedNeedlePivot != null)
            speedNeedlePivot.Transform.LocalEulerAngles = new Vector3(0f, 0f, NeedleAngle(minSpeedAngle, maxSpeedAngle, minSpeed, maxSpeed, speed));
        if (rpmNeedlePivot != null)
            rpmNeedlePivot.Transform.LocalEulerAngles = new Vector3(0f, 0f, NeedleAngle(minRpmAngle, maxRpmAngle, minRpm, maxRpm, rpm));
    }
}
