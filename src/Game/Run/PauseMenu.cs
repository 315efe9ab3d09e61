using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Game.Audio;
using Game.Controls;
using Game.Settings;

namespace Game.Run;

/// <summary>
/// The pause window of a level: the back key or the pad's Start stops a running run (the game clock held, the world's
/// sounds paused where they are, the music ducked) and shows Resume, Restart, Settings, Garage and Quit to the hub;
/// the back key or Start again resumes. Only a run that is driving pauses: on the level-end window the keys keep
/// their meaning, and the driving settings close first when they are open over it. The window losing the keyboard
/// focus pauses too, and so does the pad being pulled out.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public const GamepadButton PauseButton = GamepadButton.Start;

    /// <summary>The music's level while paused, against its own.</summary>
    public const float DuckedMusic = 0.35f;

    [NotCloned] private readonly RunClockHold _clock = new();
    [NotCloned] private readonly List<AudioSource> _pausedSources = new();
    [NotCloned] private AudioSource? _music;
    [NotCloned] private float _musicVolume;
    // The settings panel takes the back key first, whichever of the two steps first in a frame.
    [NotCloned] private bool _settingsOpenBefore;
    // The player's pause keys, read again on resume (the settings screen opens from this window).
    [NotCloned] private KeyBinding _pauseKeys = new(InputSystem.BackKey);

    /// <summary>The window under this object, shown while paused.</summary>
    public SceneObject? Window { get; set; }

    public bool IsPaused => Window?.ActiveSelf == true;

    protected override void OnStart()
    {
        Window?.SetActive(false);
        _pauseKeys = KeyBindings.PauseKeys(World);
    }

    protected override void OnDisable() => Release();

    protected override void OnRemove() => Release();

    protected override void OnFrameStep()
    {
        bool settingsOpen = CarGameSettingsPanel.ins?.IsOpen == true || SettingsScreen.HoldsBackKey(World);
        bool settingsHadKey = settingsOpen || _settingsOpenBefore;
        _settingsOpenBefore = settingsOpen;
        var input = World.GetSystem<InputSystem>();
        if (input == null) return;
        // Another window took the keyboard: the run waits for the player to come back. The scripted player needs no
        // keyboard, so its demos and soaks drive on.
        if (input.WindowFocusLost && World.GetSystem<Autopilot>() == null) Pause();
        // A pad pulled out mid-run leaves the car without a driver: wait for the player to pick up another.
        if (input.GamepadLost && World.GetSystem<Autopilot>() == null) Pause();
        if (settingsHadKey) return;
        if (!input.BackPressed && !input.GetGamepadButtonDown(PauseButton) && !input.WentDown(_pauseKeys)) return;
        if (IsPaused) Resume();
        else Pause();
    }

    /// <summary>Pauses a run that is driving; anything else (the level-end window, the driving settings open) is left as it is.</summary>
    public void Pause()
    {
        if (Window == null || IsPaused || CarGameManager.ins?.gameState != CarGameManager.GameState.Running) return;
        // The open driving settings hold the run already; a second hold under theirs would be given back out of order.
        if (CarGameSettingsPanel.ins?.IsOpen == true) return;
        Window.SetActive(true);
        _clock.Hold(World);
        HoldSounds();
        World.Log.Info("Run paused.");
    }

    public void Resume()
    {
        if (!IsPaused) return;
        Window!.SetActive(false);
        Release();
        _pauseKeys = KeyBindings.PauseKeys(World);
        World.Log.Info("Run resumed.");
    }

    public void Restart() => CarGameManager.ins?.restartLevel();

    public void OpenSettings() => SettingsScreen.Instance?.Open();

    public void Garage() => CarGameManager.ins?.loadGarage();

    public void QuitToHub() => CarGameManager.ins?.LoadHub();

    // Every sound of the world stops where it is; the music plays on quieter and the buttons still click.
    private void HoldSounds()
    {
        var audio = World.GetSystem<AudioSystem>();
        if (audio == null) return;
        _music = BackgroundMusic.ins?.GetComponent<AudioSource>();
        var clicks = SoundManager.ins?.GetComponent<AudioSource>();
        foreach (var source in audio.Sources)
        {
            if (source == _music || source == clicks || source.Paused) continue;
            source.Paused = true;
            _pausedSources.Add(source);
        }
        if (_music != null)
        {
            _musicVolume = _music.Volume;
            _music.Volume = _musicVolume * DuckedMusic;
        }
    }

    private void Release()
    {
        _clock.Release(World);
        foreach (var source in _pausedSources) source.Paused = false;
        _pausedSources.Clear();
        if (_music != null) _music.Volume = _musicVolume;
        _music = null;
    }
}
