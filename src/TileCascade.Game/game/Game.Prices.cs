using TileCascade.Progress;

namespace TileCascade.Flow;

public sealed partial class Game
{
    /// <summary>What the next colour scheme costs, by how many are still locked (the last entry is never reached in play).</summary>
    public readonly int[] skinPrices = [50, 100, 200, 350, 500, 1250, 2000, 3500, 5000, 7500, 10000, 999999999];

    public readonly int[] costumePrices = [250, 500, 1500, 3000, 5000, 999999999];

    int currentSkinPrice;
    int currentCostumePrice;

    /// <summary>The price of the next colour scheme: counted from the end of the list by the number still locked.</summary>
    public int CurrentSkinPrice
    {
        get => currentSkinPrice = PriceFor(skinPrices, SaveManager.Instance.LockedSkinCount);
        set => currentSkinPrice = value;
    }

    public int CurrentCostumePrice
    {
        get => currentCostumePrice = PriceFor(costumePrices, SaveManager.Instance.LockedCostumeCount);
        set => currentCostumePrice = value;
    }

    /// <summary>The entry <paramref name="locked"/> places before the end of <paramref name="prices"/>.</summary>
    public static int PriceFor(int[] prices, int locked) => prices[Math.Clamp(prices.Length - 1 - locked, 0, prices.Length - 1)];
}
