using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Platform.AdNetworks;

public enum AdPanelKind { Interstitial, Rewarded }

/// <summary>How a full-window ad ended.</summary>
public enum AdPanelOutcome
{
    /// <summary>An interstitial closed by the player, or a panel taken down before its end.</summary>
    Closed,

    /// <summary>A rewarded video the player skipped.</summary>
    Skipped,

    /// <summary>A rewarded video watched to the end.</summary>
    Completed,
}

/// <summary>
/// A full-window ad on screen. While it is up the lesson stands still and the keyboard and gamepad belong to it,
/// and its blocking backdrop keeps the pointer off the game beneath, however many screens lie under it. An
/// interstitial closes with its close button (or Escape); a rewarded video counts down and can be skipped. It
/// lets go of the lesson and the keys however it goes away, even when it is destroyed from outside.
/// </summary>
public sealed class AdPanel : Behaviour
{
    public AdPanelKind Kind { get; set; }

    /// <summary>Seconds of game time a rewarded video runs.</summary>
    public double RewardSeconds { get; set; } = 5;

    public Label? Countdown { get; set; }
    public Image? CountdownBar { get; set; }
    public Button? CloseBtn { get; set; }
    public Button? SkipBtn { get; set; }

    /// <summary>The card's own button: it takes the ad down (a video unpaid) and then follows the card.</summary>
    public Button? CallToActionBtn { get; set; }

    /// <summary>The card on show.</summary>
    public AdCreative? Creative { get; set; }

    /// <summary>Told which card's call to action was pressed, after the panel has ended.</summary>
    internal Action<AdCreative>? CallToAction;

    /// <summary>Told how the panel ended, once, when it ends.</summary>
    internal Action<AdPanelOutcome>? Ended;

    private double _openedAt;
    private long _openedFrame;
    private bool _ended;

    /// <summary>"interstitial" or "rewarded", as the status report names it.</summary>
    public string KindName => Kind == AdPanelKind.Rewarded ? "rewarded" : "interstitial";

    /// <summary>Seconds of the video still to run; zero for an interstitial.</summary>
    public double Remaining => Kind == AdPanelKind.Rewarded ? Math.Max(0, RewardSeconds - (Runtime.Clock.Time - _openedAt)) : 0;

    protected internal override void OnEnable()
    {
        Runtime.Simulation.Pause(this);
        Runtime.Input.Block(this);
        _openedAt = Runtime.Clock.Time;
        _openedFrame = Runtime.Clock.FrameCount;
        CloseBtn?.OnClick.AddListener(() => End(AdPanelOutcome.Closed));
        SkipBtn?.OnClick.AddListener(() => End(AdPanelOutcome.Skipped));
        CallToActionBtn?.OnClick.AddListener(FollowCallToAction);
        ShowCountdown();
    }

    protected internal override void OnDisable()
    {
        Runtime.Simulation.Resume(this);
        Runtime.Input.Unblock(this);
        End(AdPanelOutcome.Closed);
    }

    protected internal override void Update()
    {
        if (_ended) return;
        // The key that brought the panel up (Escape pausing a lesson) is not the one that closes it.
        if (Kind == AdPanelKind.Interstitial && Runtime.Clock.FrameCount > _openedFrame && Runtime.Input.WasKeyPressedThroughBlock(Key.Escape))
        {
            End(AdPanelOutcome.Closed);
            return;
        }
        if (Kind != AdPanelKind.Rewarded) return;
        // A clock summed from 1/60 s frames lands a hair short of whole seconds.
        if (Remaining <= 1e-9) End(AdPanelOutcome.Completed);
        else ShowCountdown();
    }

    private void ShowCountdown()
    {
        if (Kind != AdPanelKind.Rewarded) return;
        var left = Remaining;
        if (Countdown != null) Countdown.Text = $"Reward in {Math.Ceiling(left - 1e-9):0} s";
        if (CountdownBar != null) CountdownBar.FillAmount = RewardSeconds <= 0 ? 1f : (float)(1 - left / RewardSeconds);
    }

    private void FollowCallToAction()
    {
        if (_ended) return;
        var follow = CallToAction;
        // Left for the card's offer, a video has not been watched to the end.
        End(Kind == AdPanelKind.Rewarded ? AdPanelOutcome.Skipped : AdPanelOutcome.Closed);
        if (Creative is { } card) follow?.Invoke(card);
    }

    /// <summary>Takes the panel down and reports how it ended; later calls do nothing.</summary>
    public void End(AdPanelOutcome outcome)
    {
        if (_ended) return;
        _ended = true;
        var ended = Ended;
        Ended = null;
        if (Object.IsAlive)
        {
            Object.SetActive(false);
            Runtime.Destroy(Object);
        }
        ended?.Invoke(outcome);
    }
}
