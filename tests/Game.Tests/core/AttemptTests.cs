using DrivingSchool.Game.Core;

namespace DrivingSchool.Tests.Game;

public class AttemptTests
{
    /// <summary>Each step is applied to a fresh attempt in turn; the stage and outcome after every step are checked.</summary>
    [Theory]
    // A passed attempt goes judged, offered, over; the verdict stays until the next attempt.
    [InlineData("judge:Complete take close:Complete", "Judged/Complete Offered/Complete Over/Complete")]
    // A second verdict in the same attempt is dropped, whatever it says.
    [InlineData("judge:Failed judge:Complete take", "Judged/Failed Judged/Failed Offered/Failed")]
    // The offer opens once; closing it for the other outcome leads nowhere.
    [InlineData("judge:Complete take take close:Failed", "Judged/Complete Offered/Complete Offered/Complete Offered/Complete")]
    // A withdrawn verdict (a leaving button) never opens an offer; a new attempt starts afresh.
    [InlineData("judge:Failed withdraw:Failed take restart", "Judged/Failed Over/Failed Over/Failed Driving/-")]
    // Nothing to take or close while driving.
    [InlineData("take close:Complete withdraw:Complete", "Driving/- Driving/- Driving/-")]
    public void An_attempt_moves_only_along_its_transitions(string steps, string expected)
    {
        var attempt = new Attempt();
        var seen = new List<string>();
        foreach (var step in steps.Split(' '))
        {
            var (verb, arg) = step.Contains(':') ? (step[..step.IndexOf(':')], Enum.Parse<AttemptOutcome>(step[(step.IndexOf(':') + 1)..])) : (step, default);
            switch (verb)
            {
                case "judge": attempt.Judge(arg); break;
                case "take": attempt.TakeVerdict(); break;
                case "close": attempt.CloseOffer(arg); break;
                case "withdraw": attempt.Withdraw(arg); break;
                case "restart": attempt.Restart(); break;
            }
            seen.Add($"{attempt.Stage}/{attempt.Outcome?.ToString() ?? "-"}");
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }
}
