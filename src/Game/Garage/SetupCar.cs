using System.Globalization;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;
using Game.Vehicle;

namespace Game.Garage;

/// <summary>
/// The car record: everything that makes one car the player's own (part variants, body and rim paint, rim model,
/// glass, ride height, tyres, wheel size, stiffness, steering, drive layout, upgrade levels, price, ownership). It is
/// the one home of the per-car preference keys: it loads them when the car setup manager calls <see cref="initCar"/>,
/// applies them to the car model, and offers preview / save / reset per editable group. Every write is flushed at once.
/// </summary>
public sealed class SetupCar : Behaviour
{
    /// <summary>Stored tyre positions at or below this were never measured from the wheels.</summary>
    public const float UnmeasuredTirePos = -99f;

    /// <summary>Stored drive layout meaning "keep the car model's own".</summary>
    public const int ModelDriveType = -1;

    public string carName = "";
    public string displayName = "";
    public int index;
    public bool isActive = true;
    public SceneObject?[] bodyPrefabs = [];
    public SceneObject?[] interiorPrefabs = [];
    public SceneObject?[] wheelPrefabs = [];
    public SceneObject?[] glassPrefabs = [];
    public SceneObject?[] brakeLightsPrefabs = [];
    public SceneObject?[] lightPrefabs = [];
    public SceneObject?[] brakePrefabs = [];
    public int bodyMaterialIndex;
    public int matteMaterialIndex = 1;
    public int windowsMaterialIndex = 2;
    public int brakeLightsMaterialIndex = 3;
    public Material? brakeLightsOffMaterial;
    public Material? brakeLightsOnMaterial;
    public bool flaresOnBrakeLights;
    public int stockRimIndex;
    public Colour stockRimColor = new(0.6f, 0.6f, 0.65f);
    public float stockRimGloss = 0.9f;
    public float stockRimMetallic;
    public float naturalFrequency = 10f;
    public float dampingRatio = 0.7f;
    public Colour bodyColor = Colour.White;
    public Colour previousBodyColor = Colour.White;
    public float bodyColorGloss = 0.92f;
    public float bodyColorMetallic;
    public float previousBodyColorGloss = 0.92f;
    public float previousBodyColorMetallic;
    public int bodyIndex;
    public int interiorIndex;
    public int previousRimIndex = -1;
    public int rimIndex = -1;
    public int previewRimIndex = -1;
    public Colour previewColor = new(0.6f, 0.6f, 0.65f);
    public Colour rimColor = new(0.6f, 0.6f, 0.65f);
    public Colour previousRimColor = new(0.6f, 0.6f, 0.65f);
    public float rimColorGloss = 0.9f;
    public float rimColorMetallic;
    public float previousRimColorGloss = 0.9f;
    public float previousRimColorMetallic;
    public int suspensionIndex;
    public int lightIndex;
    public int brakeIndex = -1;
    public int glassIndex;
    public int brakeLightsIndex;
    public int bodyColorIndex;
    public int interiorColorIndex;
    public int partsColorIndex;
    public int engineUpgradeLevel;
    public int topSpeedUpgradeLevel;
    public int torqueUpgradeLevel;
    public int accelerationUpgradeLevel;
    public int brakeUpgradeLevel;
    public int defaultPrice;
    public int currentPrice;
    public bool purchased;
    public bool sold;
    public float frontRideHeight = 0.06f;
    public float rearRideHeight = 0.06f;
    public float frontTireWidth = 1f;
    public float frontTirePos = UnmeasuredTirePos;
    public float rearTireWidth = 1f;
    public float rearTirePos = UnmeasuredTirePos;
    public float frontWheelSize = 1f;
    public float rearWheelSize = 1f;
    public DriveType_Ks driveType;
    public float maxSteeringAngle = 30f;
    public float glassOpacity = 0.25f;
    public SceneObject? physicalCar;

    private static readonly Colour White = new(1f, 1f, 1f, 1f);

    // ---- keys ----

    private string Key(string suffix) => carName + suffix;

    /// <summary>The rim colour keys are kept per rim model: "_RimColorR_" followed by the model index.</summary>
    public static string RimColorSuffix(char channel, int rimModel) =>
        "_RimColor" + channel + "_" + rimModel.ToString(CultureInfo.InvariantCulture);

    private PreferenceStore Prefs => World.Prefs;

    private void WriteInt(string suffix, int value)
    {
        Prefs.SetInt(Key(suffix), value);
        Prefs.Flush();
    }

    private void WriteFloat(string suffix, float value)
    {
        Prefs.SetFloat(Key(suffix), value);
        Prefs.Flush();
    }

