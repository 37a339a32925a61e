/*
 * Checks that effects and notes running past the end of a loop reappear at its head, and that
 * finished clips are centred, scaled and faded. SynthCanvas holds the samples and decides by its
 * looping flag what becomes of writes outside its range. Its Apply runs an effect over those
 * samples in place, and ToClip turns them into an AudioClip. The reverb test uses SynthMix.Apply
 * on a long unrolled copy as the reference for the looped result.
 */
using DrivingSchool.Platform.Audio;

namespace DrivingSchool.Tests.Audio;

/// <summary>The mechanisms that make music loops seamless, and the finishing of clips.</summary>
public sealed class SynthLoopTests
{
    private const int Rate = 44100;

    [Fact]
    public void Writing_past_the_end_wraps_on_a_loop_and_is_dropped_on_a_one_shot()
    {
        var loop = new SynthCanvas(Rate, 100, looping: true);
        var once = new SynthCanvas(Rate, 100, looping: false);
        foreach (SynthCanvas canvas in new[] { loop, once })
        {
            canvas.Add(105, 1f);
            canvas.Add(-3, 2f);
            // On the loop the index is taken modulo the length in both directions: 105 lands on 5,
            // -3 on 97, and 250 wraps twice to 50.
            canvas.Add(250, 4f);
        }

        Assert.Equal(1f, loop.Samples[5]);
        Assert.Equal(2f, loop.Samples[97]);
        Assert.Equal(4f, loop.Samples[50]);
        Assert.All(once.Samples, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void An_echo_of_the_loops_last_beat_is_heard_at_its_head()
    {
        var loop = new SynthCanvas(Rate, 1000, looping: true);
        loop.Add(900, 1f);
        // 200f / Rate is a delay of 200 samples, so the echo of sample 900 falls on 1100, which is
        // 100 in a loop of 1000. With zero feedback there is a single echo, at the wet level of
        // 0.5.
        var delay = new SynthDelay(Rate, seconds: 200f / Rate, feedback: 0f, toneHz: 20000f, wet: 0.5f);

        loop.Apply(ref delay);

        Assert.Equal(1f, loop.Samples[900]);
        Assert.Equal(0.5f, loop.Samples[100], 4);
    }

    [Theory]
    [InlineData(1.5, 0.5f, 1)]   // the tail (about 1 s) fits in the loop: one warm-up pass
    [InlineData(0.25, 0.9f, 10)] // a tail of about 2 s over a quarter-second loop
    public void A_looped_reverb_is_in_the_state_it_would_reach_after_playing_the_loop_forever(
        double loopSeconds, float size, int warmUpPasses)
    {
        var looped = SynthCanvas.ForSeconds(Rate, loopSeconds, looping: true);
        for (int k = 0; k < 3; k++)
        {
            var mode = new SynthResonator(300 + 200 * k, 0.2, Rate);
            mode.Strike(0.5f);
            // Each note is 8820 samples long; in the quarter-second loop of 11025 the third one
            // starts at 6000 and wraps round the end.
            for (int i = 0; i < Rate / 5; i++)
                looped.Add(k * 3000 + i, mode.Next());
        }
        // Apply overwrites the canvas, so the dry signal must be copied first to build the
        // reference.
        float[] dry = (float[])looped.Samples.Clone();

        var reverb = new SynthReverb(Rate, size, damping: 0.2f, wet: 1f);
        looped.Apply(ref reverb, warmUpPasses);

        // The same loop played many times in a row through a fresh reverb: by the last pass it has settled.
        int plays = (int)Math.Ceiling(4.0 / loopSeconds) + 1;
        var repeated = new float[dry.Length * plays];
        for (int r = 0; r < plays; r++)
            dry.CopyTo(repeated, r * dry.Length);
        var fresh = new SynthReverb(Rate, size, damping: 0.2f, wet: 1f);
        SynthMix.Apply(repeated, ref fresh, looped: false);
        float[] settled = repeated.AsSpan(dry.Length * (plays - 1)).ToArray();

        float error = 0f;
        for (int i = 0; i < dry.Length; i++)
            error = MathF.Max(error, MathF.Abs(settled[i] - looped.Samples[i]));
        // The limit is relative, 2 % of the reference's peak, so it does not depend on how loud
        // the reverb is.
        Assert.True(error < 0.02f * Signal.Peak(settled), $"looped reverb differs from its steady state by {error}");
    }

    [Fact]
    public void Finishing_a_clip_removes_dc_sets_the_peak_and_fades_a_one_shot_to_silence()
    {
        var canvas = new SynthCanvas(Rate, Rate / 2, looping: false);
        for (int i = 0; i < canvas.Length; i++)
            canvas.Add(i, 0.3f + 0.2f * MathF.Sin(i * 0.05f)); // loud offset, ends mid-wave

        AudioClip clip = canvas.ToClip("test", peakDb: -6f);

        // The peak has to hold in the finished clip, so scaling must come after the offset is
        // removed: scaled first, the wave of 0.3 ± 0.2 would lose most of its peak with its mean.
        Assert.Equal(SynthMix.DbToGain(-6f), Signal.Peak(clip.Samples), 4);
        // The mean is taken over the second half of the clip.
        Assert.InRange(Math.Abs(SynthMix.Mean(clip.Samples.AsSpan(Rate / 4))), 0f, 0.02f);
        Assert.Equal(0f, clip.Samples[0]);
        Assert.Equal(0f, clip.Samples[^1], 6);
        Assert.False(clip.Loops);
    }

    [Fact]
    public void Normalising_silence_leaves_it_silent()
    {
        var silence = new float[100];
        // The peak is zero, and dividing by it would fill the array with NaN, which the comparison
        // with 0 would catch.
        SynthMix.NormalizePeak(silence);
        Assert.All(silence, v => Assert.Equal(0f, v));
    }
}
