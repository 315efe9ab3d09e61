using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Game.SceneEffects;

/// <summary>Scrolls its renderer's main texture sideways with game time (water, belts, signs).</summary>
public sealed class TextureOffsetScroll : Behaviour
{
    public float scrollSpeed = 0.5f;
    public int direction = 1;
    [NotCloned] public MeshRenderer? rend;

    protected override void OnStart() => rend = GetComponent<MeshRenderer>();

    protected override void OnFrameStep()
    {
        rend?.Material?.SetTextureOffset(Material.MainTextureProperty, new Vector2(Time.Time * scrollSpeed * direction, 0f));
    }
}