    // ---- load ----

    /// <summary>Loads the record from the store and applies it to its car model (the showroom's car at the same index).</summary>
    public void initCar(int index)
    {
        var p = Prefs;
        float bodyR = p.GetFloat(Key("_BodyColorR"), 1f);
        float bodyG = p.GetFloat(Key("_BodyColorG"), 1f);
        float bodyB = p.GetFloat(Key("_BodyColorB"), 1f);
        float bodyGloss = p.GetFloat(Key("_BodyColorGloss"), 0.92f);
        float bodyMetallic = p.GetFloat(Key("_BodyColorMetallic"), 0f);
        int readBodyIndex = p.GetInt(Key("_BodyIndex"), 0);
        int readInteriorIndex = p.GetInt(Key("_InteriorIndex"), 0);
        int readRimIndex = p.GetInt(Key("_RimIndex"), -1);
        float rimR = p.GetFloat(Key(RimColorSuffix('R', readRimIndex)), 0.6f);
        float rimG = p.GetFloat(Key(RimColorSuffix('G', readRimIndex)), 0.6f);
        float rimB = p.GetFloat(Key(RimColorSuffix('B', readRimIndex)), 0.65f);
        float rimGloss = p.GetFloat(Key("_RimColorGloss"), 0.9f);
        float rimMetallic = p.GetFloat(Key("_RimColorMetallic"), 0f);
        int readDriveType = p.GetInt(Key("_DriveType"), ModelDriveType);

        this.index = index;
        frontRideHeight = p.GetFloat(Key("_FrontRideHeight"), 0.06f);
        rearRideHeight = p.GetFloat(Key("_RearRideHeight"), 0.06f);
        frontTireWidth = p.GetFloat(Key("_FrontTireWidth"), 1f);
        rearTireWidth = p.GetFloat(Key("_RearTireWidth"), 1f);
        frontTirePos = p.GetFloat(Key("_FrontTirePos"), UnmeasuredTirePos);
        rearTirePos = p.GetFloat(Key("_RearTirePos"), UnmeasuredTirePos);
        frontWheelSize = p.GetFloat(Key("_FrontWheelSize"), 1f);
        rearWheelSize = p.GetFloat(Key("_RearWheelSize"), 1f);
        bodyIndex = readBodyIndex;
        interiorIndex = readInteriorIndex;
        bodyColorGloss = bodyGloss;
        bodyColorMetallic = bodyMetallic;
        rimIndex = readRimIndex;
        rimColorGloss = rimGloss;
        rimColorMetallic = rimMetallic;

        if (readRimIndex == -1)
        {
            // Never chosen: the car comes with its stock rims, and they are stored straight away.
            rimIndex = stockRimIndex;
            saveRims();
            rimColor = stockRimColor;
            rimColorGloss = stockRimGloss;
            rimColorMetallic = stockRimMetallic;
            saveRimColor();
        }
        else
        {
            rimColor = new Colour(rimR, rimG, rimB, 1f);
        }

        suspensionIndex = p.GetInt(Key("_SuspensionIndex"), 0);
        lightIndex = p.GetInt(Key("_LightIndex"), 0);
        brakeIndex = p.GetInt(Key("_BrakeIndex"), -1);
        glassIndex = p.GetInt(Key("_GlassIndex"), 0);
        brakeLightsIndex = p.GetInt(Key("_BrakeLightsIndex"), 0);
        bodyColorIndex = p.GetInt(Key("_BodyColorIndex"), 0);
        interiorColorIndex = p.GetInt(Key("_InteriorColorIndex"), 0);
        partsColorIndex = p.GetInt(Key("_PartsColorIndex"), 0);
        engineUpgradeLevel = p.GetInt(Key("_EngineUpgradeLevel"), 0);
        torqueUpgradeLevel = p.GetInt(Key("_TorqueUpgradeLevel"), 0);
        topSpeedUpgradeLevel = p.GetInt(Key("_TopSpeedUpgradeLevel"), 0);
        accelerationUpgradeLevel = p.GetInt(Key("_AccelerationUpgradeLevel"), 0);
        brakeUpgradeLevel = p.GetInt(Key("_BrakeUpgradeLevel"), 0);
        naturalFrequency = p.GetFloat(Key("_NaturalFrequency"), 10f);
        dampingRatio = p.GetFloat(Key("_DampingRatio"), 0.7f);
        maxSteeringAngle = p.GetFloat(Key("_MaxSteeringAngle"), 30f);
        currentPrice = p.GetInt(Key("_CurrentPrice"), 0);
        purchased = p.GetInt(Key("_Purchased"), 0) == 1;
        sold = p.GetInt(Key("_Sold"), 0) == 1;

        var holder = CarHolderManager.ins;
        holder?.addSetupCar(this);
        physicalCar = holder?.getCar(index);

        var drive = Drive;
        if (readDriveType < 0)
        {
            if (drive != null) driveType = drive.driveType;
        }
        else
        {
            driveType = (DriveType_Ks)readDriveType;
            if (drive != null) drive.driveType = driveType;
        }

        enablePart(bodyPrefabs, bodyIndex);
        enablePart(interiorPrefabs, interiorIndex);
        enablePart(wheelPrefabs, 0);
        enablePart(lightPrefabs, lightIndex);
        enablePart(brakePrefabs, brakeIndex);
        enablePart(glassPrefabs, glassIndex);

        if (purchased)
        {
            bodyColor = new Colour(bodyR, bodyG, bodyB, 1f);
            setBodyColor(bodyColor);
        }
        else
        {
            // A car not yet owned shows, and stores, the paint it was authored with.
            var material = BodyMaterial();
            if (material != null) bodyColor = material.GetColor(Material.ColorProperty);
            saveBodyColor();
        }

        glassOpacity = p.GetFloat(Key("_GlassOpacity"), 0.25f);
        setGlassOpacity();

        if (index == 0 && !purchased)
        {
            purchased = true;
            WriteInt("_Purchased", 1);
        }

        if (GarageManager.ins != null && GarageManager.ins.isGarage)
        {
            physicalCar?.Transform.Find("Cameras")?.SceneObject.SetActive(false);
        }
    }

