using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Game.Core;

/// <summary>
/// The player's coin balance and the price and reward tables. The only writer of the stored balance;
/// callers read the balance, compute the new one and hand it to <see cref="SetTotalEarnedXps"/>.
/// </summary>
public sealed class StoreManager : Behaviour
{
    /// <summary>The running game's StoreManager, or null (see <see cref="GameContext"/>).</summary>
    public static StoreManager? storeManager
    {
        get => GameContext.Current?.StoreManager;
        set => GameContext.Set(value, static (c, v) => c.StoreManager = v);
    }

    /// <summary>Cached balance in coins (the name is historical: it mirrors what levels pay in XP).</summary>
    public int TotalXpsEarned;

    public int[] RewardPerLevel = Array.Empty<int>();
    public int[] CostOfProduct = Array.Empty<int>();
    public int VideoReward;

    protected override void Awake()
    {
        if (!Singleton.IsLive(storeManager)) storeManager = this;
    }

    /// <summary>The first-time grant: once per install, on the first start of the store.</summary>
    protected override void Start()
    {
        if (GameConstants.ReturnIntPrefsData(GameConstants.FirstTimeEntry, 0) != 0) return;
        GameConstants.SavePrefsData(GameConstants.FirstTimeEntry, 1);
        SetTotalEarnedXps(GetTotalEarnedCoins() + GameConstants.FirstTimeEntryCoins);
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
