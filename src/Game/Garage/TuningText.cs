using System.Globalization;
using Engine.UI;

namespace Game.Garage;

/// <summary>What a tuning or paint slider's "ValueText" shows: two decimals, the ride height as 1 − value, angles whole.</summary>
public static class TuningText
{
    public static string Value(float value) => value.ToString("F2", CultureInfo.InvariantCulture);

    /// <summary>A higher wheel mount lowers the car, so the label counts the other way (0.06 reads 0.94).</summary>
    public static string RideHeight(float value) => (1f - value).ToString("F2", CultureInfo.InvariantCulture);

    public static string Degrees(float value) => value.ToString("F0", CultureInfo.InvariantCulture);

    /// <summary>Writes the slider's child "ValueText".</summary>
    public static void Write(Slider slider, string text)
    {
        var label = slider.Transform.Find("ValueText")?.SceneObject.GetComponent<Text>();
        if (label != null) label.Value = text;
    }
}