    private WheelDrive_Ks? Drive => physicalCar?.GetComponent<WheelDrive_Ks>();

    /// <summary>Shows variant partIndex of a part group and hides the others; a wheel variant is also mounted and painted.</summary>
    internal void enablePart(SceneObject?[] parts, int partIndex)
    {
        for (int i = 0; i < parts.Length; i++)
        {
            var entry = parts[i];
            if (entry == null || entry.IsRemoved) continue;
            if (partIndex >= 0 && i == partIndex)
            {
                entry.SetActive(true);
                var parent = entry.Parent;
                if (parent == null || parent.Name != "WheelGroup") continue;
                var model = parent.Parent;
                var drive = model?.GetComponent<WheelDrive_Ks>();
                if (model == null || drive == null) continue;
                drive.setWheels(this, entry);
                if (Name != model.Name)
                {
                    World.Log.Error("Wheel prefabs settings are wrong for: " + Name + ", using wrong wheel prefab which attached to: " + model.Name);
                }
                var catalogue = WheelContainer.ins;
                if (catalogue != null)
                {
                    int rimModel = rimIndex >= 0 ? rimIndex : stockRimIndex;
                    drive.setWheelsFromContainer(this, catalogue.getWheels(rimModel));
                }
                setRimColor(rimIndex >= 0 ? rimColor : stockRimColor, drive.getWheelsParent());
            }
            else
            {
                entry.SetActive(false);
            }
        }
    }

    // ---- body paint ----

    private Material? BodyMaterial() => Slot(bodyPrefabs, bodyIndex, bodyMaterialIndex, "body");

    internal Material? GlassMaterial() => Slot(glassPrefabs, glassIndex, windowsMaterialIndex, "glass");

    private Material? Slot(SceneObject?[] parts, int partIndex, int slot, string what)
    {
        if (partIndex < 0 || partIndex >= parts.Length || parts[partIndex] is not { IsRemoved: false } part) return null;
        var renderer = part.GetComponent<MeshRenderer>() ?? part.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (renderer == null || slot < 0 || slot >= renderer.MaterialCount)
        {
            World.Log.Error($"Car '{Name}': the {what} variant '{part.Name}' has no material slot {slot}.");
            return null;
        }
        return renderer.Materials[slot];
    }

    private static void Paint(Material m, Colour colour, float gloss, float metallic)
    {
        m.SetColor(Material.ColorProperty, colour);
        m.SetFloat(Material.GlossMapScaleProperty, gloss);
        m.SetFloat(Material.GlossinessProperty, gloss);
        m.SetFloat(Material.MetallicProperty, metallic);
    }

    public void setBodyColor(Colour colour)
    {
        var m = BodyMaterial();
        if (m != null) Paint(m, colour, bodyColorGloss, bodyColorMetallic);
        bodyColor = colour;
    }

    /// <summary>Paints with the colour of the image on a colour button.</summary>
    public void setBodyColor(SceneObject source)
    {
        var image = source.GetComponent<Image>();
        if (image != null) setBodyColor(image.Colour);
    }

