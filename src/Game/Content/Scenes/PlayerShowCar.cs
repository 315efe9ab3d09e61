using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Storage;
using Game.Content.Data;
using Game.Content.Models;
using Game.Garage;

namespace Game.Content.Scenes;

/// <summary>
/// The player's own car for show outside the garage: the selected car (the first owned one when the stored selection
/// is not an owned car, as the garage decides), parked, in the paint, rims and glass the garage saved for it.
/// </summary>
public static class PlayerShowCar
{
    /// <summary>The index in the car list of the car the player drives: the stored selection while the player owns it.</summary>
    public static int SelectedIndex(PreferenceStore prefs)
    {
        var sheets = CarCatalogue.Shipped;
        var owned = new int[sheets.Count];
        // The first car is always owned, whatever the store says.
        for (int i = 0; i < owned.Length; i++) owned[i] = i == 0 || CarKeys.Purchased.Read(prefs, sheets[i].Id) == 1 ? 1 : 0;
        return Math.Max(0, CarSetupManager.UsableSelection(GarageKeys.SelectedCarIndex.Read(prefs), owned));
    }

    /// <summary>Builds the player's car below parent, standing on the ground at the parent's origin.</summary>
    public static SceneObject Build(World world, SceneObject parent)
    {
        // A store saved by the earlier three-car garage is read as the garage reads it.
        EarlierLineupStore.Upgrade(world.Prefs, world.Log);
        var sheet = CarCatalogue.Shipped[SelectedIndex(world.Prefs)];
        var look = CarAppearance.Saved(world.Prefs, sheet.Id, owned: true, sheet.StockRim, sheet.StockRimColor, RimLibrary.StockGloss, RimLibrary.StockMetallic);
        var car = CarModelLibrary.ShowPiece(world, sheet with { StockRim = look.RimIndex, StockRimColor = look.Rim }, parent);
        Paint(car, look);
        return car;
    }

    private static void Paint(SceneObject car, CarAppearance look)
    {
        var body = car.Transform.Find("Body")?.SceneObject.GetComponent<MeshRenderer>();
        if (body != null)
        {
            var materials = body.Materials;
            if (look.BodyPainted) Finish(materials[CarModel.PaintSlot], look.Body, look.BodyGloss, look.BodyMetallic);
            materials[CarModel.GlassSlot].SetColour(Material.ColourProperty, SetupCar.GlassColor(look.GlassOpacity));
        }
        var wheels = car.Transform.Find("WheelGroup")?.SceneObject;
        if (wheels == null) return;
        foreach (var renderer in wheels.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (renderer.SceneObject.Name == "Wheel") Finish(renderer.Materials[RimSet.RimMaterialIndex], look.Rim, look.RimGloss, look.RimMetallic);
        }
    }

    private static void Finish(Material m, Colour color, float gloss, float metallic)
    {
        m.SetColour(Material.ColourProperty, color);
        m.SetFloat(Material.GlossMapScaleProperty, gloss);
        m.SetFloat(Material.GlossinessProperty, gloss);
        m.SetFloat(Material.MetallicProperty, metallic);
    }
}
