/*
 * Tests the synthesiser's smallest parts: note names, oscillators, the envelope, noise and the
 * soft clipper. Oscillators and noise are stateful, so each call to Next or NextWhite moves them
 * on by one sample and the tests draw from them in order. The envelope and the clipper are asked
 * for single values at chosen points instead. Expected values come from standard tuning and from
 * the parameters each test sets.
 */
using DrivingSchool.Platform.Audio;

namespace DrivingSchool.Tests.Audio;

public sealed class SynthPrimitivesTests
{
    private const int Rate = 44100;

    [Theory]
    [InlineData("A4", 69, 440.0)]
    [InlineData("A5", 81, 880.0)]
    [InlineData("C4", 60, 261.6256)]
    [InlineData("C#4", 61, 277.1826)]
    [InlineData("Db4", 61, 277.1826)]
    [InlineData("B3", 59, 246.9417)]
    [InlineData("c-1", 0, 8.1758)]
    public void Note_names_map_to_midi_numbers_and_equal_tempered_frequencies(string name, int midi, double hz)
    {
        // The number is 12 × (octave + 1) plus the semitone above C, so C4 is 60 and c-1 is 0;
        // lower case and negative octaves are accepted.
        Assert.Equal(midi, SynthPitch.NoteToMidi(name));
        // The frequency is 440 × 2^((midi - 69) / 12), so each step of 12 doubles it, as A4 to A5
        // does.
        Assert.Equal(hz, SynthPitch.NoteToFrequency(name), 3);
    }

    [Theory]
    [InlineData("")]
    [InlineData("C")]
    [InlineData("H4")]
    [InlineData("C#x")]
    [InlineData("4C")]
    public void Malformed_note_names_are_rejected(string name)
    {
        // The cases cover an empty name, a missing octave, an unknown letter, an octave that is no
        // number and a digit in first place.
        Assert.Throws<FormatException>(() => SynthPitch.NoteToMidi(name));
    }

    [Theory]
    [InlineData(SynthWaveform.Sine, 220.0)]
    [InlineData(SynthWaveform.Triangle, 440.0)]
    [InlineData(SynthWaveform.Saw, 330.0)]
    [InlineData(SynthWaveform.Square, 1000.0)]
    public void Oscillators_run_at_their_frequency_within_full_scale(SynthWaveform waveform, double hz)
    {
        var osc = new SynthOscillator(waveform, phase: 0.1);
        var s = new float[Rate];
        for (int i = 0; i < s.Length; i++)
            s[i] = osc.Next(hz, Rate);

        // One second is rendered, so the crossings counted equal the frequency in hertz; the
        // tested frequencies also fit whole cycles into it, which keeps the mean near zero.
        Assert.InRange(Signal.ZeroCrossingFrequency(s, Rate), hz - 2, hz + 2);
        Assert.InRange(Signal.Peak(s), 0.9f, 1.1f);
        Assert.InRange(Math.Abs(SynthMix.Mean(s)), 0f, 0.01f);
    }

    [Fact]
    public void Gliding_an_oscillator_keeps_its_wave_continuous()
    {
        var osc = new SynthOscillator(SynthWaveform.Sine);
        float previous = osc.Next(100, Rate), largest = 0f;
        for (int i = 1; i < Rate; i++)
        {
            double hz = i < Rate / 2 ? 100 : 1000; // an abrupt jump half-way
            float v = osc.Next(hz, Rate);
            largest = MathF.Max(largest, MathF.Abs(v - previous));
            previous = v;
        }
        // The largest step a 1 kHz sine can take in one sample; a phase reset would exceed it.
        Assert.True(largest <= 2f * MathF.PI * 1000f / Rate * 1.01f);
    }

    [Theory]
    [InlineData(0.05f)] // released during the attack
    [InlineData(0.15f)] // during the decay
    [InlineData(1.0f)]  // while sustaining
    public void Envelope_rises_falls_and_never_jumps(float gate)
    {
        var env = new SynthEnvelope(Attack: 0.1f, Decay: 0.2f, Sustain: 0.5f, Release: 0.3f);

        Assert.Equal(0f, env.Level(0f, gate));
        // A gate of 10 s keeps the note held, so 0.1 s is the top of the attack and 0.9 s lies
        // well inside the sustain.
        Assert.Equal(1f, env.Level(0.1f, 10f), 4);
        Assert.Equal(0.5f, env.Level(0.9f, 10f), 4);
        // Compares the levels just before and just after release. They agree only if the release
        // starts from the level reached so far, which during attack or decay need not be the
        // sustain level.
        Assert.Equal(env.Level(gate - 1e-5f, gate), env.Level(gate + 1e-5f, gate), 3);
        // The note must still sound 10 ms before its stated duration and be silent just after it,
        // so Duration neither cuts the tail nor overstates it.
        Assert.True(env.Level(env.Duration(gate) - 0.01f, gate) > 0f);
        Assert.Equal(0f, env.Level(env.Duration(gate) + 1e-4f, gate));
    }

    [Fact]
    public void Noise_is_repeatable_per_seed_centred_and_in_range()
    {
        var a = new SynthNoise(42);
        var b = new SynthNoise(42);
        var c = new SynthNoise(43);
        var zero = new SynthNoise(0);
        double sum = 0;
        int differ = 0;
        var seen = new HashSet<float>();
        for (int i = 0; i < 100_000; i++)
        {
            float v = a.NextWhite();
            // Both generators must be drawn exactly once per pass; an extra call to either would
            // put the sequences out of step.
            Assert.Equal(v, b.NextWhite());
            Assert.InRange(v, -1f, 1f);
            if (v != c.NextWhite())
                differ++;
            seen.Add(zero.NextWhite());
            sum += v;
        }
        Assert.InRange(sum / 100_000, -0.01, 0.01);
        Assert.True(differ > 99_000);
        // Distinct floats may repeat by chance, so the count is allowed to fall short of 100,000,
        // while a generator stuck on one value would give 1.
        Assert.True(seen.Count > 90_000, "seed 0 gives a stuck generator");
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(-0.55f)]
    [InlineData(0.9f)]
    [InlineData(-4f)]
    [InlineData(1000f)]
    public void Soft_clip_keeps_quiet_samples_and_bends_loud_ones_below_full_scale(float x)
    {
        float y = SynthMix.SoftClip(x, knee: 0.6f);
        // Up to the knee the value must come back bit for bit; above it, 0.9, -4 and 1000 are
        // squeezed between 0.6 and 1, with 1 itself allowed.
        if (MathF.Abs(x) <= 0.6f)
            Assert.Equal(x, y);
        else
            Assert.InRange(MathF.Abs(y), 0.6f, 1f);
        Assert.Equal(MathF.Sign(x), MathF.Sign(y));
        // Monotonic: a louder input never comes out quieter.
        Assert.True(MathF.Abs(SynthMix.SoftClip(x * 1.1f)) >= MathF.Abs(y));
    }
}
