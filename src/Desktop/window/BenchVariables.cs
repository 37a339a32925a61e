namespace DrivingSchool.Desktop.Window;

/// <summary>
/// Environment variables the frame benchmarks set on the game they start, so that one build can be timed in
/// each setup: DRIVINGSCHOOL_QUALITY=0..5 applies a graphics quality level once the game has booted (as the
/// settings screen would), DRIVINGSCHOOL_MSAA=0 or 1 overrides the anti-aliasing choice, DRIVINGSCHOOL_POST=1
/// switches the post-processing look on, DRIVINGSCHOOL_DRAW=world, ui or none draws only the 3D world, only the
/// UI, or neither in each frame (the game runs the same behind it), to see what each part of the picture costs.
/// DRIVINGSCHOOL_FIXED_STEP=1 advances the game by 1/60 s a frame whatever the clock says, as the headless loop does,
/// so a seeded run with a script reaches the same picture at the same moment every time (screenshots to compare).
/// Unset, the game behaves as a player gets it.
/// </summary>
internal static class BenchVariables
{
    public const string Quality = "DRIVINGSCHOOL_QUALITY";
    public const string Msaa = "DRIVINGSCHOOL_MSAA";
    public const string Post = "DRIVINGSCHOOL_POST";
    public const string Draw = "DRIVINGSCHOOL_DRAW";
    public const string FixedStep = "DRIVINGSCHOOL_FIXED_STEP";
    public const string Mirrors = "DRIVINGSCHOOL_MIRRORS";

    /// <summary>DRIVINGSCHOOL_MIRRORS=0 leaves the cockpit's mirrors as plain glass, to time what they cost.</summary>
    public static bool MirrorsShown => Environment.GetEnvironmentVariable(Mirrors) != "0";

    public static bool FixedFrameStep => Environment.GetEnvironmentVariable(FixedStep) == "1";

    public static bool PostProcessing => Environment.GetEnvironmentVariable(Post) == "1";

    public static int? QualityLevel => int.TryParse(Environment.GetEnvironmentVariable(Quality), out var q) ? q : null;

    public static bool? MsaaOverride => Environment.GetEnvironmentVariable(Msaa) switch
    {
        "1" => true,
        "0" => false,
        _ => null,
    };

    /// <summary>Which parts of the picture a frame draws; anything but world, ui or none draws both.</summary>
    public static (bool World, bool Ui) DrawnParts => Environment.GetEnvironmentVariable(Draw) switch
    {
        "world" => (true, false),
        "ui" => (false, true),
        "none" => (false, false),
        _ => (true, true),
    };
}
