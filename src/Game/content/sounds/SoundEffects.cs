/*
 * Synthesises short one-shot clips sample by sample. Each method opens a non-looping canvas of
 * fixed length, makes its own sound sources, adds one summed value per index, and ends by turning
 * the canvas into a named clip with a fade-out. Resonators, filters, noise and oscillator carry
 * state from sample to sample, so they must be stepped in index order, once per pass. Envelopes
 * are written in seconds and use t = i / sampleRate, which keeps their timing the same at any
 * sample rate.
 */
using System.Runtime.CompilerServices;
using DrivingSchool.Platform.Audio;

namespace DrivingSchool.Game.Content.Sounds;

/// <summary>Short non-musical sounds: the UI click, the indicator relay and the crash.</summary>
internal static class SoundEffects
{
    /// <summary>A soft, woody UI click: a few quickly damped modes and a breath of noise (60 ms).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Click(int sampleRate, string name)
    {
        var canvas = SynthCanvas.ForSeconds(sampleRate, 0.06, looping: false);
        var modes = new[]
        {
            new SynthResonator(1450, 0.022, sampleRate),
            new SynthResonator(3300, 0.010, sampleRate),
            new SynthResonator(640, 0.035, sampleRate),
        };
        modes[0].Strike(1f);
        modes[1].Strike(0.3f);
        modes[2].Strike(0.55f);
        var noise = new SynthNoise(7);
        var tone = SynthOnePole.LowPass(5000f, sampleRate);
        for (int i = 0; i < canvas.Length; i++)
        {
            float t = i / (float)sampleRate;
            float sum = modes[0].Next() + modes[1].Next() + modes[2].Next();
            // The noise falls to 37% after 1.5 ms and below 2% after 6 ms, so it colours the
            // attack and leaves the rest of the click to the modes.
            sum += tone.Process(noise.NextWhite()) * 0.5f * MathF.Exp(-t / 0.0015f);
            canvas.Add(i, sum);
        }
        return canvas.ToClip(name, fadeOutSeconds: 0.015f);
    }

    /// <summary>
    /// The indicator relay: the armature's hit and its small bounce 4 ms later, ringing the metal
    /// contacts and the plastic housing (80 ms).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip IndicatorTick(int sampleRate, string name)
    {
        var canvas = SynthCanvas.ForSeconds(sampleRate, 0.08, looping: false);
        var modes = new[]
        {
            new SynthResonator(2350, 0.030, sampleRate),
            new SynthResonator(3900, 0.020, sampleRate),
            new SynthResonator(5650, 0.012, sampleRate),
            new SynthResonator(820, 0.030, sampleRate),
        };
        float[] weights = [1f, 0.6f, 0.35f, 0.3f];
        var noise = new SynthNoise(11);
        var snap = new SynthFilter(SynthFilterMode.BandPass, 3500f, 0.8f, sampleRate);
        // The bounce as a sample index: 4 ms is about sample 192 at 48 kHz.
        int bounce = canvas.IndexOf(0.004);
        for (int i = 0; i < canvas.Length; i++)
        {
            // Strikes come before Next in the same pass, so a hit is heard from its own sample on.
            // The bounce uses 0.45 of each weight: the second mode gets 0.6 at the hit and 0.27 at
            // the bounce.
            if (i == 0 || i == bounce)
            {
                float hit = i == 0 ? 1f : 0.45f;
                for (int m = 0; m < modes.Length; m++)
                    modes[m].Strike(weights[m] * hit);
            }
            float t = i / (float)sampleRate;
            float sinceBounce = (i - bounce) / (float)sampleRate;
            // The test on bounce is essential: before it sinceBounce is negative and the
            // exponential would explode, to 0.4 * e^8, about 1190, at the first sample.
            float burst = MathF.Exp(-t / 0.0006f) + (i >= bounce ? 0.4f * MathF.Exp(-sinceBounce / 0.0005f) : 0f);
            // The burst shapes the noise before the filter, so the band-pass can ring on a little
            // after the burst has died.
            float sum = snap.Process(noise.NextWhite() * burst) * 2.5f;
            for (int m = 0; m < modes.Length; m++)
                sum += modes[m].Next();
            canvas.Add(i, sum);
        }
        return canvas.ToClip(name, fadeOutSeconds: 0.02f);
    }

    /// <summary>
    /// A collision: a low body thud, then a crunch of crackling noise exciting inharmonic sheet-metal
    /// modes that ring out briefly (0.85 s).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Crash(int sampleRate, string name)
    {
        var canvas = SynthCanvas.ForSeconds(sampleRate, 0.85, looping: false);
        // One generator feeds the thud, the grain test and the crackle. Adding, removing or
        // reordering a draw shifts all later values and changes the whole crash.
        var noise = new SynthNoise(23);
        var thud = new SynthOscillator(SynthWaveform.Sine);
        var thudNoise = SynthOnePole.LowPass(280f, sampleRate);
        var crackleBand = new SynthFilter(SynthFilterMode.BandPass, 2600f, 0.7f, sampleRate);
        (double Hz, double Decay)[] panel =
        [
            (387, 0.45), (842, 0.38), (1263, 0.30), (1911, 0.26), (2740, 0.20), (3620, 0.16), (4870, 0.12),
        ];
        var modes = new SynthResonator[panel.Length];
        for (int m = 0; m < panel.Length; m++)
            modes[m] = new SynthResonator(panel[m].Hz, panel[m].Decay, sampleRate);

        float grain = 0f;
        // Per-sample factor that lets a grain fall to 37% in 3 ms, which is 144 samples at 48 kHz.
        float grainDecay = MathF.Exp(-1f / (0.003f * sampleRate));
        for (int i = 0; i < canvas.Length; i++)
        {
            float t = i / (float)sampleRate;

            // The pitch drops from 113 Hz towards 38 Hz and is near 66 Hz after 50 ms.
            double thudHz = 38.0 + 75.0 * Math.Exp(-t / 0.05);
            // The 2 ms ramp starts the thud from zero, avoiding a step at the first sample.
            float thudLevel = MathF.Min(1f, t / 0.002f) * MathF.Exp(-t / 0.11f);
            float body = thud.Next(thudHz, sampleRate) * thudLevel
                + thudNoise.Process(noise.NextWhite()) * 2.5f * MathF.Exp(-t / 0.04f);

            // Crackle: random short grains, dense at the impact and thinning out over 0.4 s.
            float density = 1200f * MathF.Exp(-t / 0.12f);
            // Dividing by the sample rate turns grains per second into a chance per sample: 1200 /
            // 48000 = 0.025 at the impact. Max lets a new grain lift the level without stacking on
            // the one still decaying.
            if (noise.NextUnit() < density / sampleRate)
                grain = MathF.Max(grain, 0.3f + 0.7f * noise.NextUnit());
            grain *= grainDecay;
            float crackle = crackleBand.Process(noise.NextWhite()) * grain * MathF.Min(1f, t / 0.003f);

            float metal = 0f;
            // The panel modes are driven by the crackle itself instead of being struck once, so
            // the metal follows the grains and then rings out.
            for (int m = 0; m < modes.Length; m++)
                metal += modes[m].Process(crackle * 0.02f);

            canvas.Add(i, body * 0.9f + crackle * 0.6f + metal * 0.35f);
        }
        return canvas.ToClip(name, fadeOutSeconds: 0.15f);
    }
}
