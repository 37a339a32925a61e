using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Game.Core;

/// <summary>
/// The player's coin balance and the price and reward tables. The only writer of the stored balance;
/// callers read the balance, compute the new one and hand it to <see cref="SetTotalEarnedXps"/>.
/// </summary>
public sealed class StoreManager : Behaviour
{
    /// <summary>Cached balance in coins (the name is historical: it mirrors what levels pay in XP).</summary>
    public int TotalXpsEarned;

    public int[] RewardPerLevel = Array.Empty<int>();
    public int[] CostOfProduct = Array.Empty<int>();
    public int VideoReward;

    protected override void Awake()
    {
        if (!Singleton.IsLive(Runtime.Services.StoreManager)) Runtime.Services.StoreManager = this;
    }

    /// <summary>The first-time grant: once per install, on the first start of the store. A free car is ready at once.</summary>
    /// <remarks>
    /// The marker and the coins go to the disk in one flush. Flushing the marker on its own first, as the
    /// grant once did, lost the coins for good to any crash in between: the next start saw the marker and
    /// granted nothing.
    /// </remarks>
    protected override void Start()
    {
        UnlockFreeProducts();
        if (Runtime.Services.Settings.WelcomeGranted) return;
        Runtime.Services.Settings.WelcomeGranted = true;
        ChangeBalance(Runtime.Services.Progress.FirstTimeEntryCoins);
    }

    /// <summary>
    /// Stores every vehicle that costs nothing as unlocked, so a new profile (or one from before free cars were
    /// unlocked up front) is offered Select for it instead of an Unlock for 0 coins. It rides on the next flush (the
    /// welcome grant's on a first play): it is done again at every start, so nothing is lost if that never comes, and
    /// a flush of its own would only add a write beside the grant's and a purchase's single ones.
    /// </summary>
    public void UnlockFreeProducts()
    {
        for (var i = 0; i < CostOfProduct.Length; i++)
        {
            if (CostOfProduct[i] == 0 && !Runtime.Services.Settings.IsCarUnlocked(i)) Runtime.Services.Settings.UnlockCar(i);
        }
    }

    public int GetTotalEarnedCoins()
    {
        TotalXpsEarned = Runtime.Services.Settings.CoinBalance;
        return TotalXpsEarned;
    }

    /// <summary>Makes <paramref name="temp"/> (at least 0) the balance, and flushes the store at once.</summary>
    /// <remarks>
    /// The balance used to wait for some later flush, so coins paid or spent shortly before a crash or a
    /// kill were lost, a bought car with them. Now every change of the balance, and whatever else was
    /// stored just before it (a purchase's unlock), is on the disk before the player can see it.
    /// </remarks>
    public void SetTotalEarnedXps(int temp)
    {
        TotalXpsEarned = Math.Max(temp, 0);
        Runtime.Services.Settings.CoinBalance = TotalXpsEarned;
        Runtime.Services.Settings.Save();
    }

    /// <summary>
    /// Adds <paramref name="amount"/> (negative to spend) to the stored balance, saturating at the limits of the
    /// balance rather than wrapping round, and never going below 0.
    /// </summary>
    public void ChangeBalance(int amount) =>
        SetTotalEarnedXps((int)Math.Clamp((long)GetTotalEarnedCoins() + amount, 0, int.MaxValue));

    public int GetRewardOfLevel(int temp) => RewardPerLevel[temp];

    /// <summary>Whether the balance covers the price of vehicle <paramref name="temp"/>. Deducts nothing.</summary>
    public bool BuyCurrentProduct(int temp)
    {
        TotalXpsEarned = Runtime.Services.Settings.CoinBalance;
        return TotalXpsEarned >= CostOfProduct[temp];
    }

    public int ReturnCostOfProduct(int temp) => CostOfProduct[temp];
}
