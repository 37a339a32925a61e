namespace DrivingSchool.Game.Core;

/// <summary>How an attempt at a lesson ended.</summary>
public enum AttemptOutcome { Complete, Failed }

/// <summary>Where an attempt stands, from the drive to its result screen.</summary>
public enum AttemptStage
{
    /// <summary>The lesson is being driven; no verdict yet.</summary>
    Driving,

    /// <summary>The finish bay has judged the attempt; the session picks the verdict up in its next frame.</summary>
    Judged,

    /// <summary>The double-XP offer is open; its closing leads to the result screen.</summary>
    Offered,

    /// <summary>The result screen has been shown (or the attempt was left from it).</summary>
    Over,
}

/// <summary>
/// One attempt at a lesson: its stage and its outcome, with the only transitions there are. A verdict counts only
/// once, while driving; the offer opens only for a judged attempt; the result follows only an open offer. A new
/// attempt starts afresh. The session's familiar flags are views of this.
/// </summary>
public sealed class Attempt
{
    public AttemptStage Stage { get; private set; }

    /// <summary>The finish bay's verdict, once given; it stays until the next attempt starts.</summary>
    public AttemptOutcome? Outcome { get; private set; }

    /// <summary>The verdict as the status line and the report write it: "complete", "failed" or null.</summary>
    public string? VerdictText => Outcome switch
    {
        AttemptOutcome.Complete => "complete",
        AttemptOutcome.Failed => "failed",
        _ => null,
    };

    public bool IsJudged(AttemptOutcome outcome) => Stage == AttemptStage.Judged && Outcome == outcome;

    public bool IsOffered(AttemptOutcome outcome) => Stage == AttemptStage.Offered && Outcome == outcome;

    /// <summary>The finish bay's verdict; a second one in the same attempt is dropped.</summary>
    public void Judge(AttemptOutcome outcome)
    {
        if (Stage != AttemptStage.Driving) return;
        Outcome = outcome;
        Stage = AttemptStage.Judged;
    }

    /// <summary>A judged attempt's verdict is taken up: true when the offer is to open now.</summary>
    public bool TakeVerdict()
    {
        if (Stage != AttemptStage.Judged) return false;
        Stage = AttemptStage.Offered;
        return true;
    }

    /// <summary>The offer closes: true when the result screen of <paramref name="outcome"/> is to follow.</summary>
    public bool CloseOffer(AttemptOutcome outcome)
    {
        if (!IsOffered(outcome)) return false;
        Stage = AttemptStage.Over;
        return true;
    }

    /// <summary>A verdict not yet taken up is withdrawn (a leaving button of a panel was pressed).</summary>
    public void Withdraw(AttemptOutcome outcome)
    {
        if (IsJudged(outcome)) Stage = AttemptStage.Over;
    }

    /// <summary>A new attempt starts.</summary>
    public void Restart()
    {
        Stage = AttemptStage.Driving;
        Outcome = null;
    }
}