    public void changeBodyColor(Colour colour) => setBodyColor(colour);

    public void setBodyGlossinessAndMetallic()
    {
        var m = BodyMaterial();
        if (m == null) return;
        m.SetFloat(Material.GlossMapScaleProperty, bodyColorGloss);
        m.SetFloat(Material.GlossinessProperty, bodyColorGloss);
        m.SetFloat(Material.MetallicProperty, bodyColorMetallic);
    }

    public void saveBodyColor()
    {
        var p = Prefs;
        p.SetFloat(Key("_BodyColorR"), bodyColor.R);
        p.SetFloat(Key("_BodyColorG"), bodyColor.G);
        p.SetFloat(Key("_BodyColorB"), bodyColor.B);
        p.Flush();
        previousBodyColor = bodyColor;
        p.SetFloat(Key("_BodyColorGloss"), bodyColorGloss);
        p.SetFloat(Key("_BodyColorMetallic"), bodyColorMetallic);
        p.Flush();
        previousBodyColorGloss = bodyColorGloss;
        previousBodyColorMetallic = bodyColorMetallic;
    }

    public void resetBodyColor()
    {
        var m = BodyMaterial();
        if (m != null) Paint(m, previousBodyColor, previousBodyColorGloss, previousBodyColorMetallic);
        bodyColor = previousBodyColor;
        bodyColorGloss = previousBodyColorGloss;
        bodyColorMetallic = previousBodyColorMetallic;
    }

    // ---- rims ----

    public void saveRims()
    {
        WriteInt("_RimIndex", rimIndex);
        previousRimIndex = rimIndex;
    }

    /// <summary>Previews a rim colour on a rim set; the saved colour changes only when the garage confirms.</summary>
    public void setRimColor(Colour colour, SceneObject? wheelsParent)
    {
        if (wheelsParent == null) return;
        PaintRims(wheelsParent, colour, rimColorGloss, rimColorMetallic);
        previewColor = colour;
    }

    public void setRimGlossinessAndMetallic()
    {
        var set = ShownRimSet();
        var part = set?.GetComponent<CarPart>();
        if (part == null) return;
        foreach (var m in RimMaterials(part))
        {
            m.Rim?.SetFloat(Material.GlossMapScaleProperty, rimColorGloss);
            m.Rim?.SetFloat(Material.GlossinessProperty, rimColorGloss);
            m.Rim?.SetFloat(Material.MetallicProperty, rimColorMetallic);
            m.Disc?.SetColor(Material.ColorProperty, White);
        }
    }

    public void saveRimColor()
    {
        var p = Prefs;
        p.SetFloat(Key(RimColorSuffix('R', rimIndex)), rimColor.R);
        p.SetFloat(Key(RimColorSuffix('G', rimIndex)), rimColor.G);
        p.SetFloat(Key(RimColorSuffix('B', rimIndex)), rimColor.B);
        p.Flush();
        previousRimColor = rimColor;
        p.SetFloat(Key("_RimColorGloss"), rimColorGloss);
        p.SetFloat(Key("_RimColorMetallic"), rimColorMetallic);
        p.Flush();
        previousRimColorGloss = rimColorGloss;
        previousRimColorMetallic = rimColorMetallic;
    }

    public void resetRimColor()
    {
        var set = ShownRimSet();
        if (set != null) PaintRims(set, previousRimColor, previousRimColorGloss, previousRimColorMetallic);
        rimColor = previousRimColor;
        rimColorGloss = previousRimColorGloss;
        rimColorMetallic = previousRimColorMetallic;
    }

    // The rim set on the showroom's car model of this record.
    private SceneObject? ShownRimSet() =>
        CarHolderManager.ins?.getCar(index)?.GetComponent<WheelDrive_Ks>()?.getWheelsParent();

    private void PaintRims(SceneObject wheelsParent, Colour colour, float gloss, float metallic)
    {
        var part = wheelsParent.GetComponent<CarPart>();
        if (part == null) return;
        foreach (var m in RimMaterials(part))
        {
            if (m.Rim != null) Paint(m.Rim, colour, gloss, metallic);
            m.Disc?.SetColor(Material.ColorProperty, White);
        }
    }

    private static IEnumerable<(Material? Rim, Material? Disc)> RimMaterials(CarPart part)
    {
        foreach (var wheel in part.getParts())
        {
            var renderer = wheel?.GetComponent<MeshRenderer>();
            if (renderer == null) continue;
            var materials = renderer.Materials;
            yield return (At(materials, part.rimMaterialIndex), At(materials, part.discMaterialIndex));
        }
    }

