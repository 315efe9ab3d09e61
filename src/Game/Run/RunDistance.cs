using System.Globalization;
using System.Numerics;

namespace Game.Run;

/// <summary>
/// How far a run got: the farthest the car has come along the road (+z) from where it started. Backing up, sliding
/// sideways or being set back on the lane takes nothing away and adds nothing.
/// </summary>
public sealed class RunDistance
{
    private bool _started;
    private float _startZ;
    private float _farthestZ;

    public bool IsStarted => _started;
    public float StartZ => _startZ;
    public float FarthestZ => _farthestZ;

    /// <summary>Goes on with a run that started at startZ and got as far as farthestZ (a run continued after a crash).</summary>
    public void Resume(float startZ, float farthestZ)
    {
        if (!float.IsFinite(startZ) || !float.IsFinite(farthestZ)) return;
        _started = true;
        _startZ = startZ;
        _farthestZ = MathF.Max(startZ, farthestZ);
    }

    /// <summary>Whole metres along the road from the start to the farthest point reached.</summary>
    public int Metres => _started ? (int)MathF.Max(0f, _farthestZ - _startZ) : 0;

    /// <summary>Takes the car's position of this frame; the first one is the start.</summary>
    public void Track(Vector3 carPosition)
    {
        // A pose that is not a number would stop the count for good.
        if (!float.IsFinite(carPosition.Z)) return;
        if (!_started)
        {
            _started = true;
            _startZ = carPosition.Z;
            _farthestZ = carPosition.Z;
            return;
        }
        if (carPosition.Z > _farthestZ) _farthestZ = carPosition.Z;
    }

    /// <summary>A distance as the level-end window shows it: "840 m" below a kilometre, "12.35 km" from there.</summary>
    public static string Text(int metres) => metres < 1000
        ? metres.ToString(CultureInfo.InvariantCulture) + " m"
        : (metres / 1000.0).ToString("0.00", CultureInfo.InvariantCulture) + " km";
}
