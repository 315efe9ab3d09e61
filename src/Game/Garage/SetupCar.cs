/*
 * Keeps one car's settings in step across three places: the public fields, the preference store,
 * and the materials and vehicle components of the shown model. initCar has to run first; it fills
 * the fields, finds the model, then shows the parts, mounts the wheels and applies paint and glass
 * from those fields. After that the set methods try a value on the model, the save methods commit
 * it to store and fields, and the reset methods undo a preview, paint from the previous* fields
 * and tuning through the vehicle's drive. Where a model, drive or material is not found, that step
 * is skipped.
 */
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
/// the one reader and writer of the per-car preference keys (declared in <see cref="CarKeys"/>): it loads them when
/// the car setup manager calls <see cref="initCar"/>, applies them to the car model, and offers preview / save / reset
/// per editable group. Every write is flushed at once.
/// </summary>
public sealed class SetupCar : Behaviour
{
    /// <summary>Stored tyre positions at or below this were never measured from the wheels.</summary>
    public const float UnmeasuredTirePos = -99f;

    /// <summary>Stored drive layout meaning "keep the car model's own".</summary>
    public const int ModelDriveType = -1;

    /// <summary>
    /// Read and Put file values under this name, so it must be set before initCar; changing it
    /// later points the record at a different set of stored values.
    /// </summary>
    public string carName = "";
    public string displayName = "";
    /// <summary>
    /// Position in the showroom's car list. ShownRimSet looks the model up by it, and initCar
    /// treats position 0 as the car the player owns from the start.
    /// </summary>
    public int index;
    public bool isActive = true;
    /// <summary>
    /// In this and the other part groups one entry is one variant, chosen by the matching index
    /// field. Entries may be null or already removed; enablePart and Slot check for both.
    /// </summary>
    public SceneObject?[] bodyPrefabs = [];
    public SceneObject?[] interiorPrefabs = [];
    public SceneObject?[] wheelPrefabs = [];
    public SceneObject?[] glassPrefabs = [];
    public SceneObject?[] brakeLightsPrefabs = [];
    public SceneObject?[] lightPrefabs = [];
    public SceneObject?[] brakePrefabs = [];
    /// <summary>
    /// A slot in the material list of the body variant's renderer, not an index into bodyPrefabs.
    /// Slot checks its range when it is used.
    /// </summary>
    public int bodyMaterialIndex;
    public int matteMaterialIndex = 1;
    public int windowsMaterialIndex = 2;
    public int brakeLightsMaterialIndex = 3;
    public Material? brakeLightsOffMaterial;
    public Material? brakeLightsOnMaterial;
    public bool flaresOnBrakeLights;
    /// <summary>
    /// Rim model used while no rim has been chosen: initCar stores it on the first load, and
    /// enablePart falls back to it when rimIndex is negative.
    /// </summary>
    public int stockRimIndex;
    public Colour stockRimColor = CarKeys.RimColorDefault;
    public float stockRimGloss = CarKeys.RimColorGloss.Default;
    public float stockRimMetallic;
    public float naturalFrequency = CarKeys.NaturalFrequency.Default;
    public float dampingRatio = CarKeys.DampingRatio.Default;
    public Colour bodyColor = Colour.White;
    /// <summary>
    /// The previous* paint fields are the rollback set: the save methods refresh them and the reset
    /// methods copy them back, so a preview must leave them alone.
    /// </summary>
    public Colour previousBodyColor = Colour.White;
    public float bodyColorGloss = CarKeys.BodyColorGloss.Default;
    public float bodyColorMetallic;
    public float previousBodyColorGloss = CarKeys.BodyColorGloss.Default;
    public float previousBodyColorMetallic;
    public int bodyIndex;
    public int interiorIndex;
    public int previousRimIndex = CarKeys.NoRim;
    public int rimIndex = CarKeys.NoRim;
    public int previewRimIndex = CarKeys.NoRim;
    /// <summary>
    /// Last colour passed to setRimColor for a rim set. It is kept apart from rimColor so that
    /// trying a colour does not alter what saveRimColor would store.
    /// </summary>
    public Colour previewColor = CarKeys.RimColorDefault;
    public Colour rimColor = CarKeys.RimColorDefault;
    public Colour previousRimColor = CarKeys.RimColorDefault;
    public float rimColorGloss = CarKeys.RimColorGloss.Default;
    public float rimColorMetallic;
    public float previousRimColorGloss = CarKeys.RimColorGloss.Default;
    public float previousRimColorMetallic;
    public int suspensionIndex;
    public int lightIndex;
    public int brakeIndex = CarKeys.BrakeIndex.Default;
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
    public float frontRideHeight = CarKeys.FrontRideHeight.Default;
    public float rearRideHeight = CarKeys.RearRideHeight.Default;
    public float frontTireWidth = CarKeys.FrontTireWidth.Default;
    public float frontTirePos = UnmeasuredTirePos;
    public float rearTireWidth = CarKeys.RearTireWidth.Default;
    public float rearTirePos = UnmeasuredTirePos;
    public float frontWheelSize = CarKeys.FrontWheelSize.Default;
    public float rearWheelSize = CarKeys.RearWheelSize.Default;
    /// <summary>
    /// initCar settles this from the stored value or, when that is negative, from the model's
    /// drive.
    /// </summary>
    public DriveType_Ks driveType;
    public float maxSteeringAngle = CarKeys.MaxSteeringAngle.Default;
    public float glassOpacity = CarKeys.GlassOpacity.Default;
    /// <summary>
    /// The showroom model, null until initCar finds one. While it is null, Drive is null too, and
    /// the tuning setters do nothing.
    /// </summary>
    public SceneObject? physicalCar;

