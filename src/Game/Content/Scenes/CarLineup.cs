using System.Numerics;
using Engine.Core;
using Game.Content.Data;
using Game.Content.Models;
using Game.Garage;
using Game.Vehicle;

namespace Game.Content.Scenes;

/// <summary>
/// Puts the game's cars into a scene that shows them, garage or level: "SpawnPoint", every car model of the library
/// under the showroom's own "Cars" (tuned from the car data file), the rim catalogue "WheelContainer" with every rim of
/// the library, and the car setup manager with one record per car in the same order. The setup manager comes last in
/// the hierarchy, so the catalogue and the showroom exist when it loads the records.
/// </summary>
public static class CarLineup
{
    /// <summary>Height of a car model's origin above the road when it rests on the default ride height.</summary>
    public const float OriginHeight = 0.43f;

    /// <param name="carHolder">The object carrying the scene's <see cref="Game.Garage.CarHolderManager"/>.</param>
    public static void Build(World world, SceneObject carHolder, Vector3 spawnPosition, Quaternion? spawnRotation = null)
    {
        // Before any record reads the store: a store saved by the earlier three-car garage is brought up to date.
        EarlierLineupStore.Upgrade(world.Prefs, world.Log);
        world.CreateObject("SpawnPoint", spawnPosition, spawnRotation ?? Quaternion.Identity);

        CarModelLibrary.PrepareMeshes();
        var models = world.CreateObject("Cars", carHolder);
        var built = new List<(CarSheet Sheet, SceneObject Car)>();
        foreach (var sheet in CarCatalogue.Shipped) built.Add((sheet, world.Clone(Template(world, sheet), models)));

        var catalogue = world.CreateObject("WheelContainer");
        for (int i = 0; i < RimLibrary.Count; i++) MarkRimSet(RimLibrary.Build(world, i, catalogue));
        catalogue.AddComponent<WheelContainer>();

        var setup = world.CreateObject("CarSetupManager");
        setup.AddComponent<CarSetupManager>();
        var records = world.CreateObject("Cars", setup);
        foreach (var (sheet, car) in built) BuildRecord(world, sheet, car, records);
    }

    /// <summary>The data sheet of a lineup car (the model's object carries the car's id as its name), or null.</summary>
    public static CarSheet? SheetOf(SceneObject car)
    {
        foreach (var sheet in CarCatalogue.Shipped)
        {
            if (sheet.Id == car.Name) return sheet;
        }
        return null;
    }

    /// <summary>A library model with the vehicle controller, suspension tuner and dials, tuned from its sheet.</summary>
    public static SceneObject Template(World world, CarSheet sheet)
    {
        var model = CarModelLibrary.Build(world, sheet);
        MarkRimSet(model.Rims);

        var drive = model.Root.AddComponent<WheelDrive_Ks>();
        drive.getWheelsFromChildren = true;
        drive.topSpeed = sheet.TopSpeed;
        drive.topReverseSpeed = sheet.TopReverseSpeed;
        drive.maxTorque = sheet.MaxTorque;
        drive.acceleration = sheet.Acceleration;
        drive.accelerationSeconds = sheet.AccelerationSeconds;
        drive.HP = sheet.Hp;
        drive.brakeTorque = sheet.BrakeTorque;
        drive.driveType = (DriveType_Ks)sheet.DriveType;
        drive.maxEngineRPM = sheet.MaxEngineRpm;
        drive.gearShiftingDelay = sheet.GearShiftingDelay;
        drive.gearSpeed = (float[])sheet.GearSpeeds.Clone();
        drive.totalGears = sheet.TotalGears;
        drive.steeringWheelPivot = model.SteeringWheelPivot;
        model.Root.AddComponent<EasySuspension_Ks>();

        var dials = model.DashBoard.AddComponent<DashBoard>();
        dials.minSpeedAngle = CarModel.MinNeedleAngle;
        dials.maxSpeedAngle = CarModel.MaxNeedleAngle;
        dials.minRpmAngle = CarModel.MinNeedleAngle;
        dials.maxRpmAngle = CarModel.MaxNeedleAngle;
        dials.needleColor = NeedleColor;
        return model.Root;
    }

    private static readonly Engine.Mathematics.Colour NeedleColor = new(1f, 0.35f, 0.1f);

    // The garage paints a rim set through its CarPart and finds it through WheelsParent.
    private static void MarkRimSet(RimSet set)
    {
        set.Root.AddComponent<WheelsParent>();
        var part = set.Root.AddComponent<CarPart>();
        part.name = set.Design.DisplayName;
        part.definition = set.Design.Spokes + "-spoke rims";
        part.rimMaterialIndex = RimSet.RimMaterialIndex;
        part.discMaterialIndex = RimSet.DiscMaterialIndex;
        part.parts = set.WheelObjects;
    }

    /// <summary>The car's record, an object named like the car below parent (the car setup manager's "Cars").</summary>
    public static SetupCar BuildRecord(World world, CarSheet sheet, SceneObject car, SceneObject parent)
    {
        var record = world.CreateObject(sheet.Id, parent).AddComponent<SetupCar>();
        record.carName = sheet.Id;
        record.displayName = sheet.DisplayName;
        record.defaultPrice = sheet.Price;
        record.bodyMaterialIndex = CarModel.PaintSlot;
        record.matteMaterialIndex = CarModel.TrimSlot;
        record.windowsMaterialIndex = CarModel.GlassSlot;
        record.brakeLightsMaterialIndex = CarModel.BrakeLightSlot;
        record.stockRimIndex = sheet.StockRim;
        record.stockRimColor = sheet.StockRimColor;
        record.stockRimGloss = RimLibrary.StockGloss;
        record.stockRimMetallic = RimLibrary.StockMetallic;
        var body = car.Transform.Find("Body")!.SceneObject;
        record.bodyPrefabs = [body];
        record.glassPrefabs = [body];
        record.brakeLightsPrefabs = [body];
        record.wheelPrefabs = [car.Transform.Find("WheelGroup")!.GetChild(0).SceneObject];
        return record;
    }
}
