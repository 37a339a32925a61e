/*
 * Reads the embedded ad settings and copies them into an AdsManager. LoadShipped deserializes the
 * file, then ApplyTo sets the manager's fields and turns each list of network names into a first,
 * second and third priority. The lists are checked in ApplyTo and not while loading, so a bad
 * order comes to light only when the settings are applied.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using DrivingSchool.Game.Ads;
using DrivingSchool.Platform.AdNetworks;

namespace DrivingSchool.Game.Content;

/// <summary>The ad manager's configuration (content/config/ads.json): banner position, identifiers, network orders.</summary>
public sealed record AdConfig
{
    public AdPosition BannerPosition { get; init; } = AdPosition.Top;
    public bool TestMode { get; init; }
    public AdIdsConfig Ids { get; init; } = new();
    public string[] LevelOver { get; init; } = Array.Empty<string>();
    public string[] LevelPause { get; init; } = Array.Empty<string>();
    public string[] BackToMenu { get; init; } = Array.Empty<string>();
    public string[] OtherAreas { get; init; } = Array.Empty<string>();
    public string[] Rewarded { get; init; } = Array.Empty<string>();

    /// <summary>
    /// Unlike the strict options in ConfigCheck, these ignore unknown fields, so a misspelt name
    /// leaves its property at the default. For a network order that default is an empty array,
    /// which Order refuses. The enum converter lets the banner position be written by name.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    public static AdConfig LoadShipped()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("DrivingSchool.Game.content.config.ads.json")
            ?? throw new InvalidOperationException("The ad configuration is missing from the build.");
        // Deserialize returns null only when the JSON is the literal null; malformed text throws a
        // JsonException instead.
        return JsonSerializer.Deserialize<AdConfig>(stream, Json) ?? throw new InvalidOperationException("The ad configuration is empty.");
    }

    /// <summary>Sets the manager's configured fields; a network order that does not name three networks is refused.</summary>
    public void ApplyTo(AdsManager ads)
    {
        ads.GeneralAdmobBannerAdPostion = BannerPosition;
        ads.EnableTestMode = TestMode;
        ads.AndroidAdIds = new AdIds
        {
            AdmobBannerId = Ids.AdmobBannerId,
            AdmobInterstitalId = Ids.AdmobInterstitalId,
            AdmobRewardedAdId = Ids.AdmobRewardedAdId,
            NimbusAdId = Ids.NimbusAdId,
        };
        ads.LevelOver = Interstitial(nameof(LevelOver), LevelOver);
        ads.LevelPause = Interstitial(nameof(LevelPause), LevelPause);
        ads.BackToMenu = Interstitial(nameof(BackToMenu), BackToMenu);
        ads.OtherAreas = Interstitial(nameof(OtherAreas), OtherAreas);
        // Rewarded orders use a different enum from the interstitial ones, hence the separate
        // call. Order has checked the length, so indexes 0 to 2 exist.
        var r = Order<RewardedAds.AdPriority>(nameof(Rewarded), Rewarded);
        ads.rewardedAds = new RewardedAds { FirstPriority = r[0], SecondPriority = r[1], ThirdPriority = r[2] };
    }

    private static AdsDisplayProperties Interstitial(string field, string[] names)
    {
        var p = Order<AdsDisplayProperties.AdPriority>(field, names);
        return new AdsDisplayProperties { FirstPriority = p[0], SecondPriority = p[1], ThirdPriority = p[2] };
    }

    // Names, not numbers: the two records number the networks the opposite way round.
    private static T[] Order<T>(string field, string[] names) where T : struct, Enum
    {
        // Enum.TryParse also accepts digits such as "1", so anything that parses as an integer is
        // turned down separately. Repeats are allowed: "Admob", "Nimbus", "Admob" passes, while
        // two names, or "admob" in lower case, are refused.
        if (names.Length != 3 || names.Any(n => !Enum.TryParse<T>(n, ignoreCase: false, out _) || int.TryParse(n, out _)))
            throw new InvalidOperationException($"ads.json: '{char.ToLowerInvariant(field[0])}{field[1..]}' must name three networks, each \"Admob\" or \"Nimbus\".");
        return names.Select(Enum.Parse<T>).ToArray();
    }
}

public sealed record AdIdsConfig
{
    public string AdmobBannerId { get; init; } = "";
    public string AdmobInterstitalId { get; init; } = "";
    public string AdmobRewardedAdId { get; init; } = "";
    public string NimbusAdId { get; init; } = "";
}