    /// <summary>
    /// Put on the disc materials whenever the rims are painted, so the chosen rim colour stays off
    /// the discs.
    /// </summary>
    private static readonly Colour White = new(1f, 1f, 1f, 1f);

    // ---- keys (declared in CarKeys, stored under carName) ----

    private PreferenceStore Prefs => World.Prefs;

    /// <summary>
    /// Values come back under carName; what a missing key yields is decided by the key's own
    /// declaration.
    /// </summary>
    private T Read<T>(CarKey<T> key) where T : notnull => key.Read(Prefs, carName);

    /// <summary>
    /// Does not flush. Callers that store several values put them all and flush once, as
    /// saveRideHeight does for front and rear; a caller that forgets the flush breaks the rule that
    /// changes are flushed at once.
    /// </summary>
    private void Put<T>(CarKey<T> key, T value) where T : notnull => key.Write(Prefs, carName, value);

    /// <summary>
    /// For a single value: put and flush together.
    /// </summary>
    private void Write<T>(CarKey<T> key, T value) where T : notnull
    {
        Put(key, value);
        Prefs.Flush();
    }

    // ---- load ----

    /// <summary>Loads the record from the store and applies it to its car model (the showroom's car at the same index).</summary>
    public void initCar(int index)
    {
        // The body colour goes into locals because it is used only for an owned car; for a car not
        // yet owned the paint is taken from the model further down.
        float bodyR = Read(CarKeys.BodyColorR);
        float bodyG = Read(CarKeys.BodyColorG);
        float bodyB = Read(CarKeys.BodyColorB);
        float bodyGloss = Read(CarKeys.BodyColorGloss);
        float bodyMetallic = Read(CarKeys.BodyColorMetallic);
        int readBodyIndex = Read(CarKeys.BodyIndex);
        int readInteriorIndex = Read(CarKeys.InteriorIndex);
        int readRimIndex = Read(CarKeys.RimIndex);
        // Rim colours are stored per rim model, so the rim index has to be read before them: with
        // index 3 these three lines read the R, G and B keys of rim 3. When no rim was chosen the
        // values read here go unused.
        float rimR = Read(CarKeys.RimColor('R', readRimIndex));
        float rimG = Read(CarKeys.RimColor('G', readRimIndex));
        float rimB = Read(CarKeys.RimColor('B', readRimIndex));
        float rimGloss = Read(CarKeys.RimColorGloss);
        float rimMetallic = Read(CarKeys.RimColorMetallic);
        int readDriveType = Read(CarKeys.DriveType);

        // The parameter hides the field, hence "this"; ShownRimSet needs the field later.
        this.index = index;
        frontRideHeight = Read(CarKeys.FrontRideHeight);
        rearRideHeight = Read(CarKeys.RearRideHeight);
        frontTireWidth = Read(CarKeys.FrontTireWidth);
        rearTireWidth = Read(CarKeys.RearTireWidth);
        frontTirePos = Read(CarKeys.FrontTirePos);
        rearTirePos = Read(CarKeys.RearTirePos);
        frontWheelSize = Read(CarKeys.FrontWheelSize);
        rearWheelSize = Read(CarKeys.RearWheelSize);
        bodyIndex = readBodyIndex;
        interiorIndex = readInteriorIndex;
        bodyColorGloss = bodyGloss;
        bodyColorMetallic = bodyMetallic;
        rimIndex = readRimIndex;
        rimColorGloss = rimGloss;
        rimColorMetallic = rimMetallic;

        if (readRimIndex == CarKeys.NoRim)
        {
            // Never chosen: the car comes with its stock rims, and they are stored straight away.
            rimIndex = stockRimIndex;
            // Both save calls work from the fields, so rimIndex is set before them. With a
            // stockRimIndex of 2, index 2 is stored and the stock colour goes under the keys of
            // rim 2; the next load then finds index 2 and takes the other branch.
            saveRims();
            rimColor = stockRimColor;
            rimColorGloss = stockRimGloss;
            rimColorMetallic = stockRimMetallic;
            saveRimColor();
        }
        else
        {
            // Alpha is not stored, so the colour is rebuilt as fully opaque.
            rimColor = new Colour(rimR, rimG, rimB, 1f);
        }

        suspensionIndex = Read(CarKeys.SuspensionIndex);
        lightIndex = Read(CarKeys.LightIndex);
        brakeIndex = Read(CarKeys.BrakeIndex);
        glassIndex = Read(CarKeys.GlassIndex);
        brakeLightsIndex = Read(CarKeys.BrakeLightsIndex);
        bodyColorIndex = Read(CarKeys.BodyColorIndex);
        interiorColorIndex = Read(CarKeys.InteriorColorIndex);
        partsColorIndex = Read(CarKeys.PartsColorIndex);
        engineUpgradeLevel = Read(CarKeys.EngineUpgradeLevel);
        torqueUpgradeLevel = Read(CarKeys.TorqueUpgradeLevel);
        topSpeedUpgradeLevel = Read(CarKeys.TopSpeedUpgradeLevel);
        accelerationUpgradeLevel = Read(CarKeys.AccelerationUpgradeLevel);
        brakeUpgradeLevel = Read(CarKeys.BrakeUpgradeLevel);
        naturalFrequency = Read(CarKeys.NaturalFrequency);
        dampingRatio = Read(CarKeys.DampingRatio);
        maxSteeringAngle = Read(CarKeys.MaxSteeringAngle);
        currentPrice = Read(CarKeys.CurrentPrice);
        // Flags are stored as integers; 1 is true and any other number counts as false.
        purchased = Read(CarKeys.Purchased) == 1;
        sold = Read(CarKeys.Sold) == 1;

        var holder = CarHolderManager.ins;
        // Without a showroom the record is not registered and physicalCar becomes null; the fields
        // are still loaded and the steps that need the model are skipped.
        holder?.addSetupCar(this);
        physicalCar = holder?.getCar(index);

        // Looked up only now, because Drive goes through physicalCar, which was assigned just
        // above.
        var drive = Drive;
        if (readDriveType < 0)
        {
            // The model's layout is copied into the record but not stored, so the stored value
            // stays negative and later loads keep following the model until saveDriveType records
            // a choice.
            if (drive != null) driveType = drive.driveType;
        }
        else
        {
            driveType = (DriveType_Ks)readDriveType;
            if (drive != null) drive.driveType = driveType;
        }

        // Parts come after the rim fields are settled, because mounting the wheel variant reads
        // rimIndex, rimColor and the rim gloss. They come before the paint and glass steps, which
        // look up materials by the same variant indices.
        enablePart(bodyPrefabs, bodyIndex);
        enablePart(interiorPrefabs, interiorIndex);
        // The wheel group is fixed at entry 0; the player's rim model is chosen inside enablePart,
        // from the wheel catalogue.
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
            // With no body material found, bodyColor keeps its present value and that is what gets
            // stored. Gloss and metallic are saved as read above, not taken from the material.
            if (material != null) bodyColor = material.GetColour(Material.ColourProperty);
            saveBodyColor();
        }

