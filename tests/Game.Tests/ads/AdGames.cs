using DrivingSchool.Game;
using DrivingSchool.Game.Ads;
using DrivingSchool.Game.Menus;
using DrivingSchool.Platform.AdNetworks;
using DrivingSchool.Platform.App;
using DrivingSchool.Tests.Game;

namespace DrivingSchool.Tests.Ads;

/// <summary>Ways into the game for the ad tests: with the networks filling every request, or with test networks.</summary>
internal static class AdGames
{
    public static AdsManager Ads(this GameHarness game) => game.Services.AdsManager!;

    /// <summary>The game with both simulated networks filling every request they can.</summary>
    public static GameHarness Filled(GameOptions? options = null, Action<DrivingSchool.Platform.Prefs.PreferenceStore>? prefs = null) =>
        new(prefs, options: (options ?? new GameOptions()) with { AdFill = AdFill.Always });

    /// <summary>The game with the given clients in place of the simulated networks, started (the manager has run its set-up).</summary>
    public static GameHarness WithClients(IAdmobClient admob, INimbusClient nimbus, GameOptions? options = null, Action<AdsManager>? configure = null)
    {
        var game = new GameHarness(options: options);
        game.Ads().AdmobClient = admob;
        game.Ads().NimbusClient = nimbus;
        configure?.Invoke(game.Ads());
        game.Frames(1);
        return game;
    }

    /// <summary>The full-window ad on screen, or null.</summary>
    public static AdPanel? Panel(this GameHarness game) => game.Runtime.FindAll<AdPanel>().FirstOrDefault(p => p.IsActiveAndEnabled);

    public static void UntilPanel(this GameHarness game, AdPanelKind kind) =>
        game.Until(() => game.Panel()?.Kind == kind, 10, $"an {kind} ad on screen");

    /// <summary>Closes the interstitial on screen with its close button, as a player would.</summary>
    public static void CloseInterstitial(this GameHarness game)
    {
        game.UntilPanel(AdPanelKind.Interstitial);
        game.Click(AdScreen.CloseButtonName);
        Assert.Null(game.Panel());
    }

    /// <summary>Waits until some network has a rewarded video ready to show.</summary>
    public static void UntilVideoReady(this GameHarness game) =>
        game.Until(() => game.Ads().isLoadedNimbusRewardedVideoAd || game.Ads().rewardedAd?.IsLoaded() == true, 10, "a rewarded video to be ready");

    /// <summary>Waits until some network has an interstitial ready to show.</summary>
    public static void UntilInterstitialReady(this GameHarness game) =>
        game.Until(() => game.Ads().isLoadedNimbusSimpleVideoAd || game.Ads().interstitialAd?.IsLoaded() == true, 10, "an interstitial to be ready");

    public static int Coins(this GameHarness game) => game.Runtime.App.Prefs.GetInt("TotalCoinsEarned", 0);

    /// <summary>The toast's message on screen in this game, or null.</summary>
    public static string? Toast(this GameHarness game) => game.Services.Toast?.Showing;

    public static IEnumerable<LogLine> AdLines(this GameHarness game) =>
        game.Runtime.Log.Recent().Where(l => l.Message.StartsWith("Orbo", StringComparison.Ordinal));
}
