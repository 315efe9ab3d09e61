using System.Numerics;
using Engine.Core;
using Engine.Input;
using Raylib_cs;
using Color = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace Engine.UI;

/// <summary>
/// F3 shows or hides a small plate in the bottom-left corner with the frame rate, the mean frame time and the worst
/// frame of the last half second (<see cref="FrameTimeMeter"/>). Hidden at start. Add it after the UI system: it draws
/// over every canvas. The window's frame times are measured all along, so the figures are current the moment it shows.
/// </summary>
public sealed class FrameRateOverlay : WorldSystem
{
    public const Key ToggleKey = Key.F3;

    // Sizes in pixels for a 1280×720 window, scaled as the canvases are: a thin strip under the bottom-left corner's
    // buttons, where every screen leaves room. The text never drops below a readable size.
    private const float FontPixels = 14f;
    private const int SmallestFontPixels = 12;
    private const float Margin = 4f;
    private const float Padding = 4f;
    private const float ReferenceWidth = 1280f;
    private const float ReferenceHeight = 720f;

    private static readonly Color Plate = new(12, 14, 18, 200);
    private static readonly Color Ink = new(235, 240, 235, 255);
    private static readonly Color Shadow = new(0, 0, 0, 220);

    private UiGpuResources? _resources;

    public FrameTimeMeter Meter { get; } = new();

    public bool Visible { get; set; }

    // After every behaviour of the frame, as the screenshot key reads F12.
    protected internal override void OnFrameEnd()
    {
        if (World.GetSystem<InputSystem>()?.GetKeyDown(ToggleKey) == true) Visible = !Visible;
    }

    protected internal override void OnPollDevices()
    {
        // The length of the frame just shown, waiting for the frame cap included; 0 before the first one.
        if (!Raylib.IsWindowReady()) return;
        float seconds = Raylib.GetFrameTime();
        if (seconds > 0f) Meter.Add(seconds);
    }

    protected internal override unsafe void OnDrawOverlay()
    {
        if (!Visible || !Raylib.IsWindowReady()) return;
        float width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        float scale = MathF.Min(width / ReferenceWidth, height / ReferenceHeight);
        int pixels = Math.Max(SmallestFontPixels, (int)MathF.Round(FontPixels * scale));
        scale = pixels / FontPixels;
        _resources ??= new UiGpuResources(World.Log);
        var font = _resources.GetFont(bold: true, pixels);
        fixed (byte* text = Meter.Utf8TextTerminated)
        {
            var size = Raylib.MeasureTextEx(font, (sbyte*)text, pixels, 0f);
            float pad = Padding * scale, margin = Margin * scale;
            float plateHeight = pixels + 2f * pad;
            var plate = new RlRectangle(margin, height - margin - plateHeight, size.X + 2f * pad, plateHeight);
            Raylib.DrawRectangleRounded(plate, 0.4f, 6, Plate);
            var at = new Vector2(MathF.Round(plate.X + pad), MathF.Round(plate.Y + pad));
            Raylib.DrawTextEx(font, (sbyte*)text, at + new Vector2(1f, 1f), pixels, 0f, Shadow);
            Raylib.DrawTextEx(font, (sbyte*)text, at, pixels, 0f, Ink);
        }
    }

    protected internal override void OnDetached()
    {
        _resources?.Dispose();
        _resources = null;
    }
}
