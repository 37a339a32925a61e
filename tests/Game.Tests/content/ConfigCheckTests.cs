/*
 * Holds the shipped configuration to the rule table, the vehicles and the lessons, and checks that
 * a single slip in it is refused with a message naming the field. Shipped reads a file's text from
 * the game assembly, and each refusal case swaps one piece of that text before handing it to
 * ConfigCheck. The cases therefore depend on the exact wording and spacing of game.json and
 * vehicles.json, and a changed value there needs its case changed with it.
 */
using System.Reflection;
using DrivingSchool.Game;
using DrivingSchool.Game.Content;
using DrivingSchool.Game.Rules;

namespace DrivingSchool.Tests.Content;

public class ConfigCheckTests
{
    private static string Shipped(string name)
    {
        // A name that is not embedded gives null here, which the StreamReader below then refuses
        // with an exception.
        using var s = typeof(GameConfig).Assembly.GetManifestResourceStream($"DrivingSchool.Game.content.config.{name}")!;
        return new StreamReader(s).ReadToEnd();
    }

    [Fact]
    public void Every_shipped_content_file_loads_with_one_entry_per_level_vehicle_and_rule()
    {
        // Vehicles come first because the game configuration is loaded against their number: it
        // must hold one price for each.
        var vehicles = VehicleEntry.LoadShipped();
        var config = GameConfig.LoadShipped(vehicles.Length);
        Assert.Equal(vehicles.Length, config.CostOfProduct.Length);
        Assert.Equal(RuleTable.All.Where(r => r.Rule != null).Select(r => r.Rule!.Value), config.Xp.ByRule.Keys.Order());
        Assert.Equal(RuleTable.All.Select(r => r.ConfigKey).Order(StringComparer.Ordinal), config.Xp.ByEntry.Keys.Select(r => r.ConfigKey).Order(StringComparer.Ordinal));
        Assert.Equal(LevelLoader.ShippedFileNames().Count(), GameBoot.LoadLevels(new GameOptions()).Length);
        // The entries the game names come first, each at its name's place.
        var named = Enum.GetValues<Rule>().Length;
        // Casting a Rule to int must give its place in RuleTable.All, so the entry at index 2
        // holds the rule with value 2. An entry without a rule among these first ones, or two in
        // swapped places, fails here.
        Assert.Equal(Enumerable.Range(0, named), RuleTable.All.Take(named).Select(r => (int)r.Rule!.Value));
    }

    /// <summary>
    /// Each case gives the text to find, what replaces it and part of the expected message. Where
    /// an entry is removed its comma goes too, so the JSON still parses and the refusal comes from
    /// the missing rule and not from the syntax.
    /// </summary>
    [Theory]
    [InlineData("\"videoReward\": 50", "\"videoReward\": 50, \"videoRewrd\": 5", "game.json")]
    [InlineData("[0, 300, 700, 1200]", "[0, 300, 700]", "costOfProduct: expected 4 prices, one per vehicle, not 3")]
    [InlineData("\"carHit\": -40,", "", "xp.carHit: expected an XP amount for every rule")]
    [InlineData("\"carHit\": -40,", "\"carHit\": -40, \"carHitt\": 1,", "xp.carHitt: expected one of the rules")]
    [InlineData("\"carHit\": -40,", "\"carHit\": \"lots\",", "xp.carHit: expected a whole number of XP")]
    [InlineData("\"panelScaleSpeed\": 0.35", "\"panelScaleSpeed\": 0", "panelScaleSpeed: expected seconds above 0")]
    [InlineData("\"videoReward\": 50", "\"videoReward\": -5", "videoReward: expected coins from 0")]
    [InlineData("\"seconds\": 2.0", "\"seconds\": 0.1", "safeGap.seconds: expected seconds from 0.5 to 10")]
    [InlineData("\"forSeconds\": 3.0", "\"forSeconds\": -1", "safeGap.forSeconds: expected seconds from 0 to 30")]
    [InlineData("\"movingKmh\": 5.0", "\"movingKmh\": 1e9", "safeGap.movingKmh: expected a speed from 0 to 50")]
    [InlineData("\"offsetCm\": 50", "\"offsetCm\": 0", "parking.offsetCm: expected centimetres from 5 to 300")]
    [InlineData("\"angleDegrees\": 6", "\"angleDegrees\": 90", "parking.angleDegrees: expected degrees from 0.5 to 45")]
    [InlineData("\"restKmh\": 0.5", "\"restKmh\": 0", "parking.restKmh: expected a speed from 0.1 to 5")]
    [InlineData("\"grip\": 0.45", "\"grip\": 0", "rain.grip: expected a share from 0.1 to 1")]
    [InlineData("\"grip\": 0.45", "\"grip\": 1.5", "rain.grip: expected a share from 0.1 to 1")]
    [InlineData("\"safeGapSeconds\": 4.0, \"wipersOffSeconds\"", "\"safeGapSeconds\": 40, \"wipersOffSeconds\"", "rain.safeGapSeconds: expected seconds from 0.5 to 10")]
    [InlineData("\"wipersOffSeconds\": 3.0", "\"wipersOffSeconds\": -2", "rain.wipersOffSeconds: expected seconds from 0 to 30")]
    public void A_slip_in_the_game_configuration_is_refused_naming_the_field(string find, string replace, string message)
    {
        var json = Shipped("game.json");
        // If the shipped value has been changed, Replace would do nothing and the untouched file
        // would load. This check fails first and shows which text is gone.
        Assert.Contains(find, json);
        // The 4 is the number of vehicles the price list must match, which is why the case with
        // three prices is refused.
        var ex = Assert.Throws<ConfigLoadException>(() => ConfigCheck.ParseGame(json.Replace(find, replace), "game.json", 4));
        Assert.StartsWith("game.json", ex.Message);
        Assert.Contains(message, ex.Message);
    }

    /// <summary>
    /// The number in brackets is the vehicle's place in the table counted from 0, so [3] is the
    /// fourth. For the unknown key "wings" only the file name is asked for.
    /// </summary>
    [Theory]
    [InlineData("\"shape\": \"coupe\"", "\"shape\": \"tractor\"", "[3].shape: expected one of hatchback, saloon, estate, suv, coupe")]
    [InlineData("\"body\": \"#e5484d\"", "\"body\": \"red\"", "[0].body: expected a colour written #rrggbb")]
    [InlineData("\"mass\": 1100", "\"mass\": 1e9", "[0].mass: expected kilograms")]
    [InlineData("\"name\": \"Sparrow\"", "\"name\": \"\"", "[0].name: expected a name")]
    [InlineData("\"grip\": 1.0", "\"grip\": 1.0, \"wings\": 2", "vehicles.json")]
    public void A_slip_in_the_vehicle_table_is_refused_naming_the_field(string find, string replace, string message)
    {
        var json = Shipped("vehicles.json");
        Assert.Contains(find, json);
        // Replace changes every occurrence, so a text shared by several vehicles alters them all,
        // and the index expected in the message has to allow for that.
        var ex = Assert.Throws<ConfigLoadException>(() => ConfigCheck.ParseVehicles(json.Replace(find, replace), "vehicles.json"));
        Assert.StartsWith("vehicles.json", ex.Message);
        Assert.Contains(message, ex.Message);
    }
}
