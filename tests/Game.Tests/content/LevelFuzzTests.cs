/*
 * Damages the shipped level files at random and checks that LevelLoader either refuses each mutant
 * with a LevelLoadException or returns a level that can be played. The main test works in two
 * passes: the first mutates and parses, sorting the results into refusals, survivors and faults;
 * the second builds each survivor in one shared LevelFixture and runs it for a few frames. Faults
 * are gathered and reported together at the end. LevelMutator draws from the same Random as the
 * test, so the order of draws decides every mutant. The other tests plant chosen bad values and
 * check which field the refusal names.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using DrivingSchool.Game.Content;
using DrivingSchool.Game.Content.World;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.App;
using DrivingSchool.Platform.Audio;
using DrivingSchool.Tests.Rules;

namespace DrivingSchool.Tests.Content;

/// <summary>
/// The shipped level files, damaged the ways a file gets damaged or tampered with: flipped bytes, cut short,
/// fields deleted, values of the wrong type, extreme and non-finite numbers, huge lists, nulls, bad strings.
/// Every mutant must either be refused by the loader, naming the file, or build a lesson that runs.
/// </summary>
public sealed class LevelFuzzTests
{
    // A longer hunt: DS_LEVEL_FUZZ_SEED=1 DS_LEVEL_FUZZ_MUTANTS=3000 dotnet test --filter LevelFuzz
    private static readonly int Seed = int.Parse(Environment.GetEnvironmentVariable("DS_LEVEL_FUZZ_SEED") ?? "20251223");
    /// <summary>
    /// The two minimum counts asserted below scale with this by whole-number division: 300 mutants
    /// need at least 30 refused and 15 built, while fewer than 10 mutants need none of either.
    /// </summary>
    private static readonly int Mutants = int.Parse(Environment.GetEnvironmentVariable("DS_LEVEL_FUZZ_MUTANTS") ?? "300");
    private const int FramesPerLesson = 20;

    /// <summary>
    /// Sorted, because a mutant's source is picked by index: another order would give other mutants
    /// for the same seed. The names must differ, as ToDictionary throws on a repeated key, so
    /// drive.json has to stay out of ShippedFileNames.
    /// </summary>
    private static readonly string[] ShippedNames =
        [.. LevelLoader.ShippedFileNames().Order(StringComparer.Ordinal), "drive.json"];

    private static string Shipped(string name) => LevelLoader.ShippedText(name);

    [Fact]
    public void Every_mutant_of_a_shipped_level_is_refused_by_name_or_builds_a_lesson_that_runs()
    {
        // One generator serves both the choice of file and the mutator. Adding, removing or moving
        // a single draw changes every mutant after it, so a seed noted from an earlier failure
        // would no longer lead to it.
        var random = new Random(Seed);
        var sources = ShippedNames.ToDictionary(n => n, Shipped);
        var mutator = new LevelMutator(random);
        var survivors = new List<(string What, LevelFile Level)>();
        var faults = new List<string>();
        var refused = 0;
        foreach (var i in Enumerable.Range(0, Mutants))
        {
            var name = ShippedNames[random.Next(ShippedNames.Length)];
            var (text, what) = mutator.Mutate(sources[name]);
            var label = $"mutant {i} of {name} ({what})";
            try
            {
                // Survivors are only kept here and are built in the second loop. The made-up fuzz/
                // prefix lets the handler below check that the loader repeats the name it was
                // given.
                survivors.Add((label, LevelLoader.Parse(text, $"fuzz/{name}")));
            }
            catch (LevelLoadException e)
            {
                // This holds for text that is no longer JSON as well: a flipped or cut file must
                // also be refused with a message that has a field in it.
                if (!e.Message.StartsWith($"fuzz/{name}: ", StringComparison.Ordinal) || !e.Message.Contains("field '"))
                    faults.Add($"{label}: refused without naming the file and the field: {e.Message}");
                refused++;
            }
            catch (Exception e)
            {
                // Recorded instead of rethrown, so that one bad mutant does not hide the rest. It
                // counts neither as refused nor as a survivor.
                faults.Add($"{label}: the loader threw {e.GetType().Name} instead of refusing the file: {e.Message}");
            }
        }

        // A fuzz that refuses everything, or nothing, tests only half of what it should.
        Assert.True(refused >= Mutants / 10, $"only {refused} of {Mutants} mutants were refused");
        Assert.True(survivors.Count >= Mutants / 20, $"only {survivors.Count} of {Mutants} mutants were built");

        using var fixture = new LevelFixture(confirm: false);
        var factory = new VehicleFactory(VehicleEntry.LoadShipped(), new Dictionary<string, AudioClip>());
        var session = fixture.Session;
        foreach (var (label, level) in survivors)
        {
            // The log is shared by the survivors, so only a change in the error count during this
            // turn can be laid to this mutant.
            var errorsBefore = Errors(fixture);
            // The lesson of the turn before goes first, so that the check for a living lesson
            // below cannot be met by an old one.
            fixture.Runtime.Destroy(session.SpawnedLevel);
            // The mutant takes the slot of the current level, since SpawnLevel is given no level
            // to build.
            session.Levels[fixture.Game.Services.Progress.CurrentLevel] = new LevelBuilder(level, factory).Template("Mutant");
            try
            {
                session.SpawnLevel();
                fixture.Game.Frames(FramesPerLesson);
            }
            catch (Exception e)
            {
                faults.Add($"{label}: the lesson failed: {e.GetType().Name}: {e.Message}");
                continue;
            }
            // The pattern also fails on null, so a lesson that was never spawned and one already
            // destroyed are both reported.
            if (session.SpawnedLevel is not { IsAlive: true }) faults.Add($"{label}: no lesson was built");
            if (Errors(fixture) != errorsBefore) faults.Add($"{label}: errors were logged");
        }

        Assert.True(faults.Count == 0, $"{faults.Count} bad outcomes:\n" + string.Join("\n", faults.Take(20)));
    }

    private static int Errors(LevelFixture f) => f.Runtime.Log.Recent().Count(l => l.Level == LogLevel.Error);

    /// <summary>
    /// Each row is a text to find in limits.json, its replacement and the field to be named.
    /// Several numbers sit at type limits: 1e39 is past the largest float (about 3.4e38) and
    /// 2147483648 is one past int.MaxValue. 3e38 still fits a float, so a check for infinity alone
    /// would let it through.
    /// </summary>
    [Theory]
    [InlineData("\"heading\": 0", "\"heading\": 1e39", "spawn.heading")]
    [InlineData("\"from\": [0, -10]", "\"from\": [2147483648, -10]", "roads[0].from")]
    [InlineData("\"size\": [16, 30, 8]", "\"size\": [2147483648, 30, 8]", "buildings[0].size")]
    [InlineData("\"size\": [16, 30, 8]", "\"size\": [0, 30, 8]", "buildings[0].size")]
    [InlineData("\"size\": [16, 30, 8]", "\"size\": [16, -30, 8]", "buildings[0].size")]
    [InlineData("\"color\": \"#e8b4a0\"", "\"color\": \"blue\"", "buildings[0].color")]
    [InlineData("\"color\": \"#588157\"", "\"color\": \"red\"", "parkedCars[0].color")]
    [InlineData("\"color\": \"#588157\"", "\"color\": \"zz\"", "parkedCars[0].color")]
    [InlineData("\"roads\": [", "\"roads\": [null, ", "roads[0]")]
    [InlineData("\"signalAt\": [-1.75, 84]", "\"signalAt\": [null, 84]", "features[1].signalAt")]
    // The lesson leaves its route out; one written out is read as strictly.
    [InlineData("\"spawn\":", "\"route\": [ { \"at\": [-1.75, 4] }, { \"at\": [-1.75, 3e38] } ], \"spawn\":", "route[1].at")]
    [InlineData("\"spawn\":", "\"route\": [ { \"at\": [-1.75, 4] }, { \"at\": [-1.75, 22], \"speedKmh\": 0 } ], \"spawn\":", "route[1].speedKmh")]
    [InlineData("\"kind\": \"finishBay\", \"at\": [-56, 118.25]", "\"kind\": \"finishBay\", \"at\": [-56, 118.25], \"size\": [3.2, 1e30]", "features[3].size")]
    public void Values_outside_the_town_are_refused_naming_the_file_and_the_field(string find, string replace, string field)
    {
        var text = Shipped("limits.json");
        // Only the first match is replaced, which is why the expected fields point at particular
        // entries such as buildings[0]. The find text must match the file's spacing exactly.
        var index = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(index >= 0, $"limits.json has no {find}");
        var mutant = text[..index] + replace + text[(index + find.Length)..];

        var e = Assert.Throws<LevelLoadException>(() => LevelLoader.Parse(mutant, "levels/limits.json"));

        Assert.StartsWith("levels/limits.json: ", e.Message);
        // The quotes make the match exact: 'roads[0]' is not found in a message about
        // 'roads[0].from'.
        Assert.Contains($"'{field}'", e.Message);
    }

    [Fact]
    public void A_traffic_route_far_out_or_of_one_point_is_refused()
    {
        var text = Shipped("drive.json");
        // The options let the parser accept comments and trailing commas in the shipped text.
        // ToJsonString writes neither back.
        var level = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        var points = level["traffic"]![0]!["points"]!.AsArray();

        points[1] = new JsonArray(1e39, 0);
        var far = Assert.Throws<LevelLoadException>(() => LevelLoader.Parse(level.ToJsonString(), "drive.json"));
        // Every point becomes (5, 5), the far one included, so the second refusal can only come
        // from the points being alike. ToArray takes a copy because the list is changed during the
        // loop, and each slot gets its own JsonArray because a node can have only one parent.
        foreach (var p in points.ToArray()) points[points.IndexOf(p)] = new JsonArray(5, 5);
        var still = Assert.Throws<LevelLoadException>(() => LevelLoader.Parse(level.ToJsonString(), "drive.json"));

        Assert.Contains("traffic[0].points", far.Message);
        Assert.Contains("'traffic[0].points': expected at least two different points", still.Message);
    }

    [Fact]
    public void Huge_lists_are_refused_before_a_lesson_is_built_from_them()
    {
        var level = JsonNode.Parse(Shipped("first-drive.json"), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        var trees = new JsonArray();
        // The trees stay on a small square, from (0, 0) to (99, 99) for i = 299999, so that their
        // number is what gets refused and not their positions.
        for (var i = 0; i < 300_000; i++) trees.Add(new JsonObject { ["kind"] = "tree", ["at"] = new JsonArray(i % 100, i / 3000) });
        level["scenery"] = trees;

        var e = Assert.Throws<LevelLoadException>(() => LevelLoader.Parse(level.ToJsonString(), "first-drive.json"));

        Assert.Contains("'scenery': expected at most", e.Message);
    }

    /// <summary>Makes mutants of a level file's text, one to three changes each.</summary>
    private sealed class LevelMutator(Random random)
    {
        private static readonly JsonDocumentOptions Reading = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

        /// <summary>
        /// Near misses stand beside plain rubbish: colours with five digits, eight digits or
        /// letters that are not hexadecimal, a misspelt kind, control characters, half a surrogate
        /// pair and a very long text.
        /// </summary>
        private static readonly string[] BadStrings =
            ["", " ", "blue", "red", "zz", "#12345", "#gggggg", "#d9c7a7ff", "\u0000", "\ud800", "stopp", "\u001b[2J", "NaN", new string('x', 5000)];

        /// <summary>
        /// Values on both sides of a limit: 3.4e38 just fits a float and 1e39 does not; 2147483647
        /// is int.MaxValue, with 2147483648 one above it and -2147483649 one below int.MinValue.
        /// 1e-45 is so small that as a float it rounds to the smallest value above zero.
        /// </summary>
        private static readonly double[] ExtremeNumbers =
            [1e39, -1e39, 3.4e38, -3.4e38, 1e300, 2147483648, -2147483649, 2147483647, 0, -1, 1e-45, 1e6, -1e6, 65536, 0.5];

        public (string Text, string What) Mutate(string text)
        {
            var changes = new List<string>();
            // Mostly one change, so that many mutants are close enough to a level to be built and run.
            var count = random.Next(10) < 7 ? 1 : 2 + random.Next(2);
            // Each change works on the text left by the one before, so a tree change that follows
            // a cut is usually skipped because the text no longer parses.
            for (var c = 0; c < count; c++)
            {
                // Eleven kinds: 0 and 1 flip a byte, 2 cuts, 3 plants a literal, and 4 to 10 edit
                // the parsed tree. The first four work on raw text and so can break the JSON
                // syntax itself.
                var kind = random.Next(11);
                if (kind <= 1)
                {
                    text = FlipByte(text);
                    changes.Add("flipped byte");
                    continue;
                }
                if (kind == 2)
                {
                    // At least one character is lost from any text that has some. Empty text stays
                    // empty, as Next(0) returns 0.
                    text = text[..random.Next(text.Length)];
                    changes.Add("cut short");
                    continue;
                }
                if (kind == 3)
                {
                    text = NonFiniteToken(text, out var what);
                    changes.Add(what);
                    continue;
                }
                JsonNode? root;
                try
                {
                    root = JsonNode.Parse(text, documentOptions: Reading);
                }
                catch (JsonException)
                {
                    continue; // already broken text; more breaking adds nothing
                }
                // The text "null" parses to a null node, which leaves no tree to change.
                if (root == null) continue;
                changes.Add(MutateTree(root, kind));
                text = root.ToJsonString();
            }
            return (text, string.Join(", ", changes));
        }

        private string FlipByte(string text)
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            if (bytes.Length == 0) return text;
            // Flips one of the byte's eight bits. The lowest bit turns '0' (0x30) into '1' (0x31),
            // which may still be a good level; the highest makes an ASCII byte invalid UTF-8,
            // which decoding turns into U+FFFD instead of throwing.
            bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
            return Encoding.UTF8.GetString(bytes);
        }

        /// <summary>Replaces a number with a literal JSON cannot hold.</summary>
        private string NonFiniteToken(string text, out string what)
        {
            // Finds where each run of digits starts. In -1.75 these are the 1 and the 7, so the
            // result may be -NaN or -1.NaN. Digits inside strings count too, so a colour may be
            // hit.
            var digits = Enumerable.Range(0, text.Length).Where(i => char.IsAsciiDigit(text[i]) && (i == 0 || !char.IsAsciiDigit(text[i - 1]))).ToArray();
            what = "non-finite literal";
            if (digits.Length == 0) return text;
            var at = digits[random.Next(digits.Length)];
            var end = at;
            while (end < text.Length && (char.IsAsciiDigit(text[end]) || text[end] is '.' or 'e' or 'E' or '-')) end++;
            // NaN and the infinities are not JSON at all, while 1e99999 is well formed but beyond
            // the range of a double, so it tests the reading of the value and not the syntax.
            var literal = new[] { "NaN", "Infinity", "-Infinity", "1e99999" }[random.Next(4)];
            what = $"number as {literal}";
            return text[..at] + literal + text[end..];
        }

        private string MutateTree(JsonNode root, int kind)
        {
            var all = new List<JsonNode>();
            Collect(root, all);
            // The list holds at least the root, so there is always something to pick.
            var target = all[random.Next(all.Count)];
            var parent = target.Parent;
            // Taken before the change, because a node removed from its tree no longer knows its
            // path.
            var path = target.GetPath();
            switch (kind)
            {
                // The root has no parent to be removed from. When it is picked for kind 4 or 5,
                // the guard fails and the switch goes on to the default case, a bad string.
                case 4 when parent != null:
                    Remove(target);
                    return $"deleted {path}";
                case 5 when parent != null:
                    // The new value is picked without looking at the old one, so a number may
                    // become another number. The candidates are made afresh on each call, since a
                    // node already in a tree cannot be put in another place.
                    Replace(target, new JsonNode?[] { JsonValue.Create("text"), JsonValue.Create(7), JsonValue.Create(3.5), JsonValue.Create(true), null, new JsonArray(), new JsonObject(), new JsonArray(1, 2) }[random.Next(8)]);
                    return $"type swap at {path}";
                case 9:
                {
                    // An edit a level maker might make: a number scaled, flipped or shifted a little.
                    var numbers = all.Where(n => n is JsonValue v && v.GetValueKind() == JsonValueKind.Number && n.Parent != null).ToList();
                    if (numbers.Count == 0) return "no number";
                    var n = numbers[random.Next(numbers.Count)];
                    var at = n.GetPath();
                    // Scales by -3 to 3, shifts by -20 to 20 and rounds to two decimals: 50 with a
                    // draw of 0.75 is scaled by 1.5 to 75, and a shift of -5 makes it 70.
                    var value = Math.Round(n.GetValue<double>() * (random.NextDouble() * 6 - 3) + random.Next(-20, 21), 2);
                    Replace(n, JsonValue.Create(value));
                    return $"{value} at {at}";
                }
                case 6:
                {
                    var numbers = all.Where(n => n is JsonValue v && v.GetValueKind() == JsonValueKind.Number && n.Parent != null).ToList();
                    if (numbers.Count == 0) return "no number";
                    var n = numbers[random.Next(numbers.Count)];
                    var at = n.GetPath();
                    var value = ExtremeNumbers[random.Next(ExtremeNumbers.Length)];
                    Replace(n, JsonValue.Create(value));
                    return $"{value} at {at}";
                }
                case 7:
                {
                    var arrays = all.OfType<JsonArray>().ToList();
                    if (arrays.Count == 0) return "no list";
                    var a = arrays[random.Next(arrays.Count)];
                    // Copies the first entry, so that the list is too long but its entries keep
                    // their form; an empty list is filled with 1s. Each added entry needs its own
                    // clone because a node can have only one parent.
                    var model = a.Count > 0 ? a[0]?.DeepClone() : JsonValue.Create(1);
                    var copies = new[] { 2_000, 20_000 }[random.Next(2)];
                    for (var i = 0; i < copies; i++) a.Add(model?.DeepClone());
                    return $"{copies} more entries in {a.GetPath()}";
                }
                case 8:
                {
                    var arrays = all.OfType<JsonArray>().ToList();
                    if (arrays.Count == 0) return "no list";
                    var a = arrays[random.Next(arrays.Count)];
                    // The upper bound of Next is exclusive, so Count + 1 lets the null land at the
                    // end as well as before any entry.
                    a.Insert(random.Next(a.Count + 1), null);
                    return $"null in {a.GetPath()}";
                }
                default:
                {
                    // Reached by kind 10, and by 4 and 5 when they picked the root. Only string
                    // values are changed, not property names.
                    var strings = all.Where(n => n is JsonValue v && v.GetValueKind() == JsonValueKind.String && n.Parent != null).ToList();
                    if (strings.Count == 0) return "no string";
                    var s = strings[random.Next(strings.Count)];
                    var at = s.GetPath();
                    var value = BadStrings[random.Next(BadStrings.Length)];
                    Replace(s, JsonValue.Create(value));
                    return $"bad string at {at}";
                }
            }
        }

        /// <summary>
        /// Lists the nodes depth first, parents before children. A JSON null is a null reference
        /// here, with no parent or path to work from, so it is left out and is never picked as a
        /// target.
        /// </summary>
        private static void Collect(JsonNode? node, List<JsonNode> all)
        {
            if (node == null) return;
            all.Add(node);
            if (node is JsonObject o) foreach (var (_, v) in o) Collect(v, all);
            if (node is JsonArray a) foreach (var v in a) Collect(v, all);
        }

        private static void Remove(JsonNode node)
        {
            switch (node.Parent)
            {
                case JsonObject o: o.Remove(node.GetPropertyName()); break;
                case JsonArray a: a.RemoveAt(node.GetElementIndex()); break;
            }
        }

        /// <summary>
        /// Finds the slot through the node's own parent, so it does nothing for a root. The old
        /// node is detached afterwards, which is why callers read its path first. Passing null
        /// writes a JSON null.
        /// </summary>
        private static void Replace(JsonNode node, JsonNode? with)
        {
            switch (node.Parent)
            {
                case JsonObject o: o[node.GetPropertyName()] = with; break;
                case JsonArray a: a[node.GetElementIndex()] = with; break;
            }
        }
    }
}
