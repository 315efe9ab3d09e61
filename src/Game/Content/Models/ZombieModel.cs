using Engine.Core;
using Engine.Rendering;

namespace Game.Content.Models;

/// <summary>The zombie template and its interchangeable parts, for the zombie controller's heads, bodies and legs.</summary>
public sealed class ZombieModel
{
    public required SceneObject Root { get; init; }
    public required SceneObject[] Heads { get; init; }
    public required SceneObject[] Bodies { get; init; }
    public required SceneObject[] Legs { get; init; }
    public required Animator Animator { get; init; }
}
