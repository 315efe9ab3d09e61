/*
 * Declares the stored settings of a car as static keys, each pairing a suffix with the default
 * that is read until a value is written. Int and Float build the keys, and CarKey.For later puts a
 * car's key name in front of the suffix, so nothing here touches the store itself. Rim paint is
 * the exception: RimColor builds its key on every call, because the rim model number is part of
 * the suffix. The suffix is the only thing that tells one setting of a car from another, so it
 * must be unique here, and changing one leaves values saved under the old text unread.
 */
using System.Globalization;
using Engine.Mathematics;
using Engine.Storage;

namespace Game.Garage;

/// <summary>
/// The per-car preference keys: a car's key name followed by a suffix, each with its type and default. The record's
/// own keys go under <see cref="SetupCar.carName"/>; the paint and rim unlocks under the name of the record's object.
/// </summary>
public static class CarKeys
{
    /// <summary>Stored rim model meaning "never chosen": the car comes with its stock rims.</summary>
    public const int NoRim = -1;

    /// <summary>The rim paint a rim model reads as before it was ever painted.</summary>
    public static readonly Colour RimColorDefault = new(0.6f, 0.6f, 0.65f);

    /// <summary>
    /// The three channels are separate keys that together default to white (1, 1, 1). For a car
    /// with the key name "Car1", the red channel is stored under "Car1_BodyColorR".
    /// </summary>
    public static readonly CarKey<float> BodyColorR = Float("_BodyColorR", 1f);
    public static readonly CarKey<float> BodyColorG = Float("_BodyColorG", 1f);
    public static readonly CarKey<float> BodyColorB = Float("_BodyColorB", 1f);
    public static readonly CarKey<float> BodyColorGloss = Float("_BodyColorGloss", 0.92f);
    public static readonly CarKey<float> BodyColorMetallic = Float("_BodyColorMetallic", 0f);
    public static readonly CarKey<int> BodyIndex = Int("_BodyIndex", 0);
    public static readonly CarKey<int> InteriorIndex = Int("_InteriorIndex", 0);
    /// <summary>
    /// Defaults to NoRim rather than 0, because 0 could be a real rim model and an unwritten key
    /// must not look like a choice of it.
    /// </summary>
    public static readonly CarKey<int> RimIndex = Int("_RimIndex", NoRim);
    /// <summary>
    /// Gloss and metallic are kept once per car and shared by all its rim models, whereas the rim's
    /// colour channels are kept per model through RimColor.
    /// </summary>
    public static readonly CarKey<float> RimColorGloss = Float("_RimColorGloss", 0.9f);
    public static readonly CarKey<float> RimColorMetallic = Float("_RimColorMetallic", 0f);
    public static readonly CarKey<int> SuspensionIndex = Int("_SuspensionIndex", 0);
    public static readonly CarKey<int> LightIndex = Int("_LightIndex", 0);
    /// <summary>
    /// Starts at -1, unlike the body, interior, suspension, light and glass indices, so an
    /// unwritten brake index differs from index 0.
    /// </summary>
    public static readonly CarKey<int> BrakeIndex = Int("_BrakeIndex", -1);
    public static readonly CarKey<int> GlassIndex = Int("_GlassIndex", 0);
    public static readonly CarKey<int> BrakeLightsIndex = Int("_BrakeLightsIndex", 0);
    public static readonly CarKey<int> BodyColorIndex = Int("_BodyColorIndex", 0);
    public static readonly CarKey<int> InteriorColorIndex = Int("_InteriorColorIndex", 0);
    public static readonly CarKey<int> PartsColorIndex = Int("_PartsColorIndex", 0);
    public static readonly CarKey<int> EngineUpgradeLevel = Int("_EngineUpgradeLevel", 0);
    public static readonly CarKey<int> TorqueUpgradeLevel = Int("_TorqueUpgradeLevel", 0);
    public static readonly CarKey<int> TopSpeedUpgradeLevel = Int("_TopSpeedUpgradeLevel", 0);
    public static readonly CarKey<int> AccelerationUpgradeLevel = Int("_AccelerationUpgradeLevel", 0);
    public static readonly CarKey<int> BrakeUpgradeLevel = Int("_BrakeUpgradeLevel", 0);
    public static readonly CarKey<float> NaturalFrequency = Float("_NaturalFrequency", 10f);
    public static readonly CarKey<float> DampingRatio = Float("_DampingRatio", 0.7f);
    public static readonly CarKey<int> Purchased = Int("_Purchased", 0);
    public static readonly CarKey<int> Sold = Int("_Sold", 0);
    public static readonly CarKey<int> CurrentPrice = Int("_CurrentPrice", 0);
    public static readonly CarKey<float> FrontRideHeight = Float("_FrontRideHeight", 0.06f);
    public static readonly CarKey<float> RearRideHeight = Float("_RearRideHeight", 0.06f);
    public static readonly CarKey<float> FrontTireWidth = Float("_FrontTireWidth", 1f);
    public static readonly CarKey<float> RearTireWidth = Float("_RearTireWidth", 1f);
    /// <summary>
    /// Both tyre positions take their default from SetupCar, so a key that was never written reads
    /// as the same marker value the record uses.
    /// </summary>
    public static readonly CarKey<float> FrontTirePos = Float("_FrontTirePos", SetupCar.UnmeasuredTirePos);
    public static readonly CarKey<float> RearTirePos = Float("_RearTirePos", SetupCar.UnmeasuredTirePos);
    public static readonly CarKey<float> FrontWheelSize = Float("_FrontWheelSize", 1f);
    public static readonly CarKey<float> RearWheelSize = Float("_RearWheelSize", 1f);
    public static readonly CarKey<int> DriveType = Int("_DriveType", SetupCar.ModelDriveType);
    public static readonly CarKey<float> GlassOpacity = Float("_GlassOpacity", 0.25f);
    public static readonly CarKey<float> MaxSteeringAngle = Float("_MaxSteeringAngle", 30f);
    public static readonly CarKey<int> BodyPaintUnlocked = Int("_BodyPaintUnlocked", 0);
    public static readonly CarKey<int> RimPaintUnlocked = Int("_RimPaintUnlocked", 0);
    public static readonly CarKey<int> RimCustomizationUnlocked = Int("_RimCustomizationUnlocked", 0);

    /// <summary>Rim paint is kept per rim model: "_RimColorR_" followed by the model index (with its sign).</summary>
    public static CarKey<float> RimColor(char channel, int rimModel) => Float(RimColorSuffix(channel, rimModel), channel switch
    {
        'R' => RimColorDefault.R,
        'G' => RimColorDefault.G,
        'B' => RimColorDefault.B,
        _ => throw new ArgumentOutOfRangeException(nameof(channel), channel, "Rim paint is stored as R, G and B."),
    });

    /// <summary>
    /// Channel 'R' with model 3 gives "_RimColorR_3", and with NoRim it gives "_RimColorR_-1". The
    /// invariant culture keeps the digits and minus sign the same under every system language, so
    /// paint saved under one is found under another. The channel is not checked here; the switch in
    /// RimColor rejects anything but R, G and B.
    /// </summary>
    private static string RimColorSuffix(char channel, int rimModel) =>
        "_RimColor" + channel + "_" + rimModel.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The key wrapped here holds the bare suffix; it names a stored value only once CarKey.For has
    /// added the car's key name.
    /// </summary>
    private static CarKey<int> Int(string suffix, int defaultValue) => new(PreferenceKey.Int(suffix, defaultValue));

    private static CarKey<float> Float(string suffix, float defaultValue) => new(PreferenceKey.Float(suffix, defaultValue));
}
