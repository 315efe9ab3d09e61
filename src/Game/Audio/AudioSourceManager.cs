/*
 * Spawns sounds that follow an object: each request builds a child object with its own source, and
 * the source returned can then be given a high-pass filter. Callers reach the current instance
 * through a static field that is null before creation and after removal.
 */
using Engine.Audio;
using Engine.Core;

namespace Game.Audio;

/// <summary>Makes positioned 3D audio sources on demand as children of an object, and puts high-pass filters on them.</summary>
public sealed class AudioSourceManager : Behaviour
{
    public static AudioSourceManager? ins;

    protected override void OnCreate() => ins = this;

    protected override void OnRemove()
    {
        // A newer instance may already hold the field; its reference must survive this one's
        // removal.
        if (ins == this) ins = null;
    }

    public AudioSource NewAudioSource(SceneObject owner, string audioName, float minDistance, float maxDistance, float volume,
        AudioClip? audioClip, bool loop, bool playNow, bool destroyAfterFinished)
    {
        var holder = World.CreateObject(audioName, owner.Transform.Position, owner.Transform.Rotation);
        holder.Transform.SetParent(owner.Transform, worldPositionStays: true);
        var source = holder.AddComponent<AudioSource>();
        source.MinDistance = minDistance;
        source.MaxDistance = maxDistance;
        source.Volume = volume;
        source.Clip = audioClip;
        source.Loop = loop;
        source.SpatialBlend = 1f;
        if (playNow) source.Play();
        // The removal delay is one clip length from this call, even for a looping source; without
        // a clip there is no delay.
        if (destroyAfterFinished)
        {
            if (audioClip != null) World.Remove(holder, audioClip.Length);
            else World.Remove(holder);
        }
        return source;
    }

    public void NewHighPassFilter(AudioSource? source, float freq, int level)
    {
        // A source kept by the caller may have lost its object since, for example through the
        // timed removal above.
        if (source == null || source.SceneObject.IsRemoved) return;
        var filter = source.SceneObject.AddComponent<HighPassFilter>();
        filter.CutoffFrequency = freq;
        filter.Resonance = level;
    }
}
