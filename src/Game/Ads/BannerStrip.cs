using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Game.Content.Ui;
using static Game.Content.Ui.UiPlacement;

namespace Game.Ads;

/// <summary>
/// A banner on the screen: a strip across the top with the house ad's picture and text. While it shows it holds the
/// top of the screen (<see cref="UiSystem.ReservedTop"/>), so the scene's canvases, their top bars with them, are laid
/// out below it and it never covers the speed, the coins or a button. It takes no input.
/// </summary>
public sealed class BannerStrip : Behaviour
{
    public const string ObjectName = "BannerAd";

    /// <summary>Over the scene's canvases, under a playing video.</summary>
    public const int SortOrder = 800;

    [NotCloned] private Canvas _canvas = null!;
    [NotCloned] private SceneObject _strip = null!;
    [NotCloned] private Text _text = null!;
    [NotCloned] private Image _picture = null!;
    [NotCloned] private BannerSize _size;
    [NotCloned] private BannerPosition _position;
    [NotCloned] private bool _holdsTop;

    public bool IsShowing => !SceneObject.IsRemoved && _strip.ActiveSelf;

    public string Text => _text.Value;

    public Texture? Picture => _picture.Sprite?.Texture;

    /// <summary>Screen pixels the strip holds at the top (0 while it is hidden or stands at the bottom).</summary>
    public float HeldPixels => IsShowing && _position == BannerPosition.Top ? Height * _canvas.ScaleFactor : 0f;

    private float Height => _size.Height + 8f;

    internal static BannerStrip Create(World world, BannerSize size, BannerPosition position)
    {
        var root = world.CreateObject(ObjectName);
        var strip = root.AddComponent<BannerStrip>();
        strip._size = size;
        strip._position = position;
        strip.Build();
        return strip;
    }

    internal void SetAd(string text, Texture? picture)
    {
        _text.Value = text;
        _picture.SceneObject.SetActive(picture != null);
        if (picture == null) return;
        _picture.Sprite = Sprite.Of(picture);
        // The picture keeps its shape at the strip's height.
        float width = MathF.Min(_size.Width * 0.3f, _size.Height * picture.Width / MathF.Max(1f, picture.Height));
        _picture.Rect().SizeDelta = new Vector2(width, _size.Height);
        _text.Rect().Stretch(width + 16f, 0f, 56f, 0f);
    }

    internal void SetShown(bool shown)
    {
        if (shown && !_strip.ActiveSelf) World.Log.Info($"Banner on the screen: {_text.Value}");
        _strip.SetActive(shown);
        HoldTop();
    }

    internal void Remove()
    {
        _strip.SetActive(false);
        HoldTop();
        World.Remove(SceneObject);
    }

    protected override void OnLateFrameStep() => HoldTop();

    protected override void OnRemove()
    {
        if (!_holdsTop) return;
        _holdsTop = false;
        var ui = World.GetSystem<UiSystem>();
        if (ui != null) ui.ReservedTop = 0f;
    }

    // The canvas lays out for the window first, so the strip's pixel height follows a resized window.
    private void HoldTop()
    {
        var ui = World.GetSystem<UiSystem>();
        if (ui == null) return;
        float pixels = IsShowing && _position == BannerPosition.Top
            ? Height * Canvas.ComputeExpandedScaleFactor(ui.ScreenSize, _canvas.ReferenceResolution)
            : 0f;
        if (pixels > 0f || _holdsTop) ui.ReservedTop = pixels;
        _holdsTop = pixels > 0f;
    }

    private void Build()
    {
        var style = MenuSkin.Style;
        _canvas = MenuSkin.CreateCanvas(World, SceneObject);
        _canvas.SortOrder = SortOrder;
        _canvas.IgnoresReservedTop = true;
        var background = UiFactory.CreateImage("Strip", _canvas.SceneObject, new Colour(0.05f, 0.06f, 0.1f, 0.97f));
        background.RaycastTarget = false;
        float y = _position == BannerPosition.Top ? 1f : 0f;
        background.Rect().Set(new Vector2(0f, y), new Vector2(1f, y), new Vector2(0.5f, y), Vector2.Zero, new Vector2(0f, Height));
        _strip = background.SceneObject;

        var edge = UiFactory.CreateImage("Edge", _strip, style.Accent.WithAlpha(0.8f));
        edge.RaycastTarget = false;
        edge.Rect().Set(new Vector2(0f, 1f - y), new Vector2(1f, 1f - y), new Vector2(0.5f, 1f - y), Vector2.Zero, new Vector2(0f, 2f));

        var ad = UiFactory.CreateElement("Ad", _strip);
        ad.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(_size.Width, _size.Height));
        _picture = UiFactory.CreateImage("Picture", ad.SceneObject, Colour.White, 6f);
        _picture.RaycastTarget = false;
        _picture.Rect().Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(_size.Height, _size.Height));
        _picture.SceneObject.SetActive(false);
        _text = UiFactory.CreateText("Text", ad.SceneObject, "", 24, style.Text, TextAlignment.MiddleLeft, bold: true);
        _text.RaycastTarget = false;
        _text.Rect().Stretch(8f, 0f, 56f, 0f);

        var tag = UiFactory.CreateImage("AdTag", ad.SceneObject, new Colour(1f, 0.8f, 0.2f, 0.95f), 6f);
        tag.RaycastTarget = false;
        tag.At(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(44f, 26f));
        UiFactory.CreateText("Text", tag.SceneObject, "AD", 16, new Colour(0.1f, 0.08f, 0.02f), bold: true).Fill();
        _strip.SetActive(false);
    }
}
