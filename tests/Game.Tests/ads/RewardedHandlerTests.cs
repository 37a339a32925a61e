/*
 * Tests how SimpleRewardedVideoHandler matches a finished video to the button that asked for it. A
 * press stores a pending name in ButtonClickedAction, and a completion fires the handler when that
 * name equals its own CurrentRewardedVideoAction, then clears it. As no video plays here, the
 * tests raise the completion themselves through Services.Rewarded. Offer adds extra handlers
 * beside the shop's real one, so both sides of a match can be watched.
 */
using DrivingSchool.Game.Ads;
using DrivingSchool.Game.Core;
using DrivingSchool.Tests.Game;

namespace DrivingSchool.Tests.Ads;

/// <summary>The handler's pending request, in the real menus with networks that have no video to give.</summary>
public class RewardedHandlerTests
{
    /// <summary>
    /// Sets the handler's own name in AddComponent's setup callback and leaves nothing pending; a
    /// test must call ShowRewardedVideo or set ButtonClickedAction to make a request.
    /// </summary>
    private static SimpleRewardedVideoHandler Offer(GameHarness game, string? name, Action? action = null)
    {
        var h = game.Runtime.CreateObject("Test Offer").AddComponent<SimpleRewardedVideoHandler>(h => h.CurrentRewardedVideoAction = name);
        if (action != null) h.RewardedAction.AddListener(action);
        return h;
    }

    private static int VideoReward(GameHarness game) => game.Services.StoreManager!.VideoReward;

    [Fact]
    public void A_completion_pays_only_the_handler_whose_button_was_pressed_and_only_once()
    {
        using var game = new GameHarness().AtMainMenu();
        game.Click("ShopBtn");
        var other = 0;
        var otherOffer = Offer(game, "Other", () => other++);
        var coins = game.Coins();

        game.Click("VideoBtn");
        Assert.Equal("No video available right now", game.Toast());
        game.Services.Rewarded.Raise();
        Assert.Equal((coins + VideoReward(game), 0), (game.Coins(), other));
        // The first completion cleared the shop's request, so this one finds nothing pending and
        // the balance stays put.
        game.Services.Rewarded.Raise();
        Assert.Equal(coins + VideoReward(game), game.Coins());

        otherOffer.ShowRewardedVideo("Other");
        game.Services.Rewarded.Raise();
        Assert.Equal((coins + VideoReward(game), 1), (game.Coins(), other));
    }

    [Fact]
    public void A_handler_hidden_with_its_screen_keeps_its_request_and_pays_when_shown_again()
    {
        using var game = new GameHarness().AtMainMenu();
        var coins = game.Coins();
        game.Click("ShopBtn");
        game.Click("VideoBtn");
        game.Click("BackBtn");
        // The shop is closed here, so the completion passes it by without using up the request.
        // Back in the shop, two completions in a row pay once.
        game.Services.Rewarded.Raise();
        Assert.Equal(coins, game.Coins());

        game.Click("ShopBtn");
        game.Services.Rewarded.Raise();
        game.Services.Rewarded.Raise();
        Assert.Equal(coins + VideoReward(game), game.Coins());
    }

    /// <summary>
    /// The comparison is ordinal: a difference in case is a mismatch, and null matches only null. A
    /// handler without a name and with nothing pending therefore fires.
    /// </summary>
    [Theory]
    [InlineData("ShopCoins", "ShopCoins", true)]
    [InlineData("ShopCoins", "shopcoins", false)]
    [InlineData("ShopCoins", "ShowroomCoins", false)]
    [InlineData(null, null, true)]
    [InlineData("", null, false)]
    [InlineData(null, "", false)]
    [InlineData("", "", true)]
    public void A_handler_fires_when_its_pending_name_is_its_own_to_the_letter(string? own, string? pending, bool fires)
    {
        using var game = new GameHarness().AtMainMenu();
        var ran = 0;
        var offer = Offer(game, own, () => ran++);
        // Set directly and not through a press, so that any pair of names can be tried.
        offer.ButtonClickedAction = pending;
        var linesBefore = game.Runtime.Log.Recent().Count;

        game.Services.Rewarded.Raise();

        Assert.Equal(fires ? 1 : 0, ran);
        // Firing resets the pending name to null, while a mismatch leaves it as it was for a later
        // completion.
        Assert.Equal(fires ? null : pending, offer.ButtonClickedAction);
        Assert.Equal(fires ? 1 : 0, game.Runtime.Log.Recent().Skip(linesBefore).Count(l => l.Message == "string equals"));
    }

    [Fact]
    public void Two_handlers_of_the_same_name_both_pressed_both_fire_on_one_completion()
    {
        using var game = new GameHarness().AtMainMenu();
        var ran = new int[2];
        var a = Offer(game, "Same", () => ran[0]++);
        var b = Offer(game, "Same", () => ran[1]++);
        // Adds 100, so a wrong firing would turn the first counter into 101 and could not pass for
        // a press.
        var idle = Offer(game, "Same", () => ran[0] += 100);
        a.ShowRewardedVideo("Same");
        b.ShowRewardedVideo("Same");
        game.Services.Rewarded.Raise();
        Assert.Equal(new[] { 1, 1 }, ran);
        Assert.Null(idle.ButtonClickedAction);
    }
}
