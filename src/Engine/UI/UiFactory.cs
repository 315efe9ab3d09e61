using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// Builds user-interface elements in code: a canvas, plain elements, images, texts and the standard widgets with
/// their usual children (a slider's "Background", "Fill Area"/"Fill" and "Handle Slide Area"/"Handle"; a scroll
/// view's "Viewport"/"Content"). Each returns its main component; place it with <see cref="Rect"/>.
/// </summary>
public static class UiFactory
{
    /// <summary>The element's rectangle.</summary>
    public static RectTransform Rect(this Component c) =>
        c.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{c.Name}' has no RectTransform.");

    public static Canvas CreateCanvas(World world, string name, SceneObject? parent = null, int sortOrder = 0)
    {
        var obj = world.CreateObject(name, parent);
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    public static RectTransform CreateElement(string name, SceneObject parent)
    {
        var obj = parent.World.CreateObject(name, parent);
        return obj.AddComponent<RectTransform>();
    }

    public static Image CreateImage(string name, SceneObject parent, Colour colour, float cornerRadius = 0f)
    {
        var image = CreateElement(name, parent).SceneObject.AddComponent<Image>();
        image.Colour = colour;
        image.CornerRadius = cornerRadius;
        return image;
    }

    public static Text CreateText(string name, SceneObject parent, string value, int fontSize, Colour colour,
        TextAlignment alignment = TextAlignment.MiddleCenter, bool bold = false)
    {
        var text = CreateElement(name, parent).SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Colour = colour;
        text.Alignment = alignment;
        text.Bold = bold;
        return text;
    }

    /// <summary>A rounded button with a centred label child "Text".</summary>
    public static Button CreateButton(string name, SceneObject parent, string label, UiStyle? style = null, bool primary = false)
    {
        style ??= UiStyle.Default;
        var background = CreateImage(name, parent, primary ? style.Accent : style.Surface, style.CornerRadius);
        if (!primary)
        {
            background.OutlineWidth = 1.5f;
            background.OutlineColour = style.PanelOutline;
        }
        background.Rect().SizeDelta = new Vector2(180f, 52f);
        var button = background.SceneObject.AddComponent<Button>();
        button.TargetGraphic = background;
        var text = CreateText("Text", background.SceneObject, label, style.FontSize, primary ? style.AccentText : style.Text, bold: true);
        text.Rect().Stretch(8f, 4f, 8f, 4f);
        return button;
    }

    /// <summary>A one-line text field: a rounded box with its left-aligned label child "Text" (the placeholder while empty).</summary>
    public static TextField CreateTextField(string name, SceneObject parent, string placeholder, UiStyle? style = null, bool masked = false)
    {
        style ??= UiStyle.Default;
        var background = CreateImage(name, parent, style.Surface, style.CornerRadius);
        background.OutlineWidth = 1.5f;
        background.OutlineColour = style.PanelOutline;
        background.Rect().SizeDelta = new Vector2(240f, 46f);
        var field = background.SceneObject.AddComponent<TextField>();
        field.TargetGraphic = background;
        field.Placeholder = placeholder;
        field.Masked = masked;
        field.TextColour = style.Text;
        field.PlaceholderColour = style.MutedText;
        var text = CreateText("Text", background.SceneObject, placeholder, style.FontSize - 4, style.MutedText, TextAlignment.MiddleLeft);
        text.Rect().Stretch(12f, 4f, 12f, 4f);
        field.Label = text;
        field.ShowValue();
        return field;
    }

    /// <summary>A horizontal slider: a rounded track, an accent fill up to the value and a round handle.</summary>
    public static Slider CreateSlider(string name, SceneObject parent, float min, float max, float value, bool wholeNumbers = false, UiStyle? style = null)
    {
        style ??= UiStyle.Default;
        var root = CreateElement(name, parent);
        root.SizeDelta = new Vector2(300f, 36f);
        var hitArea = root.SceneObject.AddComponent<Image>();
        hitArea.Colour = Colour.Clear; // catches presses on the whole height, not only on the thin track
        var slider = root.SceneObject.AddComponent<Slider>();

        var track = CreateImage("Background", root.SceneObject, style.Track, 4f);
        track.RaycastTarget = false;
        track.Rect().Set(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(-8f, 8f));

        var fillArea = CreateElement("Fill Area", root.SceneObject);
        fillArea.Set(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(-8f, 8f));
        var fill = CreateImage("Fill", fillArea.SceneObject, style.Accent, 4f);
        fill.RaycastTarget = false;
        fill.Rect().SizeDelta = Vector2.Zero;

        var handleArea = CreateElement("Handle Slide Area", root.SceneObject);
        handleArea.Stretch(14f, 0f, 14f, 0f);
        var handle = CreateImage("Handle", handleArea.SceneObject, style.Knob, 13f);
        handle.Rect().SizeDelta = new Vector2(26f, -10f);
        handle.OutlineWidth = 2f;
        handle.OutlineColour = style.Accent;

        slider.TargetGraphic = handle;
        slider.FillRect = fill.Rect();
        slider.HandleRect = handle.Rect();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;
        slider.SetValueWithoutNotify(value);
        slider.UpdateVisuals();
        return slider;
    }

    /// <summary>
    /// An on/off switch: a pill track ("Background"), an accent pill with the knob on the right while on ("On"),
    /// the knob on the left while off ("Off"), and a label child "Label" to the left of it.
    /// </summary>
    public static Toggle CreateSwitch(string name, SceneObject parent, string label, bool isOn, UiStyle? style = null)
    {
        style ??= UiStyle.Default;
        var root = CreateElement(name, parent);
        root.SizeDelta = new Vector2(360f, 44f);
        var hitArea = root.SceneObject.AddComponent<Image>();
        hitArea.Colour = Colour.Clear;
        var toggle = root.SceneObject.AddComponent<Toggle>();

        var text = CreateText("Label", root.SceneObject, label, style.FontSize, style.Text, TextAlignment.MiddleLeft);
        text.Rect().Stretch(0f, 0f, 80f, 0f);

        var track = CreateImage("Background", root.SceneObject, style.Track, 15f);
        track.RaycastTarget = false;
        track.Rect().Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(60f, 30f));

        var on = CreateImage("On", track.SceneObject, style.Accent, 15f);
        on.RaycastTarget = false;
        on.Rect().Stretch();
        var onKnob = CreateImage("Knob", on.SceneObject, style.Knob, 12f);
        onKnob.RaycastTarget = false;
        onKnob.Rect().Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-3f, 0f), new Vector2(24f, 24f));

        var off = CreateImage("Off", track.SceneObject, style.MutedText, 12f);
        off.RaycastTarget = false;
        off.Rect().Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(3f, 0f), new Vector2(24f, 24f));

        toggle.TargetGraphic = track;
        toggle.Graphic = on;
        toggle.OffGraphic = off;
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.UpdateGraphics();
        return toggle;
    }

    /// <summary>A choice in a row of options (a segmented control): a rounded cell that fills with the accent while on, with a label "Label".</summary>
    public static Toggle CreateOption(string name, SceneObject parent, string label, ToggleGroup? group, bool isOn, UiStyle? style = null)
    {
        style ??= UiStyle.Default;
        var background = CreateImage(name, parent, style.Surface, style.CornerRadius);
        background.OutlineWidth = 1.5f;
        background.OutlineColour = style.PanelOutline;
        background.Rect().SizeDelta = new Vector2(150f, 48f);
        var toggle = background.SceneObject.AddComponent<Toggle>();

        var selected = CreateImage("Checkmark", background.SceneObject, style.Accent, style.CornerRadius);
        selected.RaycastTarget = false;
        selected.Rect().Stretch();
        var selectedText = CreateText("Label", selected.SceneObject, label, style.FontSize, style.AccentText, bold: true);
        selectedText.Rect().Stretch(6f, 0f, 6f, 0f);

        var plain = CreateText("Label", background.SceneObject, label, style.FontSize, style.MutedText);
        plain.Rect().Stretch(6f, 0f, 6f, 0f);
        // The plain label sits under the accent cell; the accent cell hides it while on.
        plain.SceneObject.Transform.SetSiblingIndex(0);

        toggle.TargetGraphic = background;
        toggle.Graphic = selected;
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.Group = group;
        toggle.UpdateGraphics();
        return toggle;
    }

    /// <summary>A scroll bar: a track with a "Sliding Area"/"Handle" child.</summary>
    public static Scrollbar CreateScrollbar(string name, SceneObject parent, SliderDirection direction = SliderDirection.LeftToRight, UiStyle? style = null)
    {
        style ??= UiStyle.Default;
        var track = CreateImage(name, parent, style.Track, 6f);
        bool horizontal = direction.Axis() == 0;
        track.Rect().SizeDelta = horizontal ? new Vector2(300f, 12f) : new Vector2(12f, 300f);
        var bar = track.SceneObject.AddComponent<Scrollbar>();
        var area = CreateElement("Sliding Area", track.SceneObject);
        area.Stretch();
        var handle = CreateImage("Handle", area.SceneObject, style.Accent, 6f);
        handle.Rect().SizeDelta = Vector2.Zero;
        bar.Direction = direction;
        bar.HandleRect = handle.Rect();
        bar.TargetGraphic = handle;
        bar.UpdateVisuals();
        return bar;
    }

    /// <summary>
    /// A scroll view: a "Viewport" child that clips, holding the "Content" element (anchored at the top left).
    /// Add a layout group to the content to arrange what goes in it.
    /// </summary>
    public static ScrollView CreateScrollView(string name, SceneObject parent, bool horizontal, bool vertical, UiStyle? style = null)
    {
        style ??= UiStyle.Default;
        var background = CreateImage(name, parent, style.Surface, style.CornerRadius);
        background.Rect().SizeDelta = new Vector2(400f, 240f);
        var view = background.SceneObject.AddComponent<ScrollView>();
        view.Horizontal = horizontal;
        view.Vertical = vertical;

        var viewport = CreateImage("Viewport", background.SceneObject, Colour.Clear);
        viewport.Rect().Stretch(6f, 6f, 6f, 6f);
        viewport.SceneObject.AddComponent<RectMask>();

        var content = CreateElement("Content", viewport.SceneObject);
        content.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(100f, 100f));
        if (!horizontal) content.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(0f, 100f));
        if (!vertical) content.Set(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(100f, 0f));

        view.Viewport = viewport.Rect();
        view.Content = content;
        return view;
    }
}
