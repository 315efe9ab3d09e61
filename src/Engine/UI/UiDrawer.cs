using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Raylib_cs;
using Transform = Engine.Core.Transform;
using Color = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace Engine.UI;

/// <summary>
/// Draws canvases with raylib's 2D calls inside the window's frame. Each element is drawn in its own local space
/// under its transform's matrix (so rotated and scaled elements draw turned and grown), with y flipped twice:
/// local y up to raylib's y down, and the world's bottom-left origin to raylib's top-left screen origin.
/// Panels are drawn with a white texel of the font atlas last used, so a panel and the labels on it go to the GPU as
/// one draw call instead of one each (raylib starts a new draw at every texture change).
/// </summary>
internal sealed class UiDrawer : IDisposable
{
    /// <summary>How much a disabled widget's contents (its label, its icon) fade.</summary>
    public const float DisabledContentAlpha = 0.5f;

    private const int MaxClipDepth = 16;

    /// <summary>Canvas units between a focused widget's edge and its focus ring.</summary>
    private const float FocusRingGap = 4f;

    // Stands for the texture of a run of lines, which nothing else joins.
    private const uint LinesDraw = uint.MaxValue;

    private readonly UiGpuResources _resources;
    private readonly RlRectangle[] _clips = new RlRectangle[MaxClipDepth];
    private int _clipDepth;
    private float _screenHeight;
    private float _canvasScale = 1f;
    private Texture2D _shapesAtlas;
    private Texture2D _openingAtlas;
    private uint _boundTexture;

    /// <summary>
    /// The draw calls of the last frame's interface: one for every change of texture between elements, and a fresh
    /// one after every change of clip (raylib draws what it has gathered before a scissor changes).
    /// </summary>
    public int DrawCalls { get; private set; }

    public UiDrawer(Log log) => _resources = new UiGpuResources(log);

