using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using static Game.Content.Ui.UiPlacement;

namespace Game.Content.Ui;

/// <summary>
/// The menus' one look, on top of the engine's palette: a dimmed side for reading over the 3D backdrop, rounded
/// panels with a soft shadow, big accent buttons, coin badges, and small icons drawn from rounded shapes.
/// </summary>
internal static class MenuSkin
{
    public static readonly UiStyle Style = UiStyle.Default;
    public static readonly Colour Gold = LevelCanvas.Gold;
    public static readonly Colour ShadeColor = new(0.03f, 0.04f, 0.07f, 0.62f);

    /// <summary>The menus' root "Canvas".</summary>
    public static SceneObject Canvas(World world) => CreateCanvas(world).SceneObject;

    /// <summary>
    /// A screen's "Canvas": laid out at 1280×720 and fitted whole to any window, so from 800×600 to 2560×1440 nothing
    /// the layout places falls off the screen or onto a neighbour (a window of another shape gains room at its sides).
    /// </summary>
    public static Engine.UI.Canvas CreateCanvas(World world, SceneObject? parent = null)
    {
        var canvas = UiFactory.CreateCanvas(world, "Canvas", parent);
        canvas.ScaleMode = CanvasScaleMode.Expand;
        return canvas;
    }

    /// <summary>A rounded panel with an outline and a shadow under it; returns the panel object.</summary>
    public static SceneObject Panel(string name, SceneObject parent, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size, float alpha = 0.94f)
    {
        var shadow = UiFactory.CreateImage(name + "Shadow", parent, new Colour(0f, 0f, 0f, 0.35f), 20f);
        shadow.RaycastTarget = false;
        shadow.At(anchor, pivot, offset + new Vector2(6f, -8f), size + new Vector2(8f, 8f));
        var panel = UiFactory.CreateImage(name, parent, Style.Panel.WithAlpha(alpha), 18f);
        panel.OutlineWidth = 1.5f;
        panel.OutlineColour = Style.PanelOutline;
        panel.At(anchor, pivot, offset, size);
        return panel.SceneObject;
    }

    /// <summary>A large accent or plain button with an optional icon glyph before its label.</summary>
    public static Button BigButton(string name, SceneObject parent, string label, bool primary, int fontSize = 26)
    {
        var button = UiFactory.CreateButton(name, parent, label, Style, primary);
        var text = button.GetComponentInChildren<Text>()!;
        text.FontSize = fontSize;
        var image = button.GetComponent<Image>()!;
        image.CornerRadius = 14f;
        if (primary)
        {
            image.OutlineWidth = 2f;
            image.OutlineColour = Colour.FromHex(0xFFB070);
        }
        return button;
    }

    /// <summary>The heading of a screen: a big bold title with a thin accent bar under it.</summary>
    public static void Heading(SceneObject parent, string title, string subtitle, Vector2 topLeft, int size = 44)
    {
        var heading = UiFactory.CreateText("Title", parent, title, size, Style.Text, TextAlignment.MiddleLeft, bold: true);
        heading.ShadowColour = new Colour(0f, 0f, 0f, 0.6f);
        heading.ShadowOffset = new Vector2(2f, -2f);
        heading.At(TopLeft, new Vector2(0f, 1f), topLeft, new Vector2(700f, size * 1.3f));
        var bar = UiFactory.CreateImage("TitleBar", parent, Style.Accent, 2f);
        bar.RaycastTarget = false;
        bar.At(TopLeft, new Vector2(0f, 1f), topLeft + new Vector2(2f, -size * 1.3f - 4f), new Vector2(64f, 5f));
        var sub = UiFactory.CreateText("Subtitle", parent, subtitle, 19, Style.MutedText, TextAlignment.MiddleLeft);
        sub.ShadowColour = new Colour(0f, 0f, 0f, 0.5f);
        sub.At(TopLeft, new Vector2(0f, 1f), topLeft + new Vector2(0f, -size * 1.3f - 14f), new Vector2(700f, 28f));
    }

    /// <summary>A dark rounded badge with a gold coin and an amount; the amount is the child "Text".</summary>
    public static Text CoinBadge(string name, SceneObject parent, string caption, int amount)
    {
        var badge = UiFactory.CreateImage(name, parent, Style.Surface.WithAlpha(0.9f), 22f);
        badge.OutlineWidth = 1.5f;
        badge.OutlineColour = Gold.WithAlpha(0.6f);
        badge.RaycastTarget = false;
        badge.At(TopRight, new Vector2(1f, 1f), new Vector2(-28f, -24f), new Vector2(250f, 46f));
        Coin("Coin", badge.SceneObject, 34f).At(new Vector2(0f, 0.5f), new Vector2(0.5f), new Vector2(26f, 0f), new Vector2(34f, 34f));
        UiFactory.CreateText("Caption", badge.SceneObject, caption, 15, Style.MutedText, TextAlignment.MiddleLeft).Fill(50f, 0f, 80f, 0f);
        var text = UiFactory.CreateText("Text", badge.SceneObject, amount.ToString(System.Globalization.CultureInfo.InvariantCulture), 26, Style.Text, TextAlignment.MiddleRight, bold: true);
        text.Fill(110f, 0f, 16f, 0f);
        return text;
    }

