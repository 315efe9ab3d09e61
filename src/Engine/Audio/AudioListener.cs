using Engine.Core;

namespace Engine.Audio;

/// <summary>Where the game is heard from: put one on the main camera's object. The first active one counts.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => World.GetSystem<AudioSystem>()?.Register(this);

    protected internal override void OnDisable() => World.GetSystem<AudioSystem>()?.Unregister(this);
}
