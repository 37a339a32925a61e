using System.Globalization;

/// <summary>
/// Where one dumped frame's fragments go: `frame-draws --dump PATH [--top N]` replays the frame (see FrameReplay)
/// and prints the fragment shader runs of each draw in the game's order, counted with everything drawn before it
/// already in the depth buffer, then the same summed by mesh name, largest first, per window pixel; with --picture
/// it also times the replay and saves its picture. Needs a display
/// and a driver with pipeline statistics (Mesa's llvmpipe has them).
/// </summary>
internal static class FrameDrawsBench
{
    public static void Run(string[] args)
    {
        if (GameFrameBench.Option(args, "--dump") is not { } dump)
        {
            Console.WriteLine("usage: frame-draws --dump PATH [--top N] [--picture PNG]");
            Environment.ExitCode = 2;
            return;
        }
        var top = int.Parse(GameFrameBench.Option(args, "--top") ?? "25", CultureInfo.InvariantCulture);
        var frame = DrivingSchool.Desktop.Render.FrameDump.Load(dump);
        var pixels = (double)frame.Width * frame.Height;
        var draws = FrameReplay.EachDraw(dump);
        if (draws.Count == 0)
        {
            Console.WriteLine("the replay counted nothing (no pipeline statistics on this driver?)");
            return;
        }
        foreach (var (what, n) in draws)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{n / pixels,7:0.000} {n,9} {what}"));
        Console.WriteLine("-- by mesh");
        // "opaque 12 town cell 3,4" groups as "opaque town cell 3,4": the draw's number is dropped.
        static string Group(string what)
        {
            var words = what.Split(' ');
            return words.Length > 2 && int.TryParse(words[1], out _) ? words[0] + " " + string.Join(' ', words[2..]) : what;
        }
        foreach (var g in draws.GroupBy(d => Group(d.What)).Select(g => (g.Key, Sum: g.Sum(d => d.Fragments))).OrderByDescending(g => g.Sum).Take(top))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{g.Sum / pixels,7:0.000} {g.Sum,9} {g.Key}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{draws.Sum(d => d.Fragments) / pixels,7:0.000} {draws.Sum(d => d.Fragments),9} the world, per window pixel"));
        if (GameFrameBench.Option(args, "--picture") is { } picture)
        {
            var replay = FrameReplay.Measure(dump, 300, Path.GetFullPath(picture));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"replay: median {replay.Median:0.000} ms over {replay.Sorted.Length} frames, picture in {picture}"));
        }
    }
}