    /// <summary>A gold coin with a darker rim and a "$" stamped on it.</summary>
    public static Image Coin(string name, SceneObject parent, float size)
    {
        var coin = UiFactory.CreateImage(name, parent, Gold, size * 0.5f);
        coin.OutlineWidth = MathF.Max(2f, size * 0.09f);
        coin.OutlineColour = Colour.FromHex(0xC98A12);
        coin.RaycastTarget = false;
        UiFactory.CreateText("Mark", coin.SceneObject, "$", (int)(size * 0.62f), Colour.FromHex(0x9A6508), bold: true).Fill();
        return coin;
    }

    /// <summary>
    /// The game's own icon: a car seen from the side, dark on an accent-orange rounded tile, with a road line under
    /// its wheels. Drawn from rounded shapes at any size.
    /// </summary>
    public static RectTransform GameIcon(string name, SceneObject parent, float size)
    {
        var tile = UiFactory.CreateImage(name, parent, Style.Accent, size * 0.24f);
        tile.RaycastTarget = false;
        tile.OutlineWidth = MathF.Max(1.5f, size * 0.05f);
        tile.OutlineColour = Colour.FromHex(0xFFB070);
        var t = tile.SceneObject;
        var ink = Style.Panel.WithAlpha(1f);
        void Shape(string part, Vector2 at, Vector2 extent, float radius, Colour color)
        {
            var shape = UiFactory.CreateImage(part, t, color, size * radius);
            shape.RaycastTarget = false;
            shape.At(Centre, at * size, extent * size);
        }
        Shape("Road", new Vector2(0f, -0.33f), new Vector2(0.84f, 0.05f), 0.025f, ink.WithAlpha(0.55f));
        Shape("Cabin", new Vector2(-0.05f, 0.12f), new Vector2(0.46f, 0.24f), 0.09f, ink);
        Shape("Body", new Vector2(0f, -0.04f), new Vector2(0.82f, 0.23f), 0.09f, ink);
        Shape("Window", new Vector2(-0.05f, 0.13f), new Vector2(0.3f, 0.11f), 0.035f, Style.Accent);
        foreach (float x in new[] { -0.23f, 0.23f })
        {
            Shape("Wheel", new Vector2(x, -0.17f), new Vector2(0.22f, 0.22f), 0.11f, ink);
            Shape("Hub", new Vector2(x, -0.17f), new Vector2(0.08f, 0.08f), 0.04f, Style.Accent);
        }
        return tile.Rect();
    }

    /// <summary>A padlock: a ring for the shackle over a rounded body with a keyhole.</summary>
    public static RectTransform Lock(string name, SceneObject parent, float size, Colour color)
    {
        var root = UiFactory.CreateElement(name, parent);
        var shackle = UiFactory.CreateImage("Shackle", root.SceneObject, Colour.Clear, size * 0.26f);
        shackle.OutlineWidth = size * 0.11f;
        shackle.OutlineColour = color;
        shackle.RaycastTarget = false;
        shackle.At(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0f), new Vector2(0f, -size * 0.05f), new Vector2(size * 0.52f, size * 0.6f));
        var body = UiFactory.CreateImage("Body", root.SceneObject, color, size * 0.1f);
        body.RaycastTarget = false;
        body.At(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1f), new Vector2(0f, size * 0.12f), new Vector2(size * 0.78f, size * 0.58f));
        var hole = UiFactory.CreateImage("Keyhole", body.SceneObject, Style.Panel, size * 0.06f);
        hole.RaycastTarget = false;
        hole.At(Centre, Vector2.Zero, new Vector2(size * 0.12f, size * 0.24f));
        return root;
    }

    /// <summary>The full-screen "LoadingImage": a dark cover with a label, shown while the next scene loads.</summary>
    public static SceneObject LoadingImage(SceneObject parent)
    {
        var loading = UiFactory.CreateImage("LoadingImage", parent, new Colour(0.04f, 0.05f, 0.08f, 0.97f));
        loading.Fill();
        var text = UiFactory.CreateText("Text", loading.SceneObject, "Loading…", 40, Style.Text, bold: true);
        text.Fill();
        return loading.SceneObject;
    }

    /// <summary>A dark strip down the left side fading out to the right, so text stays readable over the bright backdrop.</summary>
    public static void SideShade(SceneObject parent, float width) => Shade(parent, "SideShade", width, 120f, top: false);

    /// <summary>A dark band across the top fading out downwards, under a screen's heading.</summary>
    public static void TopShade(SceneObject parent, float height) => Shade(parent, "TopShade", height, 90f, top: true);

    // The solid part, then bands of falling alpha: the engine draws flat colours, so a fade is built from steps.
    private static void Shade(SceneObject parent, string name, float solid, float fade, bool top)
    {
        const int Steps = 16;
        for (int i = -1; i < Steps; i++)
        {
            float alpha = i < 0 ? ShadeColor.A : ShadeColor.A * (1f - (i + 1f) / (Steps + 1f));
            float start = i < 0 ? 0f : solid + i * fade / Steps;
            float size = i < 0 ? solid : fade / Steps;
            var band = UiFactory.CreateImage(i < 0 ? name : name + "Fade", parent, ShadeColor.WithAlpha(alpha));
            band.RaycastTarget = false;
            if (top) band.Rect().Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -start), new Vector2(0f, size));
            else band.Rect().Set(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(start, 0f), new Vector2(size, 0f));
        }
    }
}
