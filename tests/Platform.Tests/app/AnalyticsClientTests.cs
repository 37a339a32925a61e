/*
 * Sends events through AnalyticsClient and reads back the file it writes, one JSON object per
 * line. xUnit creates the class anew for each test, so each has its own temporary directory,
 * deleted in Dispose. Names parses every line, so a broken line fails the test too.
 */
using System.Text.Json;
using DrivingSchool.Platform.AdNetworks;

namespace DrivingSchool.Tests.App;

public sealed class AnalyticsClientTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("analytics-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string FilePath => Path.Combine(_dir, "analytics.jsonl");

    private string[] Names() =>
        File.ReadAllLines(FilePath).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!).ToArray();

    [Fact]
    public void The_file_keeps_the_latest_events_and_never_grows_past_its_cap()
    {
        var client = new AnalyticsClient(FilePath);
        var sent = AnalyticsClient.KeptEvents * 3;
        var longest = 0;
        for (var i = 0; i < sent; i++)
        {
            client.CustomEvent($"e{i}", new Dictionary<string, object> { ["level"] = i % 10 });
            if (i % 500 == 0) longest = Math.Max(longest, File.ReadAllLines(FilePath).Length);
        }

        var names = Names();
        // The file may run a quarter over KeptEvents before it is cut: if 1000 were kept, 1000 to
        // 1250 lines would pass.
        Assert.InRange(names.Length, AnalyticsClient.KeptEvents, AnalyticsClient.KeptEvents * 5 / 4);
        Assert.InRange(longest, 1, AnalyticsClient.KeptEvents * 5 / 4);
        // The newest events, in order, without gaps.
        var first = int.Parse(names[0][1..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(Enumerable.Range(first, names.Length).Select(i => $"e{i}"), names);
        Assert.Equal($"e{sent - 1}", names[^1]);
        // The list in memory isn't cut along with the file.
        Assert.Equal(sent, client.Sent.Count);
    }

    [Fact]
    public void A_file_grown_huge_before_the_cap_is_cut_down_on_the_first_event()
    {
        // The block closes the writer before the client touches the file.
        using (var writer = new StreamWriter(FilePath))
            for (var i = 0; i < 200_000; i++) writer.Write($"{{\"name\":\"old{i}\",\"parameters\":{{\"pad\":\"{new string('x', 40)}\"}}}}\n");

        new AnalyticsClient(FilePath).CustomEvent("new");

        var names = Names();
        Assert.InRange(names.Length, 1, AnalyticsClient.KeptEvents);
        Assert.Equal("new", names[^1]);
        // Cutting drops lines from the front, so the newest old event stays right before the new
        // one.
        Assert.Equal("old199999", names[^2]);
    }
}
