/*
 * Plays the shipped lessons in a game harness and checks that each pop-up on the way shows the
 * sign named in the lesson's data, and that the sprite art knows that sign. The lesson test closes
 * the objectives dialog, then teleports the player's vehicle into one secondary zone after
 * another, letting each pop-up run out before the next. The other test asks the game manager for
 * pop-ups directly, one with a sign and one without.
 */
using System.Numerics;
using DrivingSchool.Desktop.UI;
using DrivingSchool.Game;
using DrivingSchool.Game.Content;
using DrivingSchool.Game.Content.World;
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Menus;
using DrivingSchool.Platform.UI;
using DrivingSchool.Platform.Vehicle;
using DrivingSchool.Tests.Game;

namespace DrivingSchool.Tests.Rules;

/// <summary>The sign pop-ups met on the way through a lesson, and the pictures the lesson's screens name.</summary>
public class ObjectivePopupTests
{
    /// <summary>
    /// Only asked which names it knows, so the callback it is given does nothing.
    /// </summary>
    private static readonly SpriteArt Pictures = new(_ => { });

    /// <summary>
    /// Lesson numbers start at 1 and the loaded list at 0, so lesson 3 is read from index 2. Fewer
    /// than ten shipped levels would make the indexing throw.
    /// </summary>
    public static TheoryData<int> LessonsWithPopups() =>
        new(Enumerable.Range(1, 10).Where(n => LevelLoader.LoadShipped()[n - 1].SecondaryZones.Length > 0));

    [Theory]
    [MemberData(nameof(LessonsWithPopups))]
    public void Every_pop_up_on_the_way_shows_the_sign_its_lesson_names_and_the_game_can_draw_it(int n)
    {
        var file = LevelLoader.LoadShipped()[n - 1];
        using var game = new GameHarness(options: new GameOptions { Level = n });
        game.Until(() => game.Runtime.FindFirst<DialogPopupHandler>() is { IsActiveAndEnabled: true }, 20, "the objectives dialog");
        game.Frames(2);
        game.Click("OkBtn");
        game.Frames(2);

        foreach (var zone in file.SecondaryZones)
        {
            // The zone's number is a zero-based index into the objectives, not a position among
            // the zones.
            var objective = file.SecondaryObjectives[zone.Number];
            game.Runtime.Vehicles.ActivePlayer!.Teleport(Geometry.Ground(zone.At), Geometry.Yaw(zone.Heading));
            game.Until(() => game.Runtime.FindAll<SecondaryDialogPopupHandler>().Any(p => p.MessageText.Text == objective.Text), 2,
                $"the pop-up of objective {zone.Number}");
            // Single also fails when two pop-ups carry the same text.
            var popup = game.Runtime.FindAll<SecondaryDialogPopupHandler>().Single(p => p.MessageText.Text == objective.Text);
            Assert.True(popup.ObjSigns.Object.ActiveInHierarchy, $"objective {zone.Number} shows no sign");
            Assert.Equal(objective.Sign, popup.ObjSigns.Sprite);
            Assert.True(Pictures.IsKnown(popup.ObjSigns.Sprite!), $"no picture is drawn for \"{popup.ObjSigns.Sprite}\"");
            // Gone after its time, before the next zone.
            game.Seconds(popup.SecondaryObjectiveTime + 0.5);
        }

        // Every other picture on screen in the lesson has a drawing too.
        var named = game.Runtime.FindAll<Image>().Select(i => i.Sprite).OfType<string>().Distinct().ToArray();
        // Assert.All passes on an empty list, so this keeps the next check from passing with no
        // pictures found.
        Assert.NotEmpty(named);
        Assert.All(named, name => Assert.True(Pictures.IsKnown(name), $"no picture is drawn for \"{name}\""));
    }

    [Fact]
    public void A_pop_up_given_no_sign_shows_no_picture_rather_than_an_empty_square()
    {
        using var game = new GameHarness().AtMainMenu();
        game.Services.GameManager!.CreateSecondaryDialog("Level Objective", "Look out.", null);
        game.Services.GameManager!.CreateSecondaryDialog("Level Objective", "Stop here.", "sign:stop");
        game.Frames(1);

        // Keyed by message, so the two texts must differ or ToDictionary throws.
        var popups = game.Runtime.FindAll<SecondaryDialogPopupHandler>().ToDictionary(p => p.MessageText.Text);
        Assert.False(popups["Look out."].ObjSigns.Object.ActiveInHierarchy);
        Assert.True(popups["Stop here."].ObjSigns.Object.ActiveInHierarchy);
        Assert.Equal("sign:stop", popups["Stop here."].ObjSigns.Sprite);
    }
}
