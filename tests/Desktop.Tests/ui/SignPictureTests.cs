/*
 * Checks that names held in game data lead to pictures the sprite art knows: the signs of level
 * pop-ups, the kinds of road sign and the house ads. Nothing is played or drawn; the data is
 * loaded and each name is put to one shared SpriteArt.
 */
using DrivingSchool.Desktop.UI;
using DrivingSchool.Game.Content;

namespace DrivingSchool.Tests.Desktop;

public class SignPictureTests
{
    private static readonly SpriteArt Art = new(_ => { });

    public static TheoryData<string> LevelFiles() =>
        new(LevelLoader.ShippedFileNames().Order().Append("drive.json"));

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void Every_sign_a_level_names_for_its_pop_ups_has_a_picture(string file)
    {
        // An objective with no sign fails as well as one with an unknown name; a level without
        // objectives passes.
        foreach (var objective in LevelLoader.Parse(LevelLoader.ShippedText(file), file).SecondaryObjectives)
            Assert.True(objective.Sign is { } name && Art.IsKnown(name), $"{file}: the pop-up ({objective.Text}) names {(objective.Sign == null ? "no sign" : $"\"{objective.Sign}\", which has no picture")}");
    }

    // The picture a pop-up names for each kind of sign that stands by the road, from the table of kinds.
    private static readonly Dictionary<string, string> PictureOfKind =
        DrivingSchool.Game.Content.LevelKinds.Signs.ToDictionary(k => k.Name, k => k.Picture);

    public static TheoryData<string> SignKinds() => new(LevelLoader.SignKinds);

    [Theory]
    [MemberData(nameof(SignKinds))]
    public void Every_kind_of_road_sign_has_a_picture_for_the_pop_ups(string kind)
    {
        // The kinds come from LevelLoader and the pictures from LevelKinds, so a kind listed only
        // by the loader fails here.
        Assert.True(PictureOfKind.TryGetValue(kind, out var name), $"no picture is named for the {kind} sign");
        Assert.True(Art.IsKnown(name), $"no picture is drawn for \"{name}\"");
    }

    [Fact]
    public void Every_house_ad_the_networks_can_show_has_its_picture()
    {
        var vehicles = VehicleEntry.LoadShipped();
        var ads = DrivingSchool.Game.Ads.HouseAds.Create(GameConfig.LoadShipped(vehicles.Length), LevelLoader.LoadShipped(), vehicles);
        // Makes sure the list holds at least one car ad, since the check below would pass without
        // any.
        Assert.Contains(ads, ad => ad.Art.StartsWith("ad:car:", StringComparison.Ordinal));
        Assert.All(ads, ad => Assert.True(Art.IsKnown(ad.Art), $"the ad \"{ad.Headline}\" shows \"{ad.Art}\", which has no picture"));
    }
}
