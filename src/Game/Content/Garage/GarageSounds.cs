/*
 * Creates a SoundManager on a child of the given root and gives it two synthesised mono clips, a
 * click and a chime. Build also adds an AudioSourceManager to that root, so pass one without it.
 */
using Engine.Audio;
using Engine.Core;
using Game.Content.Sounds;
using Game.Session;

namespace Game.Content.Garage;

/// <summary>The garage's interface sounds: button clicks and the coin chime, through the scene's sound manager.</summary>
internal static class GarageSounds
{
    public static SoundManager Build(World world, SceneObject root)
    {
        root.AddComponent<AudioSourceManager>();
        var soundObject = world.CreateObject("SoundManager", root);
        var source = soundObject.AddComponent<AudioSource>();
        // No spatial blend, so volume does not depend on the camera's place.
        source.SpatialBlend = 0f;
        var sounds = soundObject.AddComponent<SoundManager>();
        var click = AudioClip.FromSamples("ButtonClick", SoundSynth.SampleRate, 1, SoundSynth.Click());
        var chime = AudioClip.FromSamples("CoinChime", SoundSynth.SampleRate, 1, SoundSynth.CoinChime());
        sounds.buttonClickSound = click;
        // One chime clip serves all three coin and bonus sounds.
        sounds.countPrizeSound = chime;
        sounds.singleCoinSound = chime;
        sounds.bonusSound = chime;
        return sounds;
    }
}
