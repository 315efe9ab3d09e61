using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Storage;
using Game.Audio;
using Game.Cameras;
using Game.Controls;

namespace Game.Settings;

/// <summary>
/// The player's settings in force: it reads the saved values at start and after every change on the settings screen,
/// and hands them to where they act (the mixer's volumes, the input system's keys, the window the host keeps, the
/// renderer's quality); the race camera reads its field-of-view offset and shake from here. A saved value out of range
/// reads as its default with one warning, so a damaged or newer store never stops the game.
/// </summary>
public sealed class PlayerSettings : WorldSystem
{
    private bool _qualityFromDevice;

    public PlayerSettings(DisplayOverrides? commandLine = null) => Overrides = commandLine ?? DisplayOverrides.None;

    /// <summary>What the command line still decides this session.</summary>
    public DisplayOverrides Overrides { get; private set; }

    public float FieldOfViewOffset { get; private set; }

    public bool CameraShake { get; private set; } = true;

    /// <summary>The preset in force: the saved one, or the renderer's pick while none is saved.</summary>
    public GraphicsQuality Quality { get; private set; } = GraphicsQuality.High;

    public static PlayerSettings? Of(World world) => world.GetSystem<PlayerSettings>();

    protected override void OnAttached() => ApplyAll();

    // The renderer's name is known once its device opens, after the systems join.
    protected override void OnFrameBegin()
    {
        if (_qualityFromDevice && World.GetSystem<RenderSystem>() is { HasDevice: true }) ApplyQuality();
    }

    public void ApplyAll()
    {
        ApplyAudio();
        KeyBindings.ApplyTo(World);
        ApplyCamera();
        ApplyDisplay();
        ApplyQuality();
    }

    public void ApplyAudio()
    {
        var mixer = World.GetSystem<AudioSystem>()?.Mixer;
        if (mixer == null) return;
        var prefs = World.Prefs;
        mixer.MasterVolume = AudioKeys.MasterVolume.Read(prefs) / 100f;
        mixer.MusicVolume = AudioKeys.MusicVolume.Read(prefs) / 100f;
        mixer.EffectsVolume = AudioKeys.EffectsVolume.Read(prefs) / 100f;
    }

    public void ApplyCamera()
    {
        FieldOfViewOffset = CameraKeys.FieldOfViewOffset.Read(World.Prefs);
        CameraShake = CameraKeys.CameraShake.Read(World.Prefs) == 1;
    }

    /// <summary>Asks the host for the saved window, where the command line does not decide it.</summary>
    public void ApplyDisplay() => World.Platform.Display = Request(World.Prefs, Overrides);

    /// <summary>The player changed a display setting: from now on the saved value decides it, whatever the command line said.</summary>
    public void DropOverride(DisplayOverrides dropped)
    {
        Overrides = new DisplayOverrides(
            dropped.FullScreen != null ? null : Overrides.FullScreen,
            dropped.WindowSize != null ? null : Overrides.WindowSize,
            dropped.FrameCap != null ? null : Overrides.FrameCap);
        ApplyDisplay();
    }

    public void ApplyQuality()
    {
        int saved = DisplayKeys.GraphicsQuality.Read(World.Prefs);
        var render = World.GetSystem<RenderSystem>();
        _qualityFromDevice = saved < 0 && render is { HasDevice: false };
        Quality = saved >= 0 ? (GraphicsQuality)saved : GraphicsPresets.DefaultFor(render?.IsSoftwareDevice == true);
        if (render != null) render.Quality = GraphicsPresets.Of(Quality);
        if (saved < 0 && render is { HasDevice: true })
            World.Log.Info($"Graphics quality: {GraphicsPresets.Label(Quality)}, the pick for {render.DeviceName}.");
    }

    /// <summary>The window the saved settings ask for, with the command line's options in their place.</summary>
    public static DisplayRequest Request(PreferenceStore prefs, DisplayOverrides overrides)
    {
        bool fullScreen = overrides.FullScreen ?? DisplayKeys.FullScreen.Read(prefs) == 1;
        var size = overrides.WindowSize ?? WindowSizes.Read(prefs);
        int frameCap = overrides.FrameCap ?? FrameCap(prefs);
        return new DisplayRequest(fullScreen, size, frameCap, DisplayKeys.VSync.Read(prefs) == 1);
    }

    /// <summary>The saved frame cap when it is one the page offers; else the default, said once.</summary>
    private static int FrameCap(PreferenceStore prefs)
    {
        var key = DisplayKeys.FrameCap;
        int stored = key.Read(prefs);
        if (Array.IndexOf(DisplayKeys.FrameCaps, stored) >= 0) return stored;
        prefs.ReportUnusable(key.Key, stored.ToString(System.Globalization.CultureInfo.InvariantCulture), key.Default.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return key.Default;
    }
}
