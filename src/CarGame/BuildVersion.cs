using System.Reflection;

namespace CarGame;

/// <summary>
/// What tells one build of the game from another, for files it keeps between runs that a code change could make
/// wrong (the rendered sounds): the product version and the identity of the game's and the engine's compiled modules,
/// which changes with any change to their code and stays the same for an unchanged rebuild.
/// </summary>
internal static class BuildVersion
{
    public static string Text { get; } = string.Join('+',
        typeof(BuildVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0",
        typeof(Game.Content.Sounds.SoundLibrary).Assembly.ManifestModule.ModuleVersionId.ToString("N"),
        typeof(Engine.Audio.AudioClip).Assembly.ManifestModule.ModuleVersionId.ToString("N"));
}
