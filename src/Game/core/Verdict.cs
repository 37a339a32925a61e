namespace DrivingSchool.Game.Core;

/// <summary>The finish zone's verdict of the attempt now played: "complete", "failed" or none yet.</summary>
public static class Verdict
{
    public static string? Of(GameplayHandler? session) =>
        session == null || !session.Object.IsAlive ? null : session.AttemptVerdict;
}
