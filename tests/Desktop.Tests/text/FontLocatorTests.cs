/*
 * Checks which font files FontLocator picks and which characters it asks for, using a pretend file
 * system: Find supplies two folders, a list of files that exist and an optional search by name.
 */
using DrivingSchool.Desktop.Text;

namespace DrivingSchool.Tests.Desktop;

public class FontLocatorTests
{
    /// <summary>
    /// Without a search function, looking a file up by name finds nothing, so only the listed paths
    /// count.
    /// </summary>
    private static FontFiles? Find(string[] present, Func<string, string?>? search = null) =>
        FontLocator.Find(["/a", "/b"], present.Contains, search ?? (_ => null));

    [Fact]
    public void The_preferred_family_wins_wherever_it_is()
    {
        // The less preferred family sits in the folder listed first, so family order has to
        // outweigh folder order.
        var found = Find(["/a/LiberationSans-Regular.ttf", "/b/DejaVuSans.ttf", "/b/DejaVuSans-Bold.ttf"]);
        Assert.Equal(new FontFiles("/b/DejaVuSans.ttf", "/b/DejaVuSans-Bold.ttf"), found);
    }

    [Fact]
    public void A_family_without_its_bold_face_still_counts()
    {
        Assert.Equal(new FontFiles("/a/NotoSans-Regular.ttf", null), Find(["/a/NotoSans-Regular.ttf"]));
    }

    [Fact]
    public void Files_outside_the_known_folders_are_found_by_name_and_none_means_fallback()
    {
        var found = Find([], name => name == "LiberationSans-Regular.ttf" ? "/deep/LiberationSans-Regular.ttf" : null);
        Assert.Equal(new FontFiles("/deep/LiberationSans-Regular.ttf", null), found);
        Assert.Null(Find([]));
    }

    [Fact]
    public void The_atlas_covers_german_letters_arrows_and_the_minus_sign_once_each()
    {
        var cps = FontLocator.Codepoints();
        Assert.Equal(cps.Length, cps.Distinct().Count());
        foreach (var c in "AzÄÖÜäöüß€→←✓…−") Assert.Contains(c, cps);
    }
}
