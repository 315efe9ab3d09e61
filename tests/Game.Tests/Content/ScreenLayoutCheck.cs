using Engine.Core;
using Engine.UI;

namespace Game.Tests.Content;

/// <summary>
/// What a player sees wrong on a laid-out screen: widgets off the screen or on top of one another, labels wider or
/// taller than their box, labels partly hidden by something drawn after them. Only the top-most open window is
/// looked at when one is open (what lies under it is out of reach), and nothing inside a scrolled, clipped view.
/// Text is measured with the font the window draws it with.
/// </summary>
internal static class ScreenLayoutCheck
{
    // Pixels of slack: edges that touch are fine, anti-aliasing is not a fault.
    private const float Slack = 1f;

    private sealed record Element(SceneObject Object, string Path, int Order, Box Box, bool Interactive, bool Visible, bool Opaque, Text? Text, Box Ink);

    private readonly record struct Box(float X0, float Y0, float X1, float Y1)
    {
        public bool Overlaps(Box o) => MathF.Min(X1, o.X1) - MathF.Max(X0, o.X0) > Slack && MathF.Min(Y1, o.Y1) - MathF.Max(Y0, o.Y0) > Slack;
        public bool Inside(Box o) => X0 >= o.X0 - Slack && Y0 >= o.Y0 - Slack && X1 <= o.X1 + Slack && Y1 <= o.Y1 + Slack;
        public override string ToString() => $"({X0:F0},{Y0:F0})–({X1:F0},{Y1:F0})";
    }

    public static List<string> Faults(World world, int width, int height)
    {
        var screen = new Box(0f, 0f, width, height);
        var elements = Collect(world);
        var faults = new List<string>();
        var interactive = elements.Where(e => e.Interactive).ToList();
        foreach (var e in elements.Where(e => e.Interactive || e.Visible))
        {
            if (!e.Box.Inside(screen)) faults.Add($"{e.Path} {e.Box} leaves the {width}×{height} screen");
        }
        for (int i = 0; i < interactive.Count; i++)
        {
            for (int j = i + 1; j < interactive.Count; j++)
            {
                var (a, b) = (interactive[i], interactive[j]);
                if (Related(a, b)) continue;
                if (a.Box.Overlaps(b.Box)) faults.Add($"{a.Path} {a.Box} overlaps {b.Path} {b.Box}");
            }
        }
        var byObject = elements.ToDictionary(e => e.Object);
        foreach (var label in elements.Where(e => e.Text != null))
        {
            var covers = elements.Where(c => c.Order > label.Order && !Related(c, label) && (c.Visible || c.Text != null)).ToList();
            // A label wholly under a panel drawn after it is not shown at all (what an owned car shows in place of a price).
            if (covers.Any(c => c.Opaque && label.Ink.Inside(c.Box))) continue;
            // Its own rectangle, and the panel it was laid out on: a label placed beside its widget (a slider's value) has
            // only its own.
            var panel = PanelOf(label, byObject);
            if (!label.Ink.Inside(label.Box) || !label.Ink.Inside(screen) || (panel is { } p && label.Box.Inside(p) && !label.Ink.Inside(p)))
                faults.Add($"\"{label.Text!.Value}\" ({label.Path}) needs {label.Ink} and leaves its box {label.Box}");
            foreach (var cover in covers)
            {
                // Letters on letters are always a fault; a veil over a whole label only dims it (a locked stage).
                var covering = cover.Text != null ? cover.Ink : cover.Box;
                if (covering.Overlaps(label.Ink) && (cover.Text != null || !label.Ink.Inside(covering))) faults.Add($"\"{label.Text!.Value}\" ({label.Path}) {label.Ink} is partly hidden by {cover.Path} {covering}");
            }
        }
        return faults;
    }

    // The elements drawn, in drawing order: canvases by sort order, each tree parent first.
    private static List<Element> Collect(World world)
    {
        var ui = world.GetSystem<UiSystem>()!;
        ui.LayoutAll();
        var top = ui.TopModal?.SceneObject;
        var list = new List<Element>();
        var canvases = world.FindComponents<Canvas>().Where(c => c.IsActiveAndEnabled && c.IsRoot).OrderBy(c => c.SortOrder).ToList();
        foreach (var canvas in canvases) Walk(canvas.Transform, canvas, top, list, inLayer: top == null, canvas.SceneObject.Name);
        return list;
    }

    private static void Walk(Transform t, Canvas canvas, SceneObject? top, List<Element> list, bool inLayer, string path)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return;
        if (o == top) inLayer = true;
        var rect = o.GetComponent<RectTransform>();
        if (rect != null && inLayer && o.GetComponent<Canvas>() == null) list.Add(Describe(o, rect, canvas, path, list.Count));
        // Clipped content scrolls under its mask: where it lies is the scroll view's business.
        if (o.GetComponent<RectMask>() is { Enabled: true }) return;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            Walk(child, canvas, top, list, inLayer, path + "/" + child.SceneObject.Name);
        }
    }

    private static Element Describe(SceneObject o, RectTransform rect, Canvas canvas, string path, int order)
    {
        var c = rect.GetWorldCorners();
        var box = new Box(MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y), MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y));
        bool interactive = o.GetComponent<Selectable>() is { Enabled: true };
        var image = o.GetComponent<Image>();
        bool visible = image is { Enabled: true } && (image.Sprite != null || image.DrawnColour.A > 0.05f || (image.OutlineWidth > 0f && image.OutlineColour.A > 0.05f));
        bool opaque = image is { Enabled: true } && image.DrawnColour.A >= 0.9f;
        var text = o.GetComponent<Text>();
        if (text is not { Enabled: true } || string.IsNullOrWhiteSpace(text.Value) || text.DrawnColour.A <= 0.05f) text = null;
        var ink = text == null ? box : InkOf(text, rect, box, canvas.ScaleFactor);
        return new Element(o, path, order, box, interactive, visible, opaque, text, ink);
    }

    // Where the letters go: the measured block placed in the rectangle by the text's alignment (y up).
    private static Box InkOf(Text text, RectTransform rect, Box box, float canvasScale)
    {
        float unit = rect.Rect.Width > 0f ? (box.X1 - box.X0) / rect.Rect.Width : canvasScale;
        float w = TextMetrics.WidestLine(text.Value, text.Bold, text.FontSize, canvasScale) * unit;
        int lines = text.Value.Count(ch => ch == '\n') + 1;
        float h = (text.FontSize + (lines - 1) * text.FontSize * text.LineSpacing) * unit;
        int row = (int)text.Alignment / 3, column = (int)text.Alignment % 3;
        float x0 = column switch { 0 => box.X0, 1 => (box.X0 + box.X1 - w) * 0.5f, _ => box.X1 - w };
        float y1 = row switch { 0 => box.Y1, 1 => (box.Y0 + box.Y1 + h) * 0.5f, _ => box.Y0 + h };
        return new Box(x0, y1 - h, x0 + w, y1);
    }

    // The nearest drawn element around a label (a button, a panel, a badge).
    private static Box? PanelOf(Element label, Dictionary<SceneObject, Element> byObject)
    {
        for (var p = label.Object.Parent; p != null; p = p.Parent)
        {
            if (byObject.TryGetValue(p, out var e) && e.Visible) return e.Box;
        }
        return null;
    }

    private static bool Related(Element a, Element b) =>
        a.Object.Transform.IsChildOf(b.Object.Transform) || b.Object.Transform.IsChildOf(a.Object.Transform);
}
