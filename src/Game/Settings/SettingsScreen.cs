using Engine.Core;
using Engine.Input;
using Engine.UI;
using Game.Ads;
using Game.Audio;
using Game.Cameras;
using Game.Controls;

namespace Game.Settings;

/// <summary>
/// The settings screen of the hub, the garage and the pause menu: pages Display, Audio, Controls and Camera. Every
/// change is saved at once (written and flushed) and applied through <see cref="PlayerSettings"/> without a restart.
/// A key button of the Controls page waits for the next key and binds it unless another action has it (the page then
/// says which); Esc or the pad's B cancels the wait, and otherwise closes the screen.
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    public enum Page { Display, Audio, Controls, Camera }

    public static SettingsScreen? Instance;

    [NotCloned] private readonly List<Action> _refreshers = new();
    [NotCloned] private readonly SceneObject?[] _pages = new SceneObject?[4];
    [NotCloned] private long _closedByBackFrame = -1;
    [NotCloned] private DrivingAction _waitingAction;
    [NotCloned] private int _waitingSlot = -1;
    [NotCloned] private long _waitFrom;

    /// <summary>Dims what is behind and holds the panel; shown while the screen is open.</summary>
    public SceneObject? Window { get; set; }

    /// <summary>The line under the key bindings: what waits for a key, or why a key was refused.</summary>
    public Text? BindingMessage { get; set; }

    public Page CurrentPage { get; private set; }

    public bool IsOpen => Window?.ActiveSelf == true;

    /// <summary>The action whose key the page waits for, if any.</summary>
    public (DrivingAction Action, int Slot)? WaitingForKey => _waitingSlot < 0 ? null : (_waitingAction, _waitingSlot);

    /// <summary>The screen has the back key this frame: it is open, or the key just closed it.</summary>
    public static bool HoldsBackKey(World world) =>
        Instance != null && Instance.World == world && (Instance.IsOpen || Instance._closedByBackFrame == world.Time.FrameCount);

    public void SetPage(Page page, SceneObject content) => _pages[(int)page] = content;

    /// <summary>A control's way of showing the saved value, run each time the screen opens or a value changes.</summary>
    public void AddRefresher(Action refresh) => _refreshers.Add(refresh);

    protected override void OnCreate() => Instance = this;

    protected override void OnRemove()
    {
        if (Instance == this) Instance = null;
    }

    public void Open() => Open(Page.Display);

    public void Open(Page page)
    {
        if (Window == null) return;
        _waitingSlot = -1;
        if (BindingMessage != null) BindingMessage.Value = "";
        World.Log.Info("Settings opened.");
        Window.SetActive(true);
        ShowPage(page);
    }

    public void Close()
    {
        if (!IsOpen) return;
        _waitingSlot = -1;
        Window!.SetActive(false);
        // The scene's own sound switches show what the Audio page may have changed.
        SettingsWindow.ins?.ShowSaved();
        SettingsPanel.ins?.initGameSettings();
    }

    public void ShowPage(Page page)
    {
        if (page != CurrentPage || !IsOpen) World.Log.Info($"Settings page: {page}.");
        CurrentPage = page;
        for (int i = 0; i < _pages.Length; i++) _pages[i]?.SetActive(i == (int)page);
        Refresh();
    }

    public void Refresh()
    {
        foreach (var refresh in _refreshers) refresh();
    }

    protected override void OnFrameStep()
    {
        if (!IsOpen) return;
        var input = World.GetSystem<InputSystem>();
        if (input == null) return;
        if (_waitingSlot >= 0)
        {
            TakeKey(input);
            return;
        }
        if (input.BackPressed)
        {
            SoundManager.ins?.playButtonClickSound();
            Close();
            _closedByBackFrame = World.Time.FrameCount;
        }
    }

    // ---- Display ----

    public void SetFullScreen(bool fullScreen)
    {
        DisplayKeys.FullScreen.Write(World.Prefs, fullScreen ? 1 : 0);
        Saved(() => PlayerSettings.Of(World)?.DropOverride(new DisplayOverrides(FullScreen: fullScreen)));
    }

    public void SetWindowSize(ScreenSize size)
    {
        if (!WindowSizes.Fits(size)) return;
        DisplayKeys.Resolution.Write(World.Prefs, WindowSizes.Format(size));
        Saved(() => PlayerSettings.Of(World)?.DropOverride(new DisplayOverrides(WindowSize: size)));
    }

    /// <summary>The next larger (+1) or smaller (−1) of the monitor's sizes from the one in force.</summary>
    public void StepWindowSize(int direction)
    {
        var sizes = OfferedSizes();
        if (sizes.Count == 0) return;
        var current = CurrentWindowSize();
        int index = IndexOf(sizes, current);
        // The list runs largest first, so a larger size sits at a lower index.
        int next = index < 0 ? 0 : Math.Clamp(index - direction, 0, sizes.Count - 1);
        SetWindowSize(sizes[next]);
    }

    public ScreenSize CurrentWindowSize() => World.Platform.Display?.WindowSize ?? WindowSizes.Read(World.Prefs);

    /// <summary>The monitor's sizes that a window can take; headless, the saved size and the usual ones.</summary>
    public IReadOnlyList<ScreenSize> OfferedSizes()
    {
        var sizes = new List<ScreenSize>();
        foreach (var size in World.Platform.ScreenSizes)
        {
            if (WindowSizes.Fits(size)) sizes.Add(size);
        }
        if (sizes.Count == 0) sizes.AddRange([new(1920, 1080), new(1600, 900), new(1280, 720), new(1024, 768), new(800, 600)]);
        var current = CurrentWindowSize();
        if (IndexOf(sizes, current) < 0)
        {
            sizes.Add(current);
            sizes.Sort((a, b) => (b.Width * (long)b.Height).CompareTo(a.Width * (long)a.Height));
        }
        return sizes;
    }

    private static int IndexOf(IReadOnlyList<ScreenSize> sizes, ScreenSize size)
    {
        for (int i = 0; i < sizes.Count; i++)
        {
            if (sizes[i] == size) return i;
        }
        return -1;
    }

    public void SetFrameCap(int cap)
    {
        if (Array.IndexOf(DisplayKeys.FrameCaps, cap) < 0) return;
        DisplayKeys.FrameCap.Write(World.Prefs, cap);
        Saved(() => PlayerSettings.Of(World)?.DropOverride(new DisplayOverrides(FrameCap: cap)));
    }

    public void SetVSync(bool on)
    {
        DisplayKeys.VSync.Write(World.Prefs, on ? 1 : 0);
        Saved(() => PlayerSettings.Of(World)?.ApplyDisplay());
    }

    public void SetQuality(GraphicsQuality quality)
    {
        DisplayKeys.GraphicsQuality.Write(World.Prefs, (int)quality);
        Saved(() => PlayerSettings.Of(World)?.ApplyQuality());
    }

    // ---- Audio ----

    public void SetVolume(Engine.Storage.PreferenceKey<int> volume, float value)
    {
        int level = volume.Clamp((int)MathF.Round(value));
        if (volume.Read(World.Prefs) == level) return;
        volume.Write(World.Prefs, level);
        Saved(() => PlayerSettings.Of(World)?.ApplyAudio());
    }

    public void SetMusic(bool on)
    {
        if (on) BackgroundMusic.ins?.playBackgroundMusic();
        else BackgroundMusic.ins?.stopBackgroundMusic();
        // A scene without music still keeps the switch.
        if (BackgroundMusic.ins == null) AudioKeys.BackgroundMusic.Write(World.Prefs, on ? 1 : 0);
        Saved(null);
    }

    public void SetSoundEffects(bool on)
    {
        if (on) SoundManager.ins?.playSoundEffects();
        else SoundManager.ins?.stopSoundEffects();
        if (SoundManager.ins == null) AudioKeys.SoundEffects.Write(World.Prefs, on ? 1 : 0);
        Saved(null);
    }

    public void SetAdsRemoved(bool removed)
    {
        RemoveAdsSetting.Set(World, removed);
        Saved(null);
    }

    // ---- Controls ----

    public void SetControlType(int type)
    {
        ControlKeys.ControlType.Write(World.Prefs, type);
        Saved(() => MobileInput.ins?.OnControlSettingsChanged(type, ControlKeys.ControlSensitivity.Read(World.Prefs)));
    }

    public void SetSensitivity(float value)
    {
        var key = ControlKeys.ControlSensitivity;
        float sensitivity = key.Clamp(MathF.Round(value * 20f) / 20f);
        if (key.Read(World.Prefs) == sensitivity) return;
        key.Write(World.Prefs, sensitivity);
        Saved(() => MobileInput.ins?.OnControlSettingsChanged(ControlKeys.ControlType.Read(World.Prefs), sensitivity));
    }

    public void SetDrivingButtonsHidden(bool hidden)
    {
        ControlKeys.DrivingButtons.Write(World.Prefs, hidden ? ControlKeys.DrivingButtonsHidden : ControlKeys.DrivingButtonsShown);
        Saved(null);
    }

    /// <summary>The page waits for the next key to bind to the action's slot.</summary>
    public void WaitForKey(DrivingAction action, int slot)
    {
        _waitingAction = action;
        _waitingSlot = slot;
        _waitFrom = World.Time.FrameCount;
        if (BindingMessage != null) BindingMessage.Value = $"Press a key for {KeyBindings.Label(action)} (Esc cancels).";
        World.Log.Info($"Waiting for a key for {KeyBindings.Label(action)}.");
        Refresh();
    }

    public void ResetBindings()
    {
        KeyBindings.ResetToDefaults(World);
        _waitingSlot = -1;
        if (BindingMessage != null) BindingMessage.Value = "Keys reset to the defaults.";
        Refresh();
    }

    /// <summary>The key a binding button shows: its key, or a prompt while it waits.</summary>
    public string BindingText(DrivingAction action, int slot) =>
        _waitingSlot == slot && _waitingAction == action ? "…" : KeyBindings.KeyName(KeyBindings.Read(World.Prefs, action, slot));

    private void TakeKey(InputSystem input)
    {
        // The press that opened the wait is not the answer.
        if (World.Time.FrameCount <= _waitFrom) return;
        if (input.BackPressed)
        {
            _waitingSlot = -1;
            if (BindingMessage != null) BindingMessage.Value = "";
            Refresh();
            return;
        }
        for (var key = Key.A; key <= Key.Slash; key++)
        {
            if (!input.GetKeyDown(key)) continue;
            var action = _waitingAction;
            int slot = _waitingSlot;
            _waitingSlot = -1;
            if (KeyBindings.TryBind(World, action, slot, key, out var refusal))
            {
                if (BindingMessage != null) BindingMessage.Value = $"{KeyBindings.Label(action)}: {KeyBindings.KeyName(key)}.";
                World.Log.Info($"Key bound: {KeyBindings.Label(action)} to {key}.");
            }
            else
            {
                if (BindingMessage != null) BindingMessage.Value = refusal!;
                World.Log.Info($"Key refused: {refusal}");
            }
            Refresh();
            return;
        }
    }

    // ---- Camera ----

    public void SetFieldOfViewOffset(float value)
    {
        var key = CameraKeys.FieldOfViewOffset;
        int offset = key.Clamp((int)MathF.Round(value));
        if (key.Read(World.Prefs) == offset) return;
        key.Write(World.Prefs, offset);
        Saved(() => PlayerSettings.Of(World)?.ApplyCamera());
    }

    public void SetCameraShake(bool on)
    {
        CameraKeys.CameraShake.Write(World.Prefs, on ? 1 : 0);
        Saved(() => PlayerSettings.Of(World)?.ApplyCamera());
    }

    public void SetCameraView(RaceCamera.CameraMode view)
    {
        CameraKeys.RaceCameraView.Write(World.Prefs, (int)view);
        Saved(null);
    }

    // Every change goes to disk at once and takes effect now.
    private void Saved(Action? apply)
    {
        World.Prefs.Flush();
        apply?.Invoke();
        Refresh();
    }
}
