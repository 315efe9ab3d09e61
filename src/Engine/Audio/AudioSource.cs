using Engine.Core;
using Engine.Mathematics;

namespace Engine.Audio;

/// <summary>
/// Plays clips at its object's position: a main clip (play, stop, loop, pitch, playback time) and one-shots laid
/// over it. Volume and pitch apply to everything the source plays, one-shots included, at the moment it is mixed.
/// Spatial blend 0 plays it flat (the same everywhere); 1 fully 3D: level by distance to the listener (1 up to the
/// minimum distance, then minimum ÷ distance, held from the maximum distance on) and panned to its side.
/// Switching the source or its object off stops it.
/// </summary>
public sealed class AudioSource : Component
{
    internal const int MaxOneShots = 8;

    private float _volume = 1f;
    private float _pitch = 1f;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private float _spatialBlend;

    [NotCloned] internal Voice Main;
    [NotCloned] internal Voice[] OneShots = new Voice[MaxOneShots];
    [NotCloned] internal HighPassState Filter;
    [NotCloned] internal float LastGainLeft = -1f;
    [NotCloned] internal float LastGainRight = -1f;
    [NotCloned] private AudioSystem? _system;

    public AudioClip? Clip { get; set; }

    /// <summary>Which of the mixer's group levels this source answers to.</summary>
    public AudioGroup Group { get; set; }
    public bool Loop { get; set; }
    public bool Mute { get; set; }

    /// <summary>Holds every voice where it is: the mixer neither plays nor advances a paused source.</summary>
    public bool Paused { get; set; }

    /// <summary>Starts the main clip when the source is switched on.</summary>
    public bool PlayOnEnable { get; set; }

    public float Volume { get => _volume; set => _volume = GameMath.Clamp01(float.IsNaN(value) ? 0f : value); }

    /// <summary>Playback speed (and so pitch), 0 to 3; 2 plays an octave up.</summary>
    public float Pitch { get => _pitch; set => _pitch = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 3f); }

    public float MinDistance { get => _minDistance; set => _minDistance = MathF.Max(0.01f, value); }
    public float MaxDistance { get => _maxDistance; set => _maxDistance = MathF.Max(0.01f, value); }

    /// <summary>0 flat, 1 fully 3D.</summary>
    public float SpatialBlend { get => _spatialBlend; set => _spatialBlend = GameMath.Clamp01(value); }

    /// <summary>The main clip is playing (one-shots do not count).</summary>
    public bool IsPlaying => Main.Active;

    /// <summary>Position in the main clip, in seconds.</summary>
    public float Time
    {
        get => Main.Clip == null ? 0f : (float)(Main.Position / Main.Clip.SampleRate);
        set
        {
            var clip = Main.Clip ?? Clip;
            if (clip == null) return;
            Main.Position = Math.Clamp(value, 0f, clip.Length) * (double)clip.SampleRate;
        }
    }

    /// <summary>Plays the main clip from the start (restarting it if it plays).</summary>
    public void Play()
    {
        if (Clip == null || !IsActiveAndEnabled) return;
        Main = new Voice { Clip = Clip, Position = 0, Gain = 1f, Active = true };
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        Main.Active = false;
        Main.Position = 0;
        for (int i = 0; i < OneShots.Length; i++) OneShots[i].Active = false;
    }

    /// <summary>Plays a clip once over whatever this source plays; when all slots are busy the oldest one-shot gives way.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsActiveAndEnabled) return;
        int slot = 0;
        double furthest = -1;
        for (int i = 0; i < OneShots.Length; i++)
        {
            if (!OneShots[i].Active) { slot = i; furthest = double.MaxValue; break; }
            if (OneShots[i].Position > furthest) { furthest = OneShots[i].Position; slot = i; }
        }
        OneShots[slot] = new Voice { Clip = clip, Position = 0, Gain = Math.Max(0f, volumeScale), Active = true };
    }

    internal bool HasActiveVoices
    {
        get
        {
            if (Main.Active) return true;
            for (int i = 0; i < OneShots.Length; i++)
            {
                if (OneShots[i].Active) return true;
            }
            return false;
        }
    }

    protected internal override void OnEnable()
    {
        _system = World.GetSystem<AudioSystem>();
        _system?.Register(this);
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        _system?.Unregister(this);
        _system = null;
    }

    /// <summary>One clip playing: where it is and how loud relative to the source.</summary>
    internal struct Voice
    {
        public AudioClip? Clip;
        public double Position;
        public float Gain;
        public bool Active;
    }
}
