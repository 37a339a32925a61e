using System.Runtime.CompilerServices;
using DrivingSchool.Platform.Audio;

namespace DrivingSchool.Game.Content.Sounds;

/// <summary>
/// The voices the game's music and jingles are played with. Each renders one note straight into a
/// canvas (no buffer per note), starting at a sample index; on a loop canvas the tail wraps round.
/// The note loops run once each at start-up, so they are compiled optimised straight away instead of
/// spending their first (and only) run in the unoptimised tier.
/// </summary>
internal static class Instruments
{
    /// <summary>
    /// Warm pad: three slightly detuned saws per note through a low-pass that opens with the swell,
    /// so chords bloom rather than buzz.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Pad(SynthCanvas canvas, int start, int midi, float seconds, float gain, float brightness = 1f,
        float attackSeconds = 0.5f)
    {
        int rate = canvas.SampleRate;
        var envelope = new SynthEnvelope(attackSeconds, 0.8f, 0.75f, 1.2f);
        double frequency = SynthPitch.MidiToFrequency(midi);
        var a = new SynthOscillator(SynthWaveform.Saw, 0.00);
        var b = new SynthOscillator(SynthWaveform.Saw, 0.37);
        var c = new SynthOscillator(SynthWaveform.Saw, 0.71);
        var filter = new SynthFilter(SynthFilterMode.LowPass, 600f, 0.7f, rate);
        int length = (int)(envelope.Duration(seconds) * rate);
        for (int i = 0; i < length; i++)
        {
            float t = i / (float)rate;
            float level = envelope.Level(t, seconds);
            if ((i & 31) == 0)
                filter.SetCutoff((400f + 1600f * level) * brightness, 0.7f, rate);
            float saw = a.Next(frequency, rate) + b.Next(frequency * 1.0035, rate) + c.Next(frequency * 0.9968, rate);
            canvas.Add(start + i, filter.Process(saw) * level * gain * (1f / 3f));
        }
    }

    /// <summary>
    /// Plucked string / soft mallet: a handful of harmonics, the higher ones quieter and quicker to die.
    /// <paramref name="brightness"/> 0..1 shifts weight to the upper harmonics.
    /// </summary>
    public static void Pluck(SynthCanvas canvas, int start, int midi, float gain, float decaySeconds = 1.2f, float brightness = 0.5f)
    {
        double frequency = SynthPitch.MidiToFrequency(midi);
        Span<float> weights = stackalloc float[6];
        for (int h = 0; h < weights.Length; h++)
            weights[h] = MathF.Pow(h + 1, -(2.0f - 1.4f * brightness));
        Modes(canvas, start, frequency, gain, decaySeconds, weights, stretch: 0.0005f);
    }

    /// <summary>Electric-piano-like bell for melodies: strong fundamental, a soft octave and a faint tine.</summary>
    public static void Bell(SynthCanvas canvas, int start, int midi, float gain, float decaySeconds = 1.8f)
    {
        double frequency = SynthPitch.MidiToFrequency(midi);
        ReadOnlySpan<float> weights = [1f, 0.5f, 0.25f, 0.12f];
        Modes(canvas, start, frequency, gain, decaySeconds, weights, stretch: 0.002f);
    }

    /// <summary>Round bass: sine with a touch of its second and third harmonic, short attack.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bass(SynthCanvas canvas, int start, int midi, float seconds, float gain)
    {
        int rate = canvas.SampleRate;
        var envelope = new SynthEnvelope(0.008f, 0.25f, 0.6f, 0.12f);
        double frequency = SynthPitch.MidiToFrequency(midi);
        var fundamental = new SynthOscillator(SynthWaveform.Sine);
        var second = new SynthOscillator(SynthWaveform.Sine);
        var edge = new SynthOscillator(SynthWaveform.Triangle);
        int length = (int)(envelope.Duration(seconds) * rate);
        for (int i = 0; i < length; i++)
        {
            float t = i / (float)rate;
            float level = envelope.Level(t, seconds);
            float tone = fundamental.Next(frequency, rate) + 0.25f * second.Next(frequency * 2, rate)
                + 0.15f * edge.Next(frequency * 3, rate) * (0.3f + level);
            canvas.Add(start + i, tone * level * gain);
        }
    }

    /// <summary>Soft kick: a sine falling from about 140 Hz to 50 Hz.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Kick(SynthCanvas canvas, int start, float gain)
    {
        int rate = canvas.SampleRate;
        var body = new SynthOscillator(SynthWaveform.Sine);
        int length = (int)(0.45f * rate);
        for (int i = 0; i < length; i++)
        {
            float t = i / (float)rate;
            double frequency = 50.0 + 90.0 * Math.Exp(-t / 0.035);
            float level = MathF.Min(1f, t / 0.002f) * MathF.Exp(-t / 0.13f);
            canvas.Add(start + i, body.Next(frequency, rate) * level * gain);
        }
    }

    /// <summary>Gentle snare / rim: band-passed noise with a little tuned body.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Snare(SynthCanvas canvas, int start, float gain, uint seed)
    {
        int rate = canvas.SampleRate;
        var noise = new SynthNoise(seed);
        var band = new SynthFilter(SynthFilterMode.BandPass, 1900f, 0.9f, rate);
        var body = new SynthOscillator(SynthWaveform.Sine);
        int length = (int)(0.25f * rate);
        for (int i = 0; i < length; i++)
        {
            float t = i / (float)rate;
            float attack = MathF.Min(1f, t / 0.001f);
            float hiss = band.Process(noise.NextWhite()) * MathF.Exp(-t / 0.06f);
            float tone = body.Next(185.0, rate) * MathF.Exp(-t / 0.04f) * 0.5f;
            canvas.Add(start + i, (hiss + tone) * attack * gain);
        }
    }

    /// <summary>Closed hi-hat or shaker: high-passed noise; a longer <paramref name="decaySeconds"/> for a shaker.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Hat(SynthCanvas canvas, int start, float gain, uint seed, float decaySeconds = 0.025f, float attackSeconds = 0.001f)
    {
        int rate = canvas.SampleRate;
        var noise = new SynthNoise(seed);
        var high = new SynthFilter(SynthFilterMode.HighPass, 6500f, 0.7f, rate);
        var soften = SynthOnePole.LowPass(11000f, rate);
        int attack = Math.Max(1, (int)(attackSeconds * rate));
        int length = attack + (int)(decaySeconds * 5f * rate);
        float fall = MathF.Exp(-1f / (decaySeconds * rate));
        float decay = 1f;
        for (int i = 0; i < length; i++)
        {
            float level = i < attack ? i / (float)attack : decay *= fall;
            canvas.Add(start + i, soften.Process(high.Process(noise.NextWhite())) * level * gain);
        }
    }

    // Struck harmonic modes with a short attack ramp (so the strike is a soft "tock", not a click).
    // stretch sharpens higher partials slightly, as stiff strings and tines do.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Modes(SynthCanvas canvas, int start, double frequency, float gain, float decaySeconds,
        ReadOnlySpan<float> weights, float stretch)
    {
        int rate = canvas.SampleRate;
        Span<SynthResonator> modes = stackalloc SynthResonator[weights.Length];
        int count = 0;
        for (int h = 0; h < weights.Length; h++)
        {
            double partial = frequency * (h + 1) * (1 + stretch * h * h);
            if (partial > rate * 0.45)
                break;
            modes[count] = new SynthResonator(partial, decaySeconds / (1f + 0.6f * h), rate);
            modes[count].Strike(weights[h]);
            count++;
        }

        int length = (int)(decaySeconds * 0.8f * rate);
        int attack = Math.Max(1, rate / 400);
        int fade = rate / 20;
        for (int i = 0; i < length; i++)
        {
            float sum = 0f;
            for (int m = 0; m < count; m++)
                sum += modes[m].Next();
            float level = i < attack ? i / (float)attack : 1f;
            if (i > length - fade)
                level *= (length - i) / (float)fade;
            canvas.Add(start + i, sum * level * gain);
        }
    }
}
