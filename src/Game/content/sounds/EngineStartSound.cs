using System.Runtime.CompilerServices;
using DrivingSchool.Platform.Audio;

namespace DrivingSchool.Game.Content.Sounds;

/// <summary>
/// Turning the key: the starter motor whirrs and labours through a few compression strokes, the engine
/// catches, flares and settles to idle (2.2 s). The running engine is the same generator the car streams
/// while driving, so the start hands over to it naturally.
/// </summary>
internal static class EngineStartSound
{
    private const double CatchTime = 0.95;
    private const double StarterOff = 1.15;
    private const int Block = 64;

    public static AudioClip Create(int sampleRate, string name)
    {
        var canvas = SynthCanvas.ForSeconds(sampleRate, 2.2, looping: false);
        RenderStarter(canvas);
        RenderEngine(canvas);
        return canvas.ToClip(name, fadeOutSeconds: 0.3f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RenderStarter(SynthCanvas canvas)
    {
        int rate = canvas.SampleRate;
        var motor = new SynthOscillator(SynthWaveform.Saw);
        var pinion = new SynthOscillator(SynthWaveform.Sine);
        var tone = new SynthFilter(SynthFilterMode.LowPass, 1400f, 0.9f, rate);
        var rattleBand = new SynthFilter(SynthFilterMode.BandPass, 2600f, 1.0f, rate);
        var noise = new SynthNoise(31);
        double crankPhase = 0;
        int end = canvas.IndexOf(StarterOff + 0.05);
        for (int i = 0; i < end; i++)
        {
            double t = i / (double)rate;
            // Cranking at ~230 rpm: a compression stroke every 1/7.7 s slows and loads the motor.
            crankPhase += 7.7 / rate;
            double compression = Math.Pow(0.5 + 0.5 * Math.Cos(2 * Math.PI * crankPhase), 3);
            double spinUp = 1 - Math.Exp(-t / 0.12);
            // Once the engine catches, the freed pinion spins up before it is pulled out.
            double freed = t > CatchTime ? Math.Min(1, (t - CatchTime) / 0.1) : 0;
            double motorHz = (70 + 45 * spinUp) * (1 - 0.18 * compression * (1 - freed)) * (1 + 0.5 * freed);

            float level = (float)(spinUp * (0.55 + 0.45 * compression * (1 - freed)));
            if (t > StarterOff - 0.1)
                level *= (float)Math.Max(0, (StarterOff + 0.05 - t) / 0.15);

            float whirr = tone.Process(motor.Next(motorHz, rate)) * 0.5f + pinion.Next(motorHz * 9.0, rate) * 0.06f;
            float rattle = rattleBand.Process(noise.NextWhite()) * 0.12f * (float)(0.4 + compression);
            canvas.Add(i, (whirr + rattle) * level * 0.55f);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RenderEngine(SynthCanvas canvas)
    {
        int rate = canvas.SampleRate;
        var engine = new EngineSound(fadeInSeconds: 0.04f, fadeOutSeconds: 0.3f, seed: 5) { Running = true };
        Span<float> block = stackalloc float[Block];
        for (int start = canvas.IndexOf(CatchTime); start < canvas.Length; start += Block)
        {
            double since = (start - canvas.IndexOf(CatchTime)) / (double)rate;
            // First firings push the revs up to a flare, then the idle control pulls them down.
            double flare = since < 0.25 ? 300 + 1500 * (since / 0.25) : 850 + 950 * Math.Exp(-(since - 0.25) / 0.25);
            engine.Rpm = (float)flare;
            engine.Load = (float)(since < 0.3 ? 0.8 : 0.15 + 0.65 * Math.Exp(-(since - 0.3) / 0.15));
            engine.Fill(block, rate);
            for (int i = 0; i < Block; i++)
                canvas.Add(start + i, block[i] * 2f);
        }
    }
}
