using Engine.Mathematics;
using Engine.Storage;

namespace Game.Garage;

/// <summary>
/// How a car looks as the garage saved it: body paint and finish (when the car has saved paint), rim model with its
/// paint and finish, and the glass. Read from the per-car keys without writing any, for screens that show the player's
/// car without its record (the hub); the rules are the record's own: a car not owned, or not yet loaded by the garage,
/// wears the paint it was authored with, and rims never chosen are the car's stock rims in their stock paint.
/// </summary>
public readonly record struct CarAppearance(
    bool BodyPainted, Colour Body, float BodyGloss, float BodyMetallic,
    int RimIndex, Colour Rim, float RimGloss, float RimMetallic,
    float GlassOpacity)
{
    /// <param name="carName">The car's key name (its record's <see cref="SetupCar.carName"/>).</param>
    public static CarAppearance Saved(PreferenceStore prefs, string carName, bool owned, int stockRim, Colour stockRimColor, float stockRimGloss, float stockRimMetallic)
    {
        bool painted = owned && CarKeys.BodyColorR.For(carName).IsStored(prefs);
        var body = new Colour(CarKeys.BodyColorR.Read(prefs, carName), CarKeys.BodyColorG.Read(prefs, carName), CarKeys.BodyColorB.Read(prefs, carName));
        float bodyGloss = CarKeys.BodyColorGloss.Read(prefs, carName);
        float bodyMetallic = CarKeys.BodyColorMetallic.Read(prefs, carName);
        float glass = CarKeys.GlassOpacity.Read(prefs, carName);

        int rim = CarKeys.RimIndex.Read(prefs, carName);
        if (rim == CarKeys.NoRim) return new CarAppearance(painted, body, bodyGloss, bodyMetallic, stockRim, stockRimColor, stockRimGloss, stockRimMetallic, glass);
        var rimColor = new Colour(CarKeys.RimColor('R', rim).Read(prefs, carName), CarKeys.RimColor('G', rim).Read(prefs, carName), CarKeys.RimColor('B', rim).Read(prefs, carName));
        return new CarAppearance(painted, body, bodyGloss, bodyMetallic, rim, rimColor,
            CarKeys.RimColorGloss.Read(prefs, carName), CarKeys.RimColorMetallic.Read(prefs, carName), glass);
    }
}
