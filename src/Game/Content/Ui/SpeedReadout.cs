using System.Globalization;
using Engine.Core;
using Engine.UI;
using Game.Garage;
using Game.Vehicle;

namespace Game.Content.Ui;

/// <summary>The top panel's speed and gear readout. Labels come from a table built once, so the readout allocates nothing.</summary>
internal sealed class SpeedReadout : Behaviour
{
    private const int LowestSpeed = -120;
    private const int HighestSpeed = 400;
    private static readonly string[] SpeedLabels = BuildSpeedLabels();
    private static readonly string[] GearLabels = ["R", "N", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    public Text? SpeedText;
    public Text? GearText;
    private WheelDrive_Ks? _car;
    private int _shownSpeed = int.MinValue;
    private int _shownGear = int.MinValue;

    private static string[] BuildSpeedLabels()
    {
        var labels = new string[HighestSpeed - LowestSpeed + 1];
        for (int i = 0; i < labels.Length; i++) labels[i] = Math.Abs(LowestSpeed + i).ToString(CultureInfo.InvariantCulture);
        return labels;
    }

    protected override void OnFrameStep()
    {
        _car ??= CarHolderManager.ins?.getSelectedCar()?.GetComponent<WheelDrive_Ks>();
        if (_car == null) return;
        int speed = Math.Clamp(_car.currentSpeed, LowestSpeed, HighestSpeed);
        if (speed != _shownSpeed && SpeedText != null)
        {
            _shownSpeed = speed;
            SpeedText.Value = SpeedLabels[speed - LowestSpeed];
        }
        int gear = ShownGear(_car.currentGear, _car.currentSpeed);
        if (gear != _shownGear && GearText != null)
        {
            _shownGear = gear;
            GearText.Value = gear + 1 >= 0 && gear + 1 < GearLabels.Length ? GearLabels[gear + 1] : gear.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// The gear the car drives in. The gearbox starts in 0 and leaves it only 10 km/h short of first gear's speed (30 to
    /// 60 km/h by car), and after reversing it stays in −1 as far; either drives forward as first gear does, so a car
    /// moving forward shows 1. Standing, it shows its own gear.
    /// </summary>
    internal static int ShownGear(int gear, int speed) => gear <= 0 && speed > 0 ? 1 : gear;
}
