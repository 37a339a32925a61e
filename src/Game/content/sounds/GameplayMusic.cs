using DrivingSchool.Platform.Audio;

namespace DrivingSchool.Game.Content.Sounds;

/// <summary>
/// The driving loop: eight bars in A minor at 112 bpm (17.1 s). A steady kick and eighth-note bass keep
/// it moving; the parts sit mostly above the engine's low rumble, and the bass stays light so the
/// two do not mask each other when the music plays quietly under the car.
/// </summary>
internal static class GameplayMusic
{
    private static readonly Chord[] Progression =
    [
        new(45, [57, 60, 64, 67]), // Am7
        new(41, [53, 57, 60, 64]), // Fmaj7
        new(48, [55, 60, 64, 67]), // C
        new(43, [55, 59, 62, 67]), // G
        new(45, [57, 60, 64, 67]), // Am7
        new(41, [53, 57, 60, 64]), // Fmaj7
        new(38, [53, 57, 60, 62]), // Dm7
        new(40, [52, 56, 59, 62]), // E7, turning round to Am
    ];

    // Sixteenth-note arpeggio shapes; the second half of the loop answers the first.
    private static readonly int[] FirstPattern = [0, 1, 2, 3, 2, 1, 2, 3, 0, 1, 2, 3, 2, 3, 1, 2];
    private static readonly int[] SecondPattern = [3, 2, 1, 2, 3, 2, 0, 1, 3, 2, 1, 0, 1, 2, 3, 1];

    // Bass line per bar in eighths: offsets from the root (an octave jump lifts every second eighth).
    private static readonly int[] BassSteps = [0, 12, 0, 12, 0, 7, 12, 7];

    public static AudioClip Create(int sampleRate, string name)
    {
        var score = new Score(sampleRate, beatsPerMinute: 112, bars: 8);
        float beat = score.SecondsPerBeat;
        SynthCanvas dry = score.NewCanvas();
        SynthCanvas room = score.NewCanvas();
        SynthCanvas echo = score.NewCanvas();

        for (int bar = 0; bar < score.Bars; bar++)
        {
            Chord chord = Progression[bar];
            foreach (int midi in chord.Voicing)
                Instruments.Pad(room, score.At(bar, 0), midi, beat * 3.7f, 0.05f, brightness: 1.3f);

            for (int step = 0; step < 8; step++)
            {
                float accent = step % 2 == 0 ? 1f : 0.7f;
                Instruments.Bass(dry, score.At(bar, step * 0.5), chord.Bass + BassSteps[step], beat * 0.35f, 0.2f * accent);
            }

            int[] pattern = bar < 4 ? FirstPattern : SecondPattern;
            for (int step = 0; step < 16; step++)
            {
                int midi = chord.Voicing[pattern[step]] + 12;
                float accent = step % 4 == 0 ? 1f : step % 2 == 0 ? 0.8f : 0.6f;
                Instruments.Pluck(echo, score.At(bar, step * 0.25), midi, 0.13f * accent, decaySeconds: 0.7f, brightness: 0.65f);
            }

            Instruments.Kick(dry, score.At(bar, 0), 0.42f);
            Instruments.Kick(dry, score.At(bar, 2), 0.42f);
            if (bar % 2 == 1)
                Instruments.Kick(dry, score.At(bar, 3.5), 0.3f);
            Instruments.Snare(room, score.At(bar, 1), 0.16f, seed: (uint)(300 + bar * 2));
            Instruments.Snare(room, score.At(bar, 3), 0.16f, seed: (uint)(301 + bar * 2));
            for (int step = 0; step < 16; step++)
            {
                float level = step % 4 == 2 ? 0.15f : step % 2 == 0 ? 0.075f : 0.045f;
                Instruments.Hat(dry, score.At(bar, step * 0.25), level, seed: (uint)(400 + bar * 16 + step));
            }
        }

        var delay = new SynthDelay(sampleRate, beat * 0.75f, feedback: 0.3f, toneHz: 3000f, wet: 0.35f);
        echo.Apply(ref delay);
        room.Mix(echo);
        var reverb = new SynthReverb(sampleRate, size: 0.6f, damping: 0.3f, wet: 0.4f);
        room.Apply(ref reverb);
        dry.Mix(room);

        // Keep the low end clear for the engine.
        var lowCut = new SynthFilter(SynthFilterMode.HighPass, 90f, 0.7f, sampleRate);
        dry.Apply(ref lowCut);
        return dry.ToClip(name);
    }
}
