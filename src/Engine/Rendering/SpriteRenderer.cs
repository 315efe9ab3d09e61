using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A flat, unlit picture in the world: a quad in its object's x-y plane sized by the sprite (or <see cref="Size"/>
/// without one), tinted by <see cref="Colour"/>, whose alpha fades it. Drawn with the transparent things, far to near.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Colour Colour { get; set; } = Colour.White;

    /// <summary>Size in world units when there is no sprite.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>Turn to face the camera instead of lying in the object's plane.</summary>
    public bool Billboard { get; set; }

    /// <summary>Higher orders draw over lower ones at the same distance.</summary>
    public int SortingOrder { get; set; }

    public BlendMode Blend { get; set; } = BlendMode.Transparent;

    public Vector2 WorldSize => Sprite?.WorldSize ?? Size;

    /// <summary>The sprite's alpha, kept apart for fades.</summary>
    public float Alpha
    {
        get => Colour.A;
        set => Colour = Colour.WithAlpha(value);
    }

    protected internal override void OnEnable() => RenderSystem.For(World).Sprites.Add(this);
    protected internal override void OnDisable() => RenderSystem.For(World).Sprites.Remove(this);
}