    public void Draw(List<Canvas> canvases, Vector2 screen)
    {
        _screenHeight = screen.Y;
        _clipDepth = 0;
        DrawCalls = 0;
        _boundTexture = 0;
        // The panels before the first label join it: that label's atlas was the first of the last frame too.
        var opening = _openingAtlas;
        _openingAtlas = default;
        UseShapesAtlas(opening);
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRoot) continue;
            _canvasScale = canvas.ScaleFactor;
            DrawTree(canvas.Transform, 1f);
        }
        if (_clipDepth > 0) EndScissor();
        _clipDepth = 0;
        RestoreShapesTexture();
    }

    /// <summary>
    /// Loads the font of every label under the canvases, shown or not yet, at the size it is drawn: a panel's first
    /// appearance (the level-end window) then loads nothing in its frame.
    /// </summary>
    public void PrepareFonts(List<Canvas> canvases)
    {
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRoot) continue;
            PrepareFonts(canvas.Transform, canvas.ScaleFactor);
        }
    }

    private void PrepareFonts(Transform t, float scale)
    {
        if (t.SceneObject.GetComponent<Text>() is { } text) _resources.GetFont(text.Bold, (int)MathF.Round(text.FontSize * scale));
        for (int i = 0; i < t.ChildCount; i++) PrepareFonts(t.GetChild(i), scale);
    }

    /// <summary>
    /// An inactive object hides its whole subtree, while one without a RectTransform draws nothing
    /// itself but still has its children visited.
    /// </summary>
    private void DrawTree(Transform t, float alpha)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return;
        var rect = o.GetComponent<RectTransform>();
        float childAlpha = alpha;
        bool clipped = false;
        if (rect != null)
        {
            var selectable = o.GetComponent<Selectable>();
            // Only the children get the reduced alpha; the widget's own graphics are drawn with
            // the incoming one. Fades multiply, so a disabled widget inside another disabled one
            // draws its contents at 0.5 * 0.5 = 0.25.
            if (selectable != null && selectable.State == SelectionState.Disabled) childAlpha *= DisabledContentAlpha;
            DrawGraphics(o, rect, alpha);
            // The clip opens after the element's own graphics, so a mask limits its children and
            // not itself. PopClip may run only if this push succeeded, or it would remove an outer
            // mask's clip.
            if (o.GetComponent<RectMask>() is { Enabled: true }) clipped = PushClip(rect);
        }
        for (int i = 0; i < t.ChildCount; i++) DrawTree(t.GetChild(i), childAlpha);
        if (clipped) PopClip();
    }

    private void DrawGraphics(SceneObject o, RectTransform rect, float alpha)
    {
        var components = o.Components;
        bool pushed = false;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            // The matrix is pushed once, at the first enabled graphic, and shared by all graphics
            // on the object; an object without one costs no push.
            if (!pushed)
            {
                PushElementMatrix(rect);
                pushed = true;
            }
            var r = rect.CachedRect;
            // Local y up becomes y down: the rectangle's top edge is at −(y + height).
            var area = new RlRectangle(r.X, -(r.Y + r.Height), r.Width, r.Height);
            if (g is Image image) DrawImage(image, area, alpha);
            else if (g is Text text) DrawText(text, area, alpha);
        }
        if (pushed) Rlgl.PopMatrix();
    }

    private void PushElementMatrix(RectTransform rect)
    {
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(ElementMatrix(rect.Transform.LocalToWorldMatrix, _screenHeight)));
    }

    /// <summary>
    /// An element's drawing matrix: its local space (y up) to raylib's screen (y down). Only x and y follow the
    /// element; z passes through untouched, since raylib gives every 2D vertex a depth near the far plane of its
    /// projection (−1 plus a little per draw): an element grown along z by a pop went behind it and vanished.
    /// </summary>
    internal static Matrix4x4 ElementMatrix(Matrix4x4 localToWorld, float screenHeight)
    {
        var flip = Matrix4x4.CreateScale(1f, -1f, 1f);
        var toScreen = flip * Matrix4x4.CreateTranslation(0f, screenHeight, 0f);
        var m = flip * localToWorld * toScreen;
        m.M13 = 0f;
        m.M23 = 0f;
        m.M31 = 0f;
        m.M32 = 0f;
        m.M33 = 1f;
        m.M43 = 0f;
        return m;
    }

    private void DrawImage(Image image, RlRectangle area, float alpha)
    {
        if (area.Width <= 0f || area.Height <= 0f) return;
        var colour = ToColor(image.DrawnColour, alpha);
        float shorter = MathF.Min(area.Width, area.Height);
        float roundness = image.CornerRadius > 0f ? MathF.Min(1f, 2f * image.CornerRadius / shorter) : 0f;
        int segments = Math.Clamp((int)(image.CornerRadius * _canvasScale * 0.5f), 4, 24);
        if (image.Sprite?.Texture is { } source)
        {
            var texture = _resources.GetTexture(source);
            // Our textures keep the bottom row first; a negative source height draws them upright in 2D.
            var sprite = image.Sprite;
            Bind(texture.Id);
            Raylib.DrawTexturePro(texture, new RlRectangle(0f, 0f, sprite.PixelWidth, -sprite.PixelHeight), area, Vector2.Zero, 0f, colour);
        }
        else if (colour.A > 0)
        {
            BindShapes();
            if (roundness > 0f) Raylib.DrawRectangleRounded(area, roundness, segments, colour);
            else Raylib.DrawRectangleRec(area, colour);
        }
        if (image.OutlineWidth > 0f)
        {
            var outline = ToColor(image.OutlineColour * image.Tint, alpha);
            // raylib draws a rounded outline of a pixel or less as lines: a draw of its own whatever the texture.
            if (roundness > 0f && image.OutlineWidth <= 1f) Bind(LinesDraw);
            else BindShapes();
            if (roundness > 0f) Raylib.DrawRectangleRoundedLinesEx(area, roundness, segments, image.OutlineWidth, outline);
            else Raylib.DrawRectangleLinesEx(area, image.OutlineWidth, outline);
        }
    }

    private unsafe void DrawText(Text text, RlRectangle area, float alpha)
    {
        text.EnsureEncoded();
        var utf8 = text.Utf8!;
        float size = text.FontSize;
        int pixels = (int)MathF.Round(size * _canvasScale);
        var font = _resources.GetFont(text.Bold, pixels);
        int key = UiGpuResources.FontKey(text.Bold, pixels);
        if (_resources.TryGetWhiteTexel(font.Texture, out _))
        {
            if (_openingAtlas.Id == 0) _openingAtlas = font.Texture;
            UseShapesAtlas(font.Texture);
        }
        Bind(font.Texture.Id);
        fixed (byte* bytes = utf8)
        {
            if (text.MeasuredFontKey != key)
            {
                for (int i = 0; i < text.LineCount; i++)
                    text.LineWidths[i] = Raylib.MeasureTextEx(font, (sbyte*)(bytes + text.LineStarts[i]), size, 0f).X;
                text.MeasuredFontKey = key;
            }
            var colour = ToColor(text.DrawnColour, alpha);
            var shadow = text.ShadowColour.A > 0f ? ToColor(text.ShadowColour, alpha * text.DrawnColour.A) : default;
            for (int i = 0; i < text.LineCount; i++)
            {
                var at = TextLayout.LineOrigin(text.Alignment, area.X, area.Y, area.Width, area.Height, size, text.LineSpacing, text.LineCount, i, text.LineWidths[i]);
                var line = (sbyte*)(bytes + text.LineStarts[i]);
                if (shadow.A > 0) Raylib.DrawTextEx(font, line, at + new Vector2(text.ShadowOffset.X, -text.ShadowOffset.Y), size, 0f, shadow);
                Raylib.DrawTextEx(font, line, at, size, 0f, colour);
            }
        }
    }

    /// <summary>
    /// The keyboard focus: a ring just outside the widget with a soft glow beyond it, following the widget's corners,
    /// drawn over every canvas so no sibling covers it.
    /// </summary>
    public void DrawFocusRing(Selectable selectable, Colour colour)
    {
        var rect = selectable.GetComponent<RectTransform>();
        if (rect == null) return;
        var r = rect.CachedRect;
        float radius = selectable.TargetGraphic is Image image && image.SceneObject == selectable.SceneObject
            ? image.CornerRadius
            : MathF.Min(r.Height * 0.5f, 12f);
        _canvasScale = MathF.Abs(rect.Transform.LossyScale.X);
        UseShapesAtlas(_shapesAtlas);
        BindShapes();
        PushElementMatrix(rect);
        Ring(r, FocusRingGap + 5f, radius, 5f, colour.WithAlpha(colour.A * 0.3f));
        Ring(r, FocusRingGap, radius, 3f, colour);
        Rlgl.PopMatrix();
        RestoreShapesTexture();
    }

    // Shapes take the given atlas's white texel from here on; an atlas without one (id 0) leaves raylib's own.
    private void UseShapesAtlas(Texture2D atlas)
    {
        _shapesAtlas = default;
        if (atlas.Id == 0) return;
        if (!_resources.TryGetWhiteTexel(atlas, out var texel)) return;
        Raylib.SetShapesTexture(atlas, texel);
        _shapesAtlas = atlas;
    }

    // Every other 2D drawing (the frame-rate overlay, the engine's own) keeps raylib's white texture.
    private void RestoreShapesTexture()
    {
        if (_shapesAtlas.Id != 0) Raylib.SetShapesTexture(default, default);
    }

    private void BindShapes() => Bind(_shapesAtlas.Id != 0 ? _shapesAtlas.Id : Rlgl.GetTextureIdDefault());

    private void Bind(uint texture)
    {
        if (texture == _boundTexture) return;
        _boundTexture = texture;
        DrawCalls++;
    }

    private void Ring(Rect r, float outset, float radius, float width, Colour colour)
    {
        var area = new RlRectangle(r.X - outset, -(r.Y + r.Height) - outset, r.Width + 2f * outset, r.Height + 2f * outset);
        float shorter = MathF.Min(area.Width, area.Height);
        if (shorter <= 0f) return;
        float corner = radius + outset;
        float roundness = MathF.Min(1f, 2f * corner / shorter);
        int segments = Math.Clamp((int)(corner * _canvasScale * 0.5f), 4, 24);
        Raylib.DrawRectangleRoundedLinesEx(area, roundness, segments, width, ToColor(colour, 1f));
    }

    // Clipping works in screen pixels on the element's bounding box; nested masks intersect.
    private bool PushClip(RectTransform rect)
    {
        // Beyond the depth limit a mask is not applied, and its children stay under the clip
        // already in force.
        if (_clipDepth == MaxClipDepth) return false;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCornersFromLayout(corners);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in corners)
        {
            minX = MathF.Min(minX, c.X); maxX = MathF.Max(maxX, c.X);
            minY = MathF.Min(minY, c.Y); maxY = MathF.Max(maxY, c.Y);
        }
        // The top edge in screen space comes from the largest world y: corners from 100 to 300 on
        // a 720 high screen give y 420 and height 200.
        var clip = new RlRectangle(minX, _screenHeight - maxY, maxX - minX, maxY - minY);
        if (_clipDepth > 0)
        {
            // Each stored clip is already cut by those outside it, so intersecting with the last
            // one covers the whole chain. Masks that do not overlap give a size of zero, not a
            // negative one, and nothing below them shows.
            var outer = _clips[_clipDepth - 1];
            float x0 = MathF.Max(clip.X, outer.X), y0 = MathF.Max(clip.Y, outer.Y);
            float x1 = MathF.Min(clip.X + clip.Width, outer.X + outer.Width), y1 = MathF.Min(clip.Y + clip.Height, outer.Y + outer.Height);
            clip = new RlRectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
        }
        _clips[_clipDepth++] = clip;
        Scissor(clip);
        return true;
    }

    private void PopClip()
    {
        _clipDepth--;
        if (_clipDepth > 0) Scissor(_clips[_clipDepth - 1]);
        else EndScissor();
    }

    private void Scissor(RlRectangle r)
    {
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        _boundTexture = 0;
    }

    private void EndScissor()
    {
        Raylib.EndScissorMode();
        _boundTexture = 0;
    }

    private static Color ToColor(Colour c, float alpha) => new(
        ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alpha));

    /// <summary>
    /// Adding 0.5 before the cast rounds to the nearest step: 0.5 gives 128. Values outside 0 to 1
    /// are clamped first so that they cannot wrap around.
    /// </summary>
    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    /// <summary>
    /// Call this while the window is still open, since the GPU objects are unloaded only then.
    /// </summary>
    public void Dispose() => _resources.Dispose();
}
