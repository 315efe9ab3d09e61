namespace Engine.Audio;

/// <summary>The mixer's two level controls a source answers to besides the master: music, or every other sound.</summary>
public enum AudioGroup
{
    Effects,
    Music,
}
