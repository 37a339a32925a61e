/*
 * Turns the configured lessons and vehicles into ad cards, lessons first and then vehicles, each
 * group in list order. Create pairs a level with its title, and a vehicle with its price, by index
 * alone, so those lists must keep the same order. FirstSentence cuts a level's objectives down for
 * the card's body.
 */
using DrivingSchool.Game.Content;
using DrivingSchool.Platform.AdNetworks;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Ads;

/// <summary>The studio's own ads, which the networks fill their requests with: a card for each lesson and each car.</summary>
internal static class HouseAds
{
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
            var title = config.LevelTitles.ElementAtOrDefault(i) ?? "";
            cards.Add(new AdCreative(
                Headline: title.Length > 0 ? $"Lesson {i + 1}: {title}" : $"Lesson {i + 1}",
                Body: FirstSentence(levels[i].Objectives),
                Detail: $"LESSON {i + 1}",
                CallToAction: "Drive it now",
                Art: "ad:lesson",
                Accent: LessonColours[i % LessonColours.Length]));
        }
        for (var i = 0; i < vehicles.Count; i++)
        {
            var v = vehicles[i];
            // A vehicle past the end of the price list gets 0 here and so reads FREE.
            var price = config.CostOfProduct.ElementAtOrDefault(i);
            cards.Add(new AdCreative(
                Headline: $"The {v.Name}",
                Body: v.Info,
                Detail: price > 0 ? $"{price} COINS" : "FREE",
                CallToAction: "See it in the showroom",
                Art: $"ad:car:{v.Shape}",
                Accent: Content.World.Geometry.Color(v.Body)));
        }
        return cards;
    }

    private static string FirstSentence(string text)
    {
        // "Stop first. Then turn." gives "Stop first."; a full stop with no space after it is not
        // found, and the text comes back whole.
        var end = text.IndexOf(". ", StringComparison.Ordinal);
        return end < 0 ? text : text[..(end + 1)];
    }
}
