using Engine.Core;
using Engine.UI;
using Game.Vehicle;

namespace Game.Garage;

/// <summary>
/// The paint handlers behind the colour list: opening it keeps the selected car's paint to return to, a colour button
/// or a gloss / metallic slider previews on the body or the rims (by the current paint option), and save writes the
/// paint through the car record before the list closes. Closing the list without saving puts the kept paint back.
/// </summary>
public sealed partial class CarSetupManager
{
    public void showColorMenu()
    {
        var car = selectedCar;
        if (car != null)
        {
            car.previousBodyColor = car.bodyColor;
            car.previousBodyColorGloss = car.bodyColorGloss;
            car.previousBodyColorMetallic = car.bodyColorMetallic;
            car.previousRimColor = car.rimColor;
            car.previousRimColorGloss = car.rimColorGloss;
            car.previousRimColorMetallic = car.rimColorMetallic;
        }
        var selector = ColorSelector.ins;
        selector?.initColorButtons();
        CarHolderManager.ins?.showScrollView();
        if (car == null || selector == null) return;
        if (currentPaintOption == PAINTOPTION_CAR_BODY)
        {
            selector.setGlossValue(car.bodyColorGloss);
            selector.setMetallicValue(car.bodyColorMetallic);
        }
        else if (currentPaintOption == PAINTOPTION_RIM)
        {
            selector.setGlossValue(car.rimColorGloss);
            selector.setMetallicValue(car.rimColorMetallic);
        }
    }

    /// <summary>A colour button was pressed: its image colour goes on the body, or on the shown car's rims as a preview.</summary>
    public void setColor(SceneObject source)
    {
        var car = selectedCar;
        if (car == null) return;
        if (currentPaintOption == PAINTOPTION_CAR_BODY)
        {
            car.setBodyColor(source);
        }
        else if (currentPaintOption == PAINTOPTION_RIM)
        {
            var image = source.GetComponent<Image>();
            if (image == null) return;
            var wheels = CarHolderManager.ins?.getCar(carIndex)?.GetComponent<WheelDrive_Ks>()?.getWheelsParent();
            car.setRimColor(image.Colour, wheels);
        }
    }

    public void saveColor()
    {
        var car = selectedCar;
        if (car != null && currentPaintOption == PAINTOPTION_CAR_BODY)
        {
            car.saveBodyColor();
        }
        else if (car != null && currentPaintOption == PAINTOPTION_RIM)
        {
            car.rimColor = car.previewColor;
            car.saveRimColor();
        }
        CarHolderManager.ins?.closeScrollView();
    }

    public void OnGlossinessChanged()
    {
        var car = selectedCar;
        if (!PaintSliderMoved("GlossSlider", out float v) || car == null) return;
        if (currentPaintOption == PAINTOPTION_CAR_BODY)
        {
            car.bodyColorGloss = v;
            car.setBodyGlossinessAndMetallic();
        }
        else if (currentPaintOption == PAINTOPTION_RIM)
        {
            car.rimColorGloss = v;
            car.setRimGlossinessAndMetallic();
        }
    }

    public void OnMetallicChanged()
    {
        var car = selectedCar;
        if (!PaintSliderMoved("MetallicSlider", out float v) || car == null) return;
        if (currentPaintOption == PAINTOPTION_CAR_BODY)
        {
            car.bodyColorMetallic = v;
            car.setBodyGlossinessAndMetallic();
        }
        else if (currentPaintOption == PAINTOPTION_RIM)
        {
            car.rimColorMetallic = v;
            car.setRimGlossinessAndMetallic();
        }
    }

    // Writes the slider's label; false when the list has no such slider.
    private static bool PaintSliderMoved(string name, out float value)
    {
        var slider = ColorSelector.PaintSlider(name);
        value = slider?.Value ?? 0f;
        if (slider == null) return false;
        TuningText.Write(slider, TuningText.Value(value));
        return true;
    }
}
