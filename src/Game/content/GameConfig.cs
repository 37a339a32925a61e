using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace DrivingSchool.Game.Content;

/// <summary>Configured values of the game: XP amounts, rewards, prices and timings (content/config/game.json).</summary>
public sealed record GameConfig
{
    public string[] LevelTitles { get; init; } = Array.Empty<string>();
    public int[] RewardPerLevel { get; init; } = Array.Empty<int>();
    public int[] CostOfProduct { get; init; } = Array.Empty<int>();
    public int VideoReward { get; init; }
    public XpAmounts Xp { get; init; } = new();
    public float PanelScaleSpeed { get; init; } = 0.35f;
    public float DialogScaleSpeed { get; init; } = 0.35f;
    public float SecondaryObjectiveTime { get; init; } = 4f;

    public int LevelCount => 10;

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The shipped configuration, embedded in the game's assembly.</summary>
    public static GameConfig LoadShipped()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("DrivingSchool.Game.content.config.game.json")
            ?? throw new InvalidOperationException("The game's configuration is missing from the build.");
        return JsonSerializer.Deserialize<GameConfig>(stream, Json) ?? throw new InvalidOperationException("The game's configuration is empty.");
    }
}

/// <summary>The sixteen XP amounts of the ledger (rewards positive, penalties negative) and the pop-up's timing.</summary>
public sealed record XpAmounts
{
    public float ScaleSpeed { get; init; } = 0.4f;
    public int ChangeLane { get; init; }
    public int CarHit { get; init; }
    public int EngineOn { get; init; }
    public int SeatBelt { get; init; }
    public int IndicaterUsed { get; init; }
    public int IndicaterNotUsed { get; init; }
    public int Stop { get; init; }
    public int NotStop { get; init; }
    public int UTurn { get; init; }
    public int NoUTurn { get; init; }
    public int DoNotEnter { get; init; }
    public int DoNotTurnLeft { get; init; }
    public int DoNotTurnRight { get; init; }
    public int OverSpeed { get; init; }
    public int DontOverSpeed { get; init; }
    public int SeatBeltNotFastened { get; init; }
}
