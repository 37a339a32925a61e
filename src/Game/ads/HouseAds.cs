using DrivingSchool.Game.Content;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.AdNetworks;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Ads;

/// <summary>
/// The studio's own ads, which the networks fill their requests with: a card for each lesson and each car. Each
/// card's call to action opens what it promotes (<see cref="AdCallToAction"/>), so a card is shown only while the
/// player can use it: a lesson already unlocked, a car not yet owned.
/// </summary>
internal static class HouseAds
{
    public const string LessonTarget = "lesson:", CarTarget = "car:";

    /// <summary>
    /// Picked by lesson index modulo the array's length, so lesson 11 (index 10) takes the first
    /// colour again.
    /// </summary>
    private static readonly Rgba[] LessonColours =
    {
        Rgba.Hex(0x3A86FF), Rgba.Hex(0xE5484D), Rgba.Hex(0x2EC27E), Rgba.Hex(0x8B5CF6), Rgba.Hex(0xF08C2E),
        Rgba.Hex(0x14A3B8), Rgba.Hex(0xD6336C), Rgba.Hex(0x5C7CFA), Rgba.Hex(0x40A86B), Rgba.Hex(0xC2410C),
    };

    public static IReadOnlyList<AdCreative> Create(GameConfig config, IReadOnlyList<LevelFile> levels, IReadOnlyList<VehicleEntry> vehicles)
    {
        var cards = new List<AdCreative>();
        for (var i = 0; i < levels.Count; i++)
        {
            cards.Add(new AdCreative(
                Headline: $"Lesson {i + 1}: {levels[i].Title}",
                Body: FirstSentence(levels[i].Objectives),
                Detail: $"LESSON {i + 1}",
                CallToAction: "Drive it now",
                Art: "ad:lesson",
                Accent: LessonColours[i % LessonColours.Length],
                Target: LessonTarget + i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
        for (var i = 0; i < vehicles.Count; i++)
        {
            var v = vehicles[i];
            var price = config.CostOfProduct.ElementAtOrDefault(i);
            cards.Add(new AdCreative(
                Headline: $"The {v.Name}",
                Body: v.Info,
                Detail: price > 0 ? $"{price} COINS" : "FREE",
                CallToAction: "See it in the showroom",
                Art: $"ad:car:{v.Shape}",
                Accent: Content.World.Geometry.Color(v.Body),
                Target: CarTarget + i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
        return cards;
    }

    /// <summary>
    /// The card shown when no other is usable (every lesson locked but the first is never the case, but a table
    /// with no lessons or a store that cannot be read could leave none): it promotes the game and only closes.
    /// </summary>
    public static AdCreative Studio(IReadOnlyList<LevelFile> lessons) => new(
        Headline: "Driving School",
        Body: $"{lessons.Count} lessons through a small town, scored on the rules of the road.",
        Detail: "KESTREL",
        CallToAction: "Keep driving",
        Art: "ad:lesson",
        Accent: LessonColours[0]);

    /// <summary>Whether the player can use what <paramref name="card"/> promotes now: an unlocked lesson, a car not owned.</summary>
    public static bool Usable(GameSettings settings, AdCreative card)
    {
        if (Index(card, LessonTarget) is { } lesson) return lesson < settings.UnlockedLevels; // a card is made for each lesson there is
        if (Index(card, CarTarget) is { } car) return !settings.IsCarUnlocked(car);
        return card.Target == null;
    }

    /// <summary>The index after <paramref name="prefix"/> in the card's target, or null when it names something else.</summary>
    public static int? Index(AdCreative card, string prefix) =>
        card.Target is { } t && t.StartsWith(prefix, StringComparison.Ordinal)
        && int.TryParse(t.AsSpan(prefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var i)
            ? i : null;

    private static string FirstSentence(string text)
    {
        // "Stop first. Then turn." gives "Stop first."; a full stop with no space after it is not
        // found, and the text comes back whole.
        var end = text.IndexOf(". ", StringComparison.Ordinal);
        return end < 0 ? text : text[..(end + 1)];
    }
}
