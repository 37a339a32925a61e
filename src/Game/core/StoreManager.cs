using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Game.Core;

/// <summary>
/// The player's coin balance and the price and reward tables. The only writer of the stored balance;
/// callers read the balance, compute the new one and hand it to <see cref="SetTotalEarnedXps"/>.
/// </summary>
public sealed class StoreManager : Behaviour
{
    public static StoreManager? storeManager;

    /// <summary>Cached balance in coins (the name is historical: it mirrors what levels pay in XP).</summary>
    public int TotalXpsEarned;

    public int[] RewardPerLevel = Array.Empty<int>();
    public int[] CostOfProduct = Array.Empty<int>();
    public int VideoReward;

    protected override void Awake()
    {
        if (!Singleton.IsLive(storeManager)) storeManager = this;
    }

    /// <summary>The first-time grant: once per install, on the first start of the store. A free car is ready at once.</summary>
    protected override void Start()
    {
        UnlockFreeProducts();
        if (GameConstants.ReturnIntPrefsData(GameConstants.FirstTimeEntry, 0) != 0) return;
        GameConstants.SavePrefsData(GameConstants.FirstTimeEntry, 1);
        SetTotalEarnedXps(GetTotalEarnedCoins() + GameConstants.FirstTimeEntryCoins);
    }

    /// <summary>
    /// Stores every vehicle that costs nothing as unlocked, so a new profile (or one from before free cars were
    /// unlocked up front) is offered Select for it instead of an Unlock for 0 coins.
    /// </summary>
    public void UnlockFreeProducts()
    {
        var wrote = false;
        for (var i = 0; i < CostOfProduct.Length; i++)
        {
            var key = GameConstants.UnlockedCharacterPrefs + i;
            if (CostOfProduct[i] != 0 || GameConstants.Store.GetInt(key, 0) == 1) continue;
            GameConstants.Store.SetInt(key, 1);
            wrote = true;
        }
        if (wrote) GameConstants.Store.Flush();
    }

    public int GetTotalEarnedCoins()
    {
        TotalXpsEarned = GameConstants.Store.GetInt(GameConstants.TotalCoinsPrefs, 0);
        return TotalXpsEarned;
    }

    /// <summary>Makes <paramref name="temp"/> the balance; stored without a flush.</summary>
    public void SetTotalEarnedXps(int temp)
    {
        TotalXpsEarned = temp;
        GameConstants.Store.SetInt(GameConstants.TotalCoinsPrefs, temp);
    }

    public int GetRewardOfLevel(int temp) => RewardPerLevel[temp];

    /// <summary>Whether the balance covers the price of vehicle <paramref name="temp"/>. Deducts nothing.</summary>
    public bool BuyCurrentProduct(int temp)
    {
        TotalXpsEarned = GameConstants.Store.GetInt(GameConstants.TotalCoinsPrefs, 0);
        return TotalXpsEarned >= CostOfProduct[temp];
    }

    public int ReturnCostOfProduct(int temp) => CostOfProduct[temp];
}
