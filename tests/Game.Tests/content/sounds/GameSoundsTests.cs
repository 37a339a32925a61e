/*
 * Checks the generated audio clips by measuring their samples, without playing anything. The
 * fixture builds the full set once and xUnit hands that one instance to the test class, so the
 * tests read shared clips and must not write to their sample arrays. One test checks format,
 * length, level and offset for the named clips, two look at the edges of one-shots and music
 * loops, and one scans the music for gaps. The last test builds a second set and compares it with
 * the shared one, so generation has to be deterministic.
 */
using DrivingSchool.Game.Content;
using DrivingSchool.Platform.Audio;

namespace DrivingSchool.Tests.Audio;

/// <summary>Builds the clips once for every test in the class; it is the slow part.</summary>
public sealed class GameSoundsFixture
{
    public IReadOnlyDictionary<string, AudioClip> Clips { get; } = GameSounds.CreateAll();
}

public sealed class GameSoundsTests(GameSoundsFixture sounds) : IClassFixture<GameSoundsFixture>
{
    [Theory]
    [InlineData(SoundNames.MenuMusic, 16.0, 24.0, true)]
    [InlineData(SoundNames.GameplayMusic, 16.0, 24.0, true)]
    [InlineData(SoundNames.Click, 0.01, 0.08, false)]
    [InlineData(SoundNames.LevelComplete, 1.5, 3.0, false)]
    [InlineData(SoundNames.LevelFail, 1.5, 3.0, false)]
    [InlineData(SoundNames.EngineStart, 1.5, 2.5, false)]
    [InlineData(SoundNames.Crash, 0.5, 1.0, false)]
    [InlineData(SoundNames.IndicatorTick, 0.01, 0.15, false)]
    public void Every_clip_is_a_finished_sound_of_the_right_length(string name, double minSeconds, double maxSeconds, bool loops)
    {
        AudioClip clip = sounds.Clips[name];
        float[] s = clip.Samples;

        Assert.Equal(name, clip.Name);
        Assert.Equal(GameSounds.SampleRate, clip.SampleRate);
        Assert.Equal(loops, clip.Loops);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        // NaN or infinity is ruled out first, because a single such sample would make the level
        // and mean below meaningless.
        Assert.All(s, v => Assert.True(float.IsFinite(v)));

        // Decibels relative to full scale: a peak of 1.0 gives 0 dB, so the allowed -4 to -2 dB
        // means a peak between about 0.63 and 0.79. A silent clip gives minus infinity and fails
        // the range.
        float peakDb = 20f * MathF.Log10(Signal.Peak(s));
        Assert.InRange(peakDb, -4f, -2f);
        Assert.InRange(Math.Abs(SynthMix.Mean(s)), 0f, 0.005f);
    }

    [Theory]
    [InlineData(SoundNames.Click)]
    [InlineData(SoundNames.LevelComplete)]
    [InlineData(SoundNames.LevelFail)]
    [InlineData(SoundNames.EngineStart)]
    [InlineData(SoundNames.Crash)]
    [InlineData(SoundNames.IndicatorTick)]
    public void One_shots_start_and_end_at_silence(string name)
    {
        float[] s = sounds.Clips[name].Samples;
        Assert.InRange(MathF.Abs(s[0]), 0f, 1e-3f);
        Assert.InRange(MathF.Abs(s[^1]), 0f, 1e-3f);
    }

    [Theory]
    [InlineData(SoundNames.MenuMusic)]
    [InlineData(SoundNames.GameplayMusic)]
    public void Music_loops_without_a_click_at_the_join(string name)
    {
        float[] s = sounds.Clips[name].Samples;
        float[] steps = Signal.SortedSteps(s);

        // A seamless join is an ordinary step of the music; a click stands out above nine in ten of them.
        float join = MathF.Abs(s[0] - s[^1]);
        Assert.True(join <= Signal.Percentile(steps, 0.9),
            $"step across the loop point {join} is larger than 90 % of the steps inside the clip");
    }

    [Theory]
    [InlineData(SoundNames.MenuMusic)]
    [InlineData(SoundNames.GameplayMusic)]
    public void Music_never_drops_out(string name)
    {
        AudioClip clip = sounds.Clips[name];
        float overall = Signal.Rms(clip.Samples);
        // Steps through whole half-second windows that do not overlap; a remainder shorter than
        // half a second at the end is not measured.
        for (int start = 0; start + clip.SampleRate / 2 <= clip.Samples.Length; start += clip.SampleRate / 2)
        {
            float half = Signal.Rms(clip.Samples.AsSpan(start, clip.SampleRate / 2));
            Assert.True(half > overall * 0.3f, $"half-second at {start / (float)clip.SampleRate:F1} s is nearly silent");
        }
    }

    [Fact]
    public void Building_again_gives_the_same_samples()
    {
        IReadOnlyDictionary<string, AudioClip> again = GameSounds.CreateAll();
        // The keys are sorted because a dictionary promises no enumeration order.
        Assert.Equal(sounds.Clips.Keys.Order(), again.Keys.Order());
        foreach (var (name, clip) in sounds.Clips)
            Assert.True(clip.Samples.AsSpan().SequenceEqual(again[name].Samples), $"{name} differs between builds");
    }
}
