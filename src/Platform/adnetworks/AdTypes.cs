using DrivingSchool.Platform.UI;

namespace DrivingSchool.Platform.AdNetworks;

/// <summary>How often the simulated networks have an ad to give.</summary>
public enum AdFill
{
    /// <summary>No request is ever filled: nothing loads and no placement becomes ready.</summary>
    Never,

    /// <summary>Every request made while online is filled.</summary>
    Always,

    /// <summary>Some requests are filled, drawn from the networks' own seeded random numbers.</summary>
    Random,
}

/// <summary>Where a banner sits in the window.</summary>
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>A banner's size in reference units of the UI (1280×720 layouts).</summary>
public readonly record struct AdSize(float Width, float Height)
{
    /// <summary>The networks' standard banner.</summary>
    public static readonly AdSize Banner = new(320, 50);
}

/// <summary>What an ad request carries to the network.</summary>
public sealed class AdRequest
{
    private AdRequest(IReadOnlyList<string> keywords) => Keywords = keywords;

    public IReadOnlyList<string> Keywords { get; }

    public static AdRequest WithKeywords(params string[] keywords) => new(keywords.ToArray());
}

/// <summary>Why an ad did not load or show.</summary>
public sealed record AdError(string Message);

/// <summary>What an impression earned, in millionths of the currency's unit.</summary>
public sealed record AdValue(string CurrencyCode, long Value);

/// <summary>What a rewarded ad grants once it has been watched to the end.</summary>
public sealed record AdReward(string Type, double Amount);

/// <summary>
/// One of the studio's own ads: the simulated networks fill their requests with these cards, which promote the
/// game itself. <see cref="Art"/> names a picture the desktop draws across the card, in <see cref="Accent"/>.
/// </summary>
/// <param name="Headline">The card's title.</param>
/// <param name="Body">One or two sentences under it.</param>
/// <param name="Detail">A short tag drawn large over the picture, e.g. "LESSON 3".</param>
/// <param name="CallToAction">What the card asks the player to do.</param>
/// <param name="Target">What the call to action opens, in the game's own words (e.g. "lesson:3"), or null when it only closes the ad.</param>
public sealed record AdCreative(string Headline, string Body, string Detail, string CallToAction, string Art, Rgba Accent, string? Target = null);

/// <summary>How the simulated networks behave: fill, and how long loading and a rewarded video take (game seconds).</summary>
public sealed record AdNetworkSettings
{
    public AdFill Fill { get; init; } = AdFill.Random;

    /// <summary>Seed of the networks' own random numbers (fill, loading times, which card).</summary>
    public int Seed { get; init; }

    /// <summary>Share of requests filled under <see cref="AdFill.Random"/>.</summary>
    public double FillChance { get; init; } = 0.75;

    public double MinLoadSeconds { get; init; } = 0.5;
    public double MaxLoadSeconds { get; init; } = 1.5;

    /// <summary>How long a rewarded video runs before its reward is earned.</summary>
    public double RewardedSeconds { get; init; } = 5;

    /// <summary>How long the second network waits before it tries again to prepare a placement it could not fill.</summary>
    public double RetrySeconds { get; init; } = 20;

    /// <summary>The cards the requests are filled with; at least one.</summary>
    public IReadOnlyList<AdCreative> Creatives { get; init; } = Array.Empty<AdCreative>();

    /// <summary>
    /// Whether a card may be shown now (asked when it is shown, not when it loads: what it promotes may have changed
    /// since). Null lets every card through.
    /// </summary>
    public Func<AdCreative, bool>? Usable { get; init; }

    /// <summary>The card shown when none of <see cref="Creatives"/> is usable now.</summary>
    public AdCreative? Fallback { get; init; }

    /// <summary>Told, on the main thread, which card's call to action was pressed, after its ad has closed.</summary>
    public Action<AdCreative>? CallToAction { get; init; }
}
