using Engine.Core;
using Raylib_cs;

namespace Engine.UI;

/// <summary>
/// The fonts and textures the user interface has on the GPU: each font size is loaded once on first use (with the
/// codepoints the game writes), each sprite uploaded once, and everything unloaded once while the window still exists.
/// </summary>
internal sealed class UiGpuResources : IDisposable
{
    public const string RegularFontFile = "DejaVuSans.ttf";
    public const string BoldFontFile = "DejaVuSans-Bold.ttf";

    private readonly Dictionary<int, Font> _fonts = new();
    private readonly Dictionary<uint, Rectangle> _whiteTexels = new();
    private readonly Dictionary<Engine.Rendering.Texture, (Texture2D Texture, int Version)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Log _log;
    private bool _fontProblemLogged;

    public UiGpuResources(Log log) => _log = log;

    public static string FontDirectory => Path.Combine(AppContext.BaseDirectory, "Fonts");

    public static string FontPath(bool bold) => Path.Combine(FontDirectory, bold ? BoldFontFile : RegularFontFile);

    /// <summary>Key of a font size for caches: the pixel size and the weight.</summary>
    public static int FontKey(bool bold, int pixelSize) => Math.Clamp(pixelSize, 6, 256) * 2 + (bold ? 1 : 0);

    public Font GetFont(bool bold, int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 6, 256);
        int key = FontKey(bold, pixelSize);
        if (_fonts.TryGetValue(key, out var font)) return font;
        var path = FontPath(bold);
        font = File.Exists(path) ? Raylib.LoadFontEx(path, pixelSize, TextMetrics.Codepoints, TextMetrics.Codepoints.Length) : default;
        if (Raylib.IsFontValid(font))
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            FindWhiteTexel(font.Texture);
        }
        else
        {
            if (!_fontProblemLogged)
            {
                _log.Error($"UI: cannot load the font '{path}'; labels fall back to raylib's built-in font.");
                _fontProblemLogged = true;
            }
            font = Raylib.GetFontDefault();
        }
        _fonts[key] = font;
        return font;
    }

    /// <summary>
    /// A texel of the font's atlas that is solid white with white all round it, so shapes drawn with it look as with
    /// raylib's own white texture (bilinear filtering included) and batch with the font's text.
    /// </summary>
    public bool TryGetWhiteTexel(Texture2D atlas, out Rectangle texel) => _whiteTexels.TryGetValue(atlas.Id, out texel);

    // raylib leaves a 3×3 white block in the bottom-right corner of the atlases it builds; read it back once to be sure.
    private void FindWhiteTexel(Texture2D atlas)
    {
        if (atlas.Width < 3 || atlas.Height < 3) return;
        var image = Raylib.LoadImageFromTexture(atlas);
        try
        {
            for (int y = atlas.Height - 3; y < atlas.Height; y++)
            {
                for (int x = atlas.Width - 3; x < atlas.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.R != 255 || c.G != 255 || c.B != 255 || c.A != 255) return;
                }
            }
            _whiteTexels[atlas.Id] = new Rectangle(atlas.Width - 2, atlas.Height - 2, 1, 1);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The GPU copy of a sprite's texture, uploaded again whenever its pixels change.</summary>
    public Texture2D GetTexture(Engine.Rendering.Texture texture)
    {
        if (_textures.TryGetValue(texture, out var entry) && entry.Version == texture.Version) return entry.Texture;
        if (entry.Texture.Id != 0) Raylib.UnloadTexture(entry.Texture);
        var uploaded = Engine.Rendering.TexturePixels.Upload(texture);
        _textures[texture] = (uploaded, texture.Version);
        return uploaded;
    }

    public void Dispose()
    {
        // Without a window the GPU objects died with its context.
        if (Raylib.IsWindowReady())
        {
            uint defaultTexture = Raylib.GetFontDefault().Texture.Id;
            foreach (var font in _fonts.Values)
            {
                if (font.Texture.Id != defaultTexture) Raylib.UnloadFont(font);
            }
            foreach (var (texture, _) in _textures.Values) Raylib.UnloadTexture(texture);
        }
        _fonts.Clear();
        _whiteTexels.Clear();
        _textures.Clear();
    }
}
