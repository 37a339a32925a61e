/*
 * Checks how VideoPlayback times the card it shows for a file, using a clock the tests supply. No
 * real time passes: each test hands Play a time in seconds, and Play answers false while the card
 * is up and true on the call that ends it. xUnit builds a new instance of the class for each test
 * case, so _video starts idle every time. Longer runs go through PlayUntilDone, while the other
 * tests call Play at chosen moments around the default length of 2.5 s.
 */
using DrivingSchool.Platform.App;

namespace DrivingSchool.Tests.App;

public sealed class VideoPlaybackTests
{
    private readonly VideoPlayback _video = new(new Log());

    /// <summary>Calls Play once a frame, as the splash routine's wait does, and returns the frames it took.</summary>
    private int PlayUntilDone(string file, double frameTime, ref double now, int frameLimit = 100_000)
    {
        for (var frame = 1; frame <= frameLimit; frame++)
        {
            if (_video.Play(file, now)) return frame;
            Assert.True(_video.IsShowing);
            // The clock advances only after a call that returned false, so on return now still
            // holds the time of the call that ended the card.
            now += frameTime;
        }
        throw new Xunit.Sdk.XunitException($"still playing after {frameLimit} frames");
    }

    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 30)]
    [InlineData(1.0 / 144)]
    [InlineData(0.1)]
    [InlineData(3.0)]
    public void TheCardEndsOnTheFirstFrameAfterItsDuration(double frameTime)
    {
        var now = 12.0;

        var frames = PlayUntilDone("quillfen.mp4", frameTime, ref now);

        // Frame 1 starts the card at t=12; it ends on the first frame at or past t=14.5.
        var expected = (int)Math.Ceiling(VideoPlayback.DefaultCardSeconds / frameTime - 1e-6) + 1;
        // For 0.1 s frames this is 25 steps plus the starting frame, 26; a 3 s frame passes the
        // end in one step, giving 2. The 1e-6 keeps a quotient that rounds to just above a whole
        // number from adding a frame.
        Assert.Equal(expected, frames);
        Assert.False(_video.IsShowing);
        Assert.Null(_video.CurrentFile);
    }

    [Fact]
    public void TwoRunsWithTheSameFrameTimeEndOnTheSameFrame()
    {
        double a = 0, b = 0;
        var first = PlayUntilDone("quillfen.mp4", 1.0 / 60, ref a);
        var second = new VideoPlayback(new Log());
        // Starts at 1 because the call that returns true is counted too, as in PlayUntilDone.
        var frames = 1;
        while (!second.Play("quillfen.mp4", b))
        {
            b += 1.0 / 60;
            frames++;
        }
        Assert.Equal(first, frames);
    }

    [Fact]
    public void SkipHidesTheCardAtOnceAndEndsItOnTheNextCall()
    {
        Assert.False(_video.Play("quillfen.mp4", 0.0));
        Assert.False(_video.Play("quillfen.mp4", 0.5));

        _video.Skip();

        Assert.False(_video.IsShowing);
        // 0.6 s is well short of the card's length, so only the skip can end it here.
        Assert.True(_video.Play("quillfen.mp4", 0.6));
    }

    [Fact]
    public void SkipWhileIdleDoesNotSkipTheNextVideo()
    {
        _video.Skip();

        Assert.False(_video.Play("quillfen.mp4", 0.0));
        Assert.True(_video.IsShowing);
    }

    [Fact]
    public void PlayingAgainAfterTheEndStartsANewCard()
    {
        var now = 0.0;
        // The calls at 0, 0.5 and so on end the card at 2.5; now stays there and becomes the start
        // of the next card.
        PlayUntilDone("quillfen.mp4", 0.5, ref now);

        Assert.False(_video.Play("quillfen.mp4", now));
        Assert.True(_video.IsShowing);
        Assert.False(_video.Play("quillfen.mp4", now + 2.4));
        Assert.True(_video.Play("quillfen.mp4", now + 2.5));
    }

    [Fact]
    public void AnotherFileStartsOver()
    {
        Assert.False(_video.Play("a.mp4", 0.0));
        Assert.False(_video.Play("b.mp4", 2.0));

        Assert.Equal("b.mp4", _video.CurrentFile);
        // 4.0 is past the end a.mp4 would have had at 2.5, but only 2 s into b.mp4, so a start
        // time carried over from the first file would fail here.
        Assert.False(_video.Play("b.mp4", 4.0));
        Assert.True(_video.Play("b.mp4", 4.5));
    }

    [Fact]
    public void AClockThatJumpsBackDoesNotHoldTheCardUpLonger()
    {
        Assert.False(_video.Play("quillfen.mp4", 100.0));
        // The card is timed afresh from 1.0 and ends at 3.5; measured from the old start it would
        // stay up until 102.5.
        Assert.False(_video.Play("quillfen.mp4", 1.0));

        Assert.False(_video.Play("quillfen.mp4", 3.4));
        Assert.True(_video.Play("quillfen.mp4", 3.5));
    }

    [Fact]
    public void TheRequestedPresentationIsKeptForTheDesktop()
    {
        var options = new VideoPlaybackOptions(new(0.2f, 0.3f, 0.4f, 1f), VideoControlMode.Minimal, VideoScalingMode.Fill);

        _video.Play("quillfen.mp4", 0.0, options);
        _video.Play("quillfen.mp4", 1.25, options);

        Assert.Equal(options, _video.Options);
        // 1.25 s of 2.5 s is exactly one half, so no tolerance is needed.
        Assert.Equal(0.5f, _video.Progress);
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void ANonFiniteClockIsRefused(double now)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => _video.Play("quillfen.mp4", now));
    }

    [Fact]
    public void AZeroLengthCardEndsOnTheFirstCall()
    {
        Assert.True(new VideoPlayback(new Log(), cardSeconds: 0).Play("quillfen.mp4", 0.0));
    }
}
