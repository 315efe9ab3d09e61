/*
 * Runs the same two theories over every index of the shipped catalogue, so a car added there is
 * covered without a new case. LevelWith writes purchase, engine level and selection into the
 * preferences, and the tests then take the selected car from CarHolderManager.ins. One test
 * compares the car at rest with its catalogue sheet; the other holds keys down, steps frames and
 * watches the car respond. The managers are reached through static members, so the class belongs
 * to the singleton collection and each test disposes its level.
 */
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;
using Game.Content.Data;
using Game.Content.Models;
using Game.Content.Sounds;
using Game.Garage;
using Game.Vehicle;

namespace Game.Tests.Vehicle;

/// <summary>Every car of the lineup, driven in the level: its controller finds its own parts and its effects answer.</summary>
[Collection(SingletonCollection.Name)]
public class LineupCarTests
{
    /// <summary>
    /// Holds indices and not cars, because the same number finds the sheet and is written as
    /// SelectedCarIndex.
    /// </summary>
    public static TheoryData<int> Cars => new(Enumerable.Range(0, CarCatalogue.Shipped.Count));

    /// <summary>
    /// The keys are built from the catalogue id and must match the ones the game reads. Engine
    /// level 0 leaves the sheet's figures unscaled, which the comparison of top speed and torque
    /// relies on.
    /// </summary>
    private static LevelFixture LevelWith(int index, int engineLevel = 0)
    {
        string id = CarCatalogue.Shipped[index].Id;
        return LevelFixture.Create(prefs: p =>
        {
            p.SetInt(id + "_Purchased", 1);
            p.SetInt(id + "_EngineUpgradeLevel", engineLevel);
            p.SetInt("SelectedCarIndex", index);
        }, traffic: 0);
    }

    /// <summary>
    /// Asks the hierarchy, since a part with the right name could still hang on another car.
    /// </summary>
    private static bool Below(SceneObject part, SceneObject car) => part.Transform.IsChildOf(car.Transform);

    [Theory]
    [MemberData(nameof(Cars))]
    public void The_controller_finds_its_own_wheels_lights_dials_and_exhaust_and_the_engine_of_its_class(int index)
    {
        var sheet = CarCatalogue.Shipped[index];
        using var level = LevelWith(index);
        var car = CarHolderManager.ins!.getSelectedCar()!;
        var drive = car.GetComponent<WheelDrive_Ks>()!;
        // Confirms that the preferences selected the wanted car; otherwise the checks below would
        // hold another car against this sheet.
        Assert.Equal(sheet.Id, car.Name);

        Assert.Equal(4, drive.m_Wheels!.Length);
        Assert.All(drive.m_Wheels, w => Assert.True(Below(w.SceneObject, car), $"wheel {w.Name} is not the car's"));
        // No rim was written to the preferences, so the wheels must hang under the sheet's stock
        // rim.
        Assert.Equal(RimLibrary.RootName(RimLibrary.Designs[sheet.StockRim]), drive.getWheelsParent()!.Name);
        Assert.True(drive.BrakeLightRenderer is { } lamps && Below(lamps.SceneObject, car));
        Assert.True(drive.dashboard is { speedNeedlePivot: not null, rpmNeedlePivot: not null } dash && Below(dash.SceneObject, car));
        Assert.True(drive.steeringWheelPivot is { } steering && Below(steering, car));
        Assert.False(car.Transform.Find("ReverseLights")!.SceneObject.ActiveSelf);
        Assert.NotEmpty(car.Transform.Find("ExhaustSmoke")!.SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true));

        // Assert.Same compares references, so the library has to hand out one shared clip per
        // class on repeated calls.
        Assert.Same(SoundLibrary.EngineOn(sheet.EngineClass), drive.engineClipOn);
        Assert.Same(SoundLibrary.EngineOff(sheet.EngineClass), drive.engineClipOff);
        Assert.Same(SoundLibrary.EngineIdle(sheet.EngineClass), drive.engineClipIdle);
        Assert.Equal((sheet.TopSpeed, sheet.MaxTorque, sheet.TotalGears), (drive.topSpeed, drive.maxTorque, drive.totalGears));
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Under_gas_it_drives_ahead_with_needles_and_flames_then_brakes_with_glowing_lamps_and_reverses_with_white_ones(int index)
    {
        using var level = LevelWith(index, engineLevel: 2);
        var car = CarHolderManager.ins!.getSelectedCar()!;
        var drive = car.GetComponent<WheelDrive_Ks>()!;
        var start = car.Transform.Position;
        // Flames are told from the other exhaust effects by the end of their name. They may be
        // switched off until a shift, so inactive ones are searched too.
        var flames = car.Transform.Find("ExhaustSmoke")!.SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true)
            .Where(p => p.Name.EndsWith("Flame", StringComparison.Ordinal)).Select(p => p.SceneObject).ToArray();
        Assert.NotEmpty(flames);

        level.Input.Device.SetKey(Key.Up, true);
        // Flames come with a shift from a forward gear: drive on until the second gear is in (and a little after).
        bool flamed = false;
        // Runs at least 300 frames, then on until second gear and a flame have both been seen. The
        // cap of 1500 lets a car that never shifts fail in the asserts below and not hang.
        for (int i = 0; i < 1500 && (i < 300 || drive.currentGear < 2 || !flamed); i++)
        {
            level.Step(1);
            // Looked at every frame and remembered, because a flame may be out again by the time
            // the loop ends.
            flamed |= flames.Any(f => f.ActiveSelf);
        }
        var moved = car.Transform.Position - start;
        Assert.True(drive.currentSpeed > 30, $"{car.Name} reached only {drive.currentSpeed} km/h");
        Assert.True(moved.Z > 25f && MathF.Abs(moved.X) < 2f, $"{car.Name} moved {moved}");
        Assert.True(drive.currentGear >= 2, $"{car.Name} is in gear {drive.currentGear} at {drive.currentSpeed} km/h, rpm {drive.engineRPM}");
        Assert.True(flamed, $"{car.Name} showed no exhaust flame shifting up");
        float speedNeedle = drive.dashboard!.speedNeedlePivot!.Transform.LocalEulerAngles.Z;
        // Angles from 180 up are brought below zero before comparing, so 350 becomes −10; the
        // needle must have left its lowest position.
        Assert.NotEqual(CarModel.MinNeedleAngle, speedNeedle < 180f ? speedNeedle : speedNeedle - 360f, 1);

        level.Input.Device.SetKey(Key.Up, false);
        level.Input.Device.SetKey(Key.Down, true);
        level.Step(20);
        Assert.True(drive.brakeLightsOn);
        var lamp = drive.BrakeLightRenderer!.Materials[drive.activeCar!.brakeLightsMaterialIndex];
        // The constant is a linear value while the material holds a gamma one, hence the
        // conversion.
        Assert.Equal(Colour.LinearToGamma(WheelDrive_Ks.BrakeLightOnEmission), lamp.GetColour(Material.EmissionColourProperty).R, 4);

        var reverse = car.Transform.Find("ReverseLights")!.SceneObject;
        // Held down, the key brakes, then reverses: rear-driven cars take their time (their driven wheels spin backwards).
        for (int i = 0; i < 3600 && !(reverse.ActiveSelf && drive.currentSpeed < 0); i++) level.Step(1);
        // The loop also ends at its cap, so both conditions are asserted again.
        Assert.True(reverse.ActiveSelf, $"{car.Name}: no reverse lamps (speed {drive.currentSpeed}, gear {drive.currentGear})");
        Assert.True(drive.currentSpeed < 0);
    }
}