        glassOpacity = Read(CarKeys.GlassOpacity);
        setGlassOpacity();

        // The first car is granted without a purchase. This follows the paint step on purpose: on
        // the very first load car 0 still counts as not owned, so its authored paint is stored,
        // and from the next load on it is owned and painted from those stored values.
        if (index == 0 && !purchased)
        {
            purchased = true;
            Write(CarKeys.Purchased, 1);
        }

        if (GarageManager.ins != null && GarageManager.ins.isGarage)
        {
            // Only in the garage: in a level isGarage is false and the model's own cameras stay as
            // they are.
            physicalCar?.Transform.Find("Cameras")?.SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Searched afresh on each use, so it follows physicalCar; null when there is no model or the
    /// model has no drive component.
    /// </summary>
    private WheelDrive_Ks? Drive => physicalCar?.GetComponent<WheelDrive_Ks>();

    /// <summary>Shows variant partIndex of a part group and hides the others; a wheel variant is also mounted and painted.</summary>
    internal void enablePart(SceneObject?[] parts, int partIndex)
    {
        // A negative or too large partIndex matches no entry, so the whole group ends up hidden.
        // For three variants and index 1, entries 0 and 2 are hidden and 1 is shown.
        for (int i = 0; i < parts.Length; i++)
        {
            var entry = parts[i];
            if (entry == null || entry.IsRemoved) continue;
            if (partIndex >= 0 && i == partIndex)
            {
                entry.SetActive(true);
                var parent = entry.Parent;
                // A wheel variant is recognised by its parent's name, "WheelGroup"; renaming that
                // object would leave the wheels shown but neither mounted nor painted. Other part
                // groups are finished at this point.
                if (parent == null || parent.Name != "WheelGroup") continue;
                var model = parent.Parent;
                var drive = model?.GetComponent<WheelDrive_Ks>();
                if (model == null || drive == null) continue;
                drive.setWheels(this, entry);
                // Only reported: the wheels were mounted on the model they hang under, whatever
                // its name, and the work goes on.
                if (Name != model.Name)
                {
                    World.Log.Error("Wheel prefabs settings are wrong for: " + Name + ", using wrong wheel prefab which attached to: " + model.Name);
                }
                var catalogue = WheelContainer.ins;
                if (catalogue != null)
                {
                    // The catalogue is asked for the chosen rim model, or for the stock one while
                    // rimIndex is negative.
                    int rimModel = rimIndex >= 0 ? rimIndex : stockRimIndex;
                    drive.setWheelsFromContainer(this, catalogue.getWheels(rimModel));
                }
                // Painting comes after the catalogue step, so it is applied to the rim set the
                // drive returns once the wheels are exchanged. It also overwrites previewColor.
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

    /// <summary>
    /// Finds one material of the chosen variant. An index outside the group, a null entry or a
    /// removed one gives null silently; a variant that exists but lacks a renderer or the slot
    /// gives null and logs an error, since that points to wrong set-up data.
    /// </summary>
    private Material? Slot(SceneObject?[] parts, int partIndex, int slot, string what)
    {
        if (partIndex < 0 || partIndex >= parts.Length || parts[partIndex] is not { IsRemoved: false } part) return null;
        // The variant's own renderer wins; otherwise its children are searched, inactive ones
        // included, so a hidden part still yields its material.
        var renderer = part.GetComponent<MeshRenderer>() ?? part.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (renderer == null || slot < 0 || slot >= renderer.MaterialCount)
        {
            World.Log.Error($"Car '{Name}': the {what} variant '{part.Name}' has no material slot {slot}.");
            return null;
        }
        return renderer.Materials[slot];
    }

    /// <summary>
    /// Gloss goes to two material properties with the same value; keep them together here and in
    /// the two gloss-only methods below.
    /// </summary>
    private static void Paint(Material m, Colour color, float gloss, float metallic)
    {
        m.SetColour(Material.ColourProperty, color);
        m.SetFloat(Material.GlossMapScaleProperty, gloss);
        m.SetFloat(Material.GlossinessProperty, gloss);
        m.SetFloat(Material.MetallicProperty, metallic);
    }

    /// <summary>
    /// A preview that also changes bodyColor, even when no material is found. The store and the
    /// previous* fields stay as they were, so resetBodyColor can undo it and saveBodyColor can keep
    /// it.
    /// </summary>
    public void setBodyColor(Colour color)
    {
        var m = BodyMaterial();
        if (m != null) Paint(m, color, bodyColorGloss, bodyColorMetallic);
        bodyColor = color;
    }

    /// <summary>Paints with the colour of the image on a colour button.</summary>
    public void setBodyColor(SceneObject source)
    {
        var image = source.GetComponent<Image>();
        if (image != null) setBodyColor(image.Colour);
    }

    public void changeBodyColor(Colour color) => setBodyColor(color);

    /// <summary>
    /// Applies bodyColorGloss and bodyColorMetallic as they stand, so the caller sets those fields
    /// first. The colour is not touched.
    /// </summary>
    public void setBodyGlossinessAndMetallic()
    {
        var m = BodyMaterial();
        if (m == null) return;
        m.SetFloat(Material.GlossMapScaleProperty, bodyColorGloss);
        m.SetFloat(Material.GlossinessProperty, bodyColorGloss);
        m.SetFloat(Material.MetallicProperty, bodyColorMetallic);
    }

    /// <summary>
    /// Stores the fields, not the material's present look, and then makes them the new rollback
    /// set. Colour and finish are flushed separately, each before its previous* fields are updated.
    /// </summary>
    public void saveBodyColor()
    {
        var p = Prefs;
        Put(CarKeys.BodyColorR, bodyColor.R);
        Put(CarKeys.BodyColorG, bodyColor.G);
        Put(CarKeys.BodyColorB, bodyColor.B);
        p.Flush();
        previousBodyColor = bodyColor;
        Put(CarKeys.BodyColorGloss, bodyColorGloss);
        Put(CarKeys.BodyColorMetallic, bodyColorMetallic);
        p.Flush();
        previousBodyColorGloss = bodyColorGloss;
        previousBodyColorMetallic = bodyColorMetallic;
    }

    /// <summary>
    /// Copies the previous* set to both the material and the fields; the fields are rolled back
    /// even without a material. Nothing is written to the store.
    /// </summary>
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
        // Stores the index only; mounting the rim model on the car is left to enablePart or the
        // caller.
        Write(CarKeys.RimIndex, rimIndex);
        previousRimIndex = rimIndex;
    }

    /// <summary>Previews a rim colour on a rim set; the saved colour changes only when the garage confirms.</summary>
    public void setRimColor(Colour color, SceneObject? wheelsParent)
    {
        if (wheelsParent == null) return;
        // Uses the record's gloss and metallic with the previewed colour, so only the colour is on
        // trial here.
        PaintRims(wheelsParent, color, rimColorGloss, rimColorMetallic);
        previewColor = color;
    }

    /// <summary>
    /// Changes the finish of the rims on the showroom model and leaves their colour alone. Set
    /// rimColorGloss and rimColorMetallic before calling; without a rim set carrying a CarPart
    /// nothing happens.
    /// </summary>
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
            m.Disc?.SetColour(Material.ColourProperty, White);
        }
    }

    /// <summary>
    /// The colour is filed under the current rimIndex, so set that first: with rimIndex 2 it lands
    /// in the keys of rim 2 and the colour saved for rim 1 survives. Gloss and metallic have one
    /// key each, shared by all rim models.
    /// </summary>
    public void saveRimColor()
    {
        var p = Prefs;
        Put(CarKeys.RimColor('R', rimIndex), rimColor.R);
        Put(CarKeys.RimColor('G', rimIndex), rimColor.G);
        Put(CarKeys.RimColor('B', rimIndex), rimColor.B);
        p.Flush();
        previousRimColor = rimColor;
        Put(CarKeys.RimColorGloss, rimColorGloss);
        Put(CarKeys.RimColorMetallic, rimColorMetallic);
        p.Flush();
        previousRimColorGloss = rimColorGloss;
        previousRimColorMetallic = rimColorMetallic;
    }

    /// <summary>
    /// Rolls back colour and finish but not rimIndex, and writes nothing to the store. The fields
    /// are restored even when no rim set is found to paint.
    /// </summary>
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

    private void PaintRims(SceneObject wheelsParent, Colour color, float gloss, float metallic)
    {
        var part = wheelsParent.GetComponent<CarPart>();
        if (part == null) return;
        foreach (var m in RimMaterials(part))
        {
            if (m.Rim != null) Paint(m.Rim, color, gloss, metallic);
            m.Disc?.SetColour(Material.ColourProperty, White);
        }
    }

    /// <summary>
    /// Yields one rim and disc pair per wheel that has a renderer, skipping the others. The slots
    /// come from the CarPart, and either material may be null, so callers check both.
    /// </summary>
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

    /// <summary>
    /// An out-of-range slot gives null instead of throwing, which lets a wheel model have no
    /// separate disc material.
    /// </summary>
    private static Material? At(Material[] materials, int slot) => slot >= 0 && slot < materials.Length ? materials[slot] : null;

    // ---- glass ----

    public void setGlassOpacity() => setGlassOpacity(glassOpacity);

    /// <summary>Previews a glass opacity without changing the record.</summary>
    public void setGlassOpacity(float val) => GlassMaterial()?.SetColour(Material.ColourProperty, GlassColor(val));

    /// <summary>The tint of the car's glass at an opacity.</summary>
    public static Colour GlassColor(float opacity) => new(0.01f, 0.02f, 0.01f, opacity);

    /// <summary>
    /// Changes store and record but does not repaint the glass; showing the value is the job of
    /// setGlassOpacity.
    /// </summary>
    public void saveGlassOpacity(float value)
    {
        Write(CarKeys.GlassOpacity, value);
        glassOpacity = value;
    }

    // ---- tuning ----

    public void setFrontRideHeight(float val) => Drive?.setFrontRideHeight(val);
    /// <summary>
    /// The tuning setters only hand the value to the drive; the record and the store keep the old
    /// one until the matching save method runs.
    /// </summary>
    public void setRearRideHeight(float val) => Drive?.setRearRideHeight(val);
    public void setFrontTireWidth(float val) => Drive?.setFrontTireWidth(val);
    public void setRearTireWidth(float val) => Drive?.setRearTireWidth(val);
    public void setFrontTirePosition(float val) => Drive?.setFrontTirePosition(val);
    public void setRearTirePosition(float val) => Drive?.setRearTirePosition(val);
    public void setFrontWheelSize(float val) => Drive?.setFrontWheelSize(val);
    public void setRearWheelSize(float val) => Drive?.setRearWheelSize(val);
    public void setDampingRatio(float value) => Drive?.setDampingRatio(value);

    /// <summary>
    /// The resets pass the whole record instead of a value, giving the drive access to the saved
    /// settings; these methods write no key themselves.
    /// </summary>
    public void resetRideHeight() => Drive?.resetRideHeight(this);
    public void resetTireWidth() => Drive?.resetTireWidthAndPosition(this);
    public void resetWheelSize() => Drive?.resetWheelSize(this);
    public void resetDampingRatio() => Drive?.resetDampingRatio(this);
    public void resetMaxSteeringAngle() => Drive?.resetMaxSteeringAngle(this);

    /// <summary>
    /// Commits both axles with one flush. The drive is not told, so a height not previewed before
    /// will not show on the model from this call.
    /// </summary>
    public void saveRideHeight(float front, float rear)
    {
        Put(CarKeys.FrontRideHeight, front);
        Put(CarKeys.RearRideHeight, rear);
        Prefs.Flush();
        frontRideHeight = front;
        rearRideHeight = rear;
    }

    /// <summary>
    /// Width and position are saved as a pair for each axle. The drive refreshes its wheels last,
    /// once the record holds all four new values.
    /// </summary>
    public void saveTireWidth(float frontWidth, float frontPos, float rearWidth, float rearPos)
    {
        Put(CarKeys.FrontTireWidth, frontWidth);
        Put(CarKeys.FrontTirePos, frontPos);
        Put(CarKeys.RearTireWidth, rearWidth);
        Put(CarKeys.RearTirePos, rearPos);
        Prefs.Flush();
        frontTireWidth = frontWidth;
        frontTirePos = frontPos;
        rearTireWidth = rearWidth;
        rearTirePos = rearPos;
        Drive?.updateWheelParameters();
    }

    /// <summary>
    /// Takes the tyre positions the vehicle controller measured on a record that had none. Unlike the tuning keys these
    /// two go under the record's object name, as stores written so far have them.
    /// </summary>
    public void SaveMeasuredTirePositions(float front, float rear)
    {
        frontTirePos = front;
        rearTirePos = rear;
        var p = Prefs;
        // Written through the key directly, because Put would file the value under carName.
        CarKeys.FrontTirePos.Write(p, Name, front);
        CarKeys.RearTirePos.Write(p, Name, rear);
        p.Flush();
    }

    public void saveWheelSize(float front, float rear)
    {
        Put(CarKeys.FrontWheelSize, front);
        Put(CarKeys.RearWheelSize, rear);
        Prefs.Flush();
        frontWheelSize = front;
        rearWheelSize = rear;
        var drive = Drive;
        if (drive == null) return;
        // The ride heights the drive reports at this point are saved along with the new sizes, so
        // the two settings stay matched. Without a drive only the sizes are stored.
        saveRideHeight(drive.getFrontRideHeight(), drive.getRearRideHeight());
        drive.updateWheelParameters();
    }

    public void saveDampingRatio(float value)
    {
        Write(CarKeys.DampingRatio, value);
        dampingRatio = value;
        // The suspension component has its own copy of the ratio, which is updated here along with
        // the record.
        var suspension = physicalCar?.GetComponent<EasySuspension_Ks>();
        if (suspension != null) suspension.dampingRatio = value;
    }

    public void saveMaxSteeringAngle(float value)
    {
        Write(CarKeys.MaxSteeringAngle, value);
        maxSteeringAngle = value;
        var drive = Drive;
        if (drive != null) drive.maxAngle = value;
    }

    /// <summary>
    /// Stored as the enum's number, which initCar casts back, so renumbering DriveType_Ks would
    /// change the meaning of values already saved.
    /// </summary>
    public void saveDriveType(DriveType_Ks dt)
    {
        driveType = dt;
        var drive = Drive;
        if (drive != null) drive.driveType = dt;
        Write(CarKeys.DriveType, (int)dt);
    }

    // ---- upgrades and ownership ----

    // No upper limit here: the upgrade panel and the purchase flow keep levels at 3.
    public void upgradeEngine() => Write(CarKeys.EngineUpgradeLevel, ++engineUpgradeLevel);

    /// <summary>
    /// The level is raised before it is written, so the store gets the new one: from level 1, both
    /// field and key become 2.
    /// </summary>
    public void upgradeAcceleration() => Write(CarKeys.AccelerationUpgradeLevel, ++accelerationUpgradeLevel);

    public void upgradeBrakes() => Write(CarKeys.BrakeUpgradeLevel, ++brakeUpgradeLevel);

    /// <summary>
    /// Sets ownership only; no coins are taken and the price is left alone. From the next load
    /// initCar uses the stored paint, which it saved itself while the car was not yet owned.
    /// </summary>
    public void purchase()
    {
        purchased = true;
        Write(CarKeys.Purchased, 1);
    }
}
