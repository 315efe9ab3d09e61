using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// Which of the 32 layers (<see cref="Layers"/>) collide with which. Symmetric; every pair collides until told otherwise.
/// Triggers and wheel rays obey it too.
/// </summary>
public sealed class CollisionMatrix
{
    private readonly int[] _masks = new int[32];

    public CollisionMatrix()
    {
        Array.Fill(_masks, Layers.Everything);
    }

    /// <summary>Rises whenever a pair changes, so the physics world can rebuild its candidate pairs.</summary>
    internal int Version { get; private set; }

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        PhysicsGuard.Layer(layerA, nameof(layerA));
        PhysicsGuard.Layer(layerB, nameof(layerB));
        if (GetIgnoreLayerCollision(layerA, layerB) == ignore) return;
        if (ignore)
        {
            _masks[layerA] &= ~Layers.MaskOf(layerB);
            _masks[layerB] &= ~Layers.MaskOf(layerA);
        }
        else
        {
            _masks[layerA] |= Layers.MaskOf(layerB);
            _masks[layerB] |= Layers.MaskOf(layerA);
        }
        Version++;
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        PhysicsGuard.Layer(layerA, nameof(layerA));
        PhysicsGuard.Layer(layerB, nameof(layerB));
        return (_masks[layerA] & Layers.MaskOf(layerB)) == 0;
    }

    /// <summary>The layers that collide with the given one, as a mask for casts.</summary>
    public int CollisionMaskOf(int layer) => _masks[PhysicsGuard.Layer(layer, nameof(layer))];

    internal int MaskOfLayer(int layer) => _masks[layer & 31];

    internal bool Collides(int layerA, int layerB) => (_masks[layerA & 31] & (1 << (layerB & 31))) != 0;
}
