using Engine.Audio;
using Engine.Core;

namespace Game.Audio;

/// <summary>
/// A scene's music that is still being rendered when the scene opens (the very first start): the scene shows at once,
/// and the clip goes on this object's audio source when it is ready, playing if the music switch is on.
/// </summary>
public sealed class ArrivingMusic : Behaviour
{
    [NotCloned] public Task<AudioClip>? Arriving;

    protected override void OnFrameStep()
    {
        if (Arriving is not { IsCompleted: true } arriving) return;
        Arriving = null;
        Enabled = false;
        if (!arriving.IsCompletedSuccessfully)
        {
            World.Log.Warning($"The scene's music could not be made: {arriving.Exception?.GetBaseException().Message}");
            return;
        }
        var source = GetComponent<AudioSource>();
        if (source == null) return;
        source.Clip = arriving.Result;
        if (AudioKeys.BackgroundMusic.Read(World.Prefs) != 0) source.Play();
    }
}