    private static Material? At(Material[] materials, int slot) => slot >= 0 && slot < materials.Length ? materials[slot] : null;

    // ---- glass ----

    public void setGlassOpacity() => setGlassOpacity(glassOpacity);

    /// <summary>Previews a glass opacity without changing the record.</summary>
    public void setGlassOpacity(float val) => GlassMaterial()?.SetColor(Material.ColorProperty, new Colour(0.01f, 0.02f, 0.01f, val));

    public void saveGlassOpacity(float value)
    {
        WriteFloat("_GlassOpacity", value);
        glassOpacity = value;
    }

    // ---- tuning ----

    public void setFrontRideHeight(float val) => Drive?.setFrontRideHeight(val);
    public void setRearRideHeight(float val) => Drive?.setRearRideHeight(val);
    public void setFrontTireWidth(float val) => Drive?.setFrontTireWidth(val);
    public void setRearTireWidth(float val) => Drive?.setRearTireWidth(val);
    public void setFrontTirePosition(float val) => Drive?.setFrontTirePosition(val);
    public void setRearTirePosition(float val) => Drive?.setRearTirePosition(val);
    public void setFrontWheelSize(float val) => Drive?.setFrontWheelSize(val);
    public void setRearWheelSize(float val) => Drive?.setRearWheelSize(val);
    public void setDampingRatio(float value) => Drive?.setDampingRatio(value);

    public void resetRideHeight() => Drive?.resetRideHeight(this);
    public void resetTireWidth() => Drive?.resetTireWidthAndPosition(this);
    public void resetWheelSize() => Drive?.resetWheelSize(this);
    public void resetDampingRatio() => Drive?.resetDampingRatio(this);
    public void resetMaxSteeringAngle() => Drive?.resetMaxSteeringAngle(this);

    public void saveRideHeight(float front, float rear)
    {
        Prefs.SetFloat(Key("_FrontRideHeight"), front);
        Prefs.SetFloat(Key("_RearRideHeight"), rear);
        Prefs.Flush();
        frontRideHeight = front;
        rearRideHeight = rear;
    }

    public void saveTireWidth(float frontWidth, float frontPos, float rearWidth, float rearPos)
    {
        var p = Prefs;
        p.SetFloat(Key("_FrontTireWidth"), frontWidth);
        p.SetFloat(Key("_FrontTirePos"), frontPos);
        p.SetFloat(Key("_RearTireWidth"), rearWidth);
        p.SetFloat(Key("_RearTirePos"), rearPos);
        p.Flush();
        frontTireWidth = frontWidth;
        frontTirePos = frontPos;
        rearTireWidth = rearWidth;
        rearTirePos = rearPos;
        Drive?.updateWheelParameters();
    }

    public void saveWheelSize(float front, float rear)
    {
        Prefs.SetFloat(Key("_FrontWheelSize"), front);
        Prefs.SetFloat(Key("_RearWheelSize"), rear);
        Prefs.Flush();
        frontWheelSize = front;
        rearWheelSize = rear;
        var drive = Drive;
        if (drive == null) return;
        saveRideHeight(drive.getFrontRideHeight(), drive.getRearRideHeight());
        drive.updateWheelParameters();
    }

    public void saveDampingRatio(float value)
    {
        WriteFloat("_DampingRatio", value);
        dampingRatio = value;
        var suspension = physicalCar?.GetComponent<EasySuspension_Ks>();
        if (suspension != null) suspension.dampingRatio = value;
    }

    public void saveMaxSteeringAngle(float value)
    {
        WriteFloat("_MaxSteeringAngle", value);
        maxSteeringAngle = value;
        var drive = Drive;
        if (drive != null) drive.maxAngle = value;
    }

    public void saveDriveType(DriveType_Ks dt)
    {
        driveType = dt;
        var drive = Drive;
        if (drive != null) drive.driveType = dt;
        WriteInt("_DriveType", (int)dt);
    }

    // ---- upgrades and ownership ----

    // No upper limit here: the upgrade panel and the purchase flow keep levels at 3.
    public void upgradeEngine() => WriteInt("_EngineUpgradeLevel", ++engineUpgradeLevel);

    public void upgradeAcceleration() => WriteInt("_AccelerationUpgradeLevel", ++accelerationUpgradeLevel);

    public void upgradeBrakes() => WriteInt("_BrakeUpgradeLevel", ++brakeUpgradeLevel);

    public void purchase()
    {
        purchased = true;
        WriteInt("_Purchased", 1);
    }
}
