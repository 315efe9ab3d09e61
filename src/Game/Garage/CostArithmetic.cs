namespace Game.Garage;

/// <summary>Prices of upgrades: each level costs one more step of the base plus a tenth of the car's price.</summary>
public static class CostArithmetic
{
    public static int UpgradeCost(int level, int baseCost, int carPrice) => (level + 1) * (baseCost + carPrice / 10);
}
