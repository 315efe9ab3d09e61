using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Game.Audio;

namespace Game.Garage;

/// <summary>
/// Builds the colour list: one numbered button per paint of the colour chart (one pixel read every 30 pixels along
/// row 2, a repeat of the last colour adding nothing), put into the showroom's scroll view content once per scene; and
/// sets the gloss and metallic sliders of "ScrollView" / "BgImage" with their "ValueText".
/// </summary>
public sealed class ColorSelector : Behaviour
{
    public const int SampleSpacing = 30;
    public const int SampleRow = 2;

    public Texture? colorChart;
    public SceneObject? colorButtonPrefab;
    [NotCloned] public bool colorButtonsInitialized;

    public static ColorSelector? ins;

    [NotCloned] private bool _enabledOnce;

    protected override void OnCreate() => ins = this;

    protected override void OnRemove()
    {
        if (ins == this) ins = null;
    }

    protected override void OnEnable()
    {
        if (_enabledOnce) return;
        _enabledOnce = true;
        colorButtonsInitialized = false;
    }

    public void initColorButtons()
    {
        if (colorButtonsInitialized) return;
        var chart = colorChart;
        var content = CarHolderManager.ins?.getScrollViewContent();
        if (chart == null || colorButtonPrefab == null || content == null) return;
        var last = Colour.White;
        int count = 0;
        for (int x = 1; x < chart.Width; x += SampleSpacing)
        {
            var c = chart.GetPixel(x, SampleRow);
            if (x != 1 && c == last) continue;
            count++;
            AddButton(content, c, count);
            last = c;
        }
        colorButtonsInitialized = true;
    }

    private void AddButton(SceneObject content, Colour color, int number)
    {
        var button = World.Clone(colorButtonPrefab!, content);
        button.Name = "ColorButton" + number.ToString(CultureInfo.InvariantCulture);
        var image = button.GetComponent<Image>();
        if (image != null) image.Colour = color;
        button.Transform.LocalScale = Vector3.One;
        var text = button.Transform.Find("NumberImage/Text")?.SceneObject.GetComponent<Text>();
        if (text != null) text.Value = number.ToString(CultureInfo.InvariantCulture);
        var press = button.GetComponent<Button>();
        if (press == null) return;
        press.Clicked.AddListener(() => SoundManager.ins?.playButtonClickSound());
        press.Clicked.AddListener(() => CarSetupManager.ins?.setColor(button));
    }

    public void setGlossValue(float val) => SetSlider("GlossSlider", val);

    public void setMetallicValue(float val) => SetSlider("MetallicSlider", val);

    // Quietly: filling the slider must not count as the player moving it.
    private static void SetSlider(string name, float val)
    {
        var slider = PaintSlider(name);
        if (slider == null) return;
        slider.SetValueWithoutNotify(val);
        TuningText.Write(slider, TuningText.Value(slider.Value));
    }

    internal static Slider? PaintSlider(string name) =>
        GarageManager.ins?.getCanvas()?.Transform.Find("ScrollView/BgImage/" + name)?.SceneObject.GetComponent<Slider>();
}
