using Engine.Core;

namespace Game.Run;

/// <summary>What a coin or a zombie pays: its bounty, the speed gain on pick-up, and whether it is a zombie.</summary>
public sealed class Collectible : Component
{
    public int coins = 10;
    public float speedBoost;
    public bool isZombie;
}
