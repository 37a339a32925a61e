using DrivingSchool.Platform.Audio;

namespace DrivingSchool.Game.Content.Sounds;

/// <summary>The short musical stings that close a level: a happy one and a kind "try again".</summary>
internal static class Jingles
{
    /// <summary>C major arpeggio running up into a bright, ringing chord with a sparkle on top (2.4 s).</summary>
    public static AudioClip LevelComplete(int sampleRate, string name)
    {
        var canvas = SynthCanvas.ForSeconds(sampleRate, 2.4, looping: false);
        int At(double seconds) => canvas.IndexOf(seconds);

        int[] run = [72, 76, 79, 84];
        for (int i = 0; i < run.Length; i++)
        {
            Instruments.Pluck(canvas, At(i * 0.1), run[i], 0.30f, decaySeconds: 0.9f, brightness: 0.8f);
            Instruments.Bell(canvas, At(i * 0.1), run[i], 0.18f, decaySeconds: 1.0f);
        }

        double finish = 0.42;
        foreach (int midi in (int[])[84, 88, 91])
            Instruments.Bell(canvas, At(finish), midi, 0.22f, decaySeconds: 2.2f);
        foreach (int midi in (int[])[60, 64, 67, 72])
            Instruments.Pad(canvas, At(finish - 0.05), midi, 0.7f, 0.16f, brightness: 1.6f, attackSeconds: 0.08f);
        Instruments.Bass(canvas, At(finish), 48, 0.9f, 0.35f);
        Instruments.Kick(canvas, At(finish), 0.25f);

        int[] sparkle = [91, 96, 100, 103];
        for (int i = 0; i < sparkle.Length; i++)
            Instruments.Pluck(canvas, At(finish + 0.08 + i * 0.06), sparkle[i], 0.07f, decaySeconds: 0.8f, brightness: 0.9f);

        var reverb = new SynthReverb(sampleRate, size: 0.7f, damping: 0.4f, wet: 0.4f);
        canvas.Apply(ref reverb);
        return canvas.ToClip(name, fadeOutSeconds: 0.35f);
    }

    /// <summary>A soft falling A-minor phrase, mellow mallets over a quiet chord (2.4 s): sorry, not harsh.</summary>
    public static AudioClip LevelFail(int sampleRate, string name)
    {
        var canvas = SynthCanvas.ForSeconds(sampleRate, 2.4, looping: false);
        int At(double seconds) => canvas.IndexOf(seconds);

        (double Time, int Midi)[] phrase = [(0.0, 76), (0.26, 74), (0.52, 72), (0.82, 69)];
        foreach (var (time, midi) in phrase)
        {
            bool last = midi == 69;
            Instruments.Bell(canvas, At(time), midi, last ? 0.34f : 0.28f, decaySeconds: last ? 2.0f : 1.1f);
            Instruments.Pluck(canvas, At(time), midi - 12, 0.12f, decaySeconds: 0.9f, brightness: 0.1f);
        }

        foreach (int midi in (int[])[57, 60, 64])
            Instruments.Pad(canvas, At(0.75), midi, 0.7f, 0.12f, brightness: 0.7f, attackSeconds: 0.15f);
        Instruments.Bass(canvas, At(0.82), 45, 0.9f, 0.28f);

        // Round everything off so nothing in the phrase is sharp.
        var mellow = SynthOnePole.LowPass(3000f, sampleRate);
        canvas.Apply(ref mellow);
        var reverb = new SynthReverb(sampleRate, size: 0.65f, damping: 0.6f, wet: 0.35f);
        canvas.Apply(ref reverb);
        return canvas.ToClip(name, fadeOutSeconds: 0.35f);
    }
}
