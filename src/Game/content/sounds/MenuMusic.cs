using DrivingSchool.Platform.Audio;

namespace DrivingSchool.Game.Content.Sounds;

/// <summary>
/// The menu loop: eight calm bars in C major at 90 bpm (21.3 s). Soft pad, an echoing plucked
/// arpeggio, a bell melody, round bass, and only a brush of percussion.
/// </summary>
internal static class MenuMusic
{
    private static readonly Chord[] Progression =
    [
        new(48, [55, 59, 60, 64]), // Cmaj7
        new(45, [55, 57, 60, 64]), // Am7
        new(41, [53, 57, 60, 64]), // Fmaj7
        new(43, [55, 59, 62, 64]), // G6
        new(40, [52, 55, 59, 62]), // Em7
        new(45, [52, 55, 57, 60]), // Am7
        new(38, [53, 57, 60, 62]), // Dm7
        new(43, [53, 55, 60, 62]), // G7sus4, leaning back into Cmaj7
    ];

    private static readonly MelodyNote[] Melody =
    [
        new(0, 76, 1.5), new(1.5, 79, 0.5), new(2, 74, 2),
        new(4, 72, 1), new(5, 76, 1), new(6, 74, 1), new(7, 72, 1),
        new(8, 69, 2), new(10, 72, 1), new(11, 76, 1),
        new(12, 74, 3),
        new(16, 71, 1.5), new(17.5, 74, 0.5), new(18, 79, 2),
        new(20, 76, 2), new(22, 72, 2),
        new(24, 74, 1), new(25, 72, 1), new(26, 69, 2),
        new(28, 72, 2), new(30, 74, 2),
    ];

    // Arpeggio steps over the voicing an octave up, one per eighth note.
    private static readonly int[] ArpPattern = [0, 2, 1, 3, 2, 1, 3, 1];

    public static AudioClip Create(int sampleRate, string name)
    {
        var score = new Score(sampleRate, beatsPerMinute: 90, bars: 8);
        float beat = score.SecondsPerBeat;
        SynthCanvas dry = score.NewCanvas();
        SynthCanvas room = score.NewCanvas();
        SynthCanvas echo = score.NewCanvas();

        for (int bar = 0; bar < score.Bars; bar++)
        {
            Chord chord = Progression[bar];
            foreach (int midi in chord.Voicing)
                Instruments.Pad(room, score.At(bar, 0), midi, beat * 3.6f, 0.11f, brightness: 1.2f);

            Instruments.Bass(dry, score.At(bar, 0), chord.Bass, beat * 2.6f, 0.28f);
            Instruments.Bass(dry, score.At(bar, 3), chord.Bass + (bar % 2 == 0 ? 7 : 12), beat * 0.8f, 0.18f);

            for (int step = 0; step < 8; step++)
            {
                int midi = chord.Voicing[ArpPattern[step]] + 12;
                float accent = step % 2 == 0 ? 1f : 0.75f;
                Instruments.Pluck(echo, score.At(bar, step * 0.5), midi, 0.16f * accent, decaySeconds: 1.0f, brightness: 0.75f);
            }

            Instruments.Kick(dry, score.At(bar, 0), 0.35f);
            Instruments.Kick(dry, score.At(bar, 2.5), 0.2f);
            Instruments.Snare(room, score.At(bar, 3), 0.06f, seed: (uint)(100 + bar));
            for (int step = 0; step < 8; step++)
            {
                float level = step % 2 == 1 ? 0.13f : 0.08f;
                Instruments.Hat(dry, score.At(bar, step * 0.5), level, seed: (uint)(200 + bar * 8 + step), decaySeconds: 0.05f, attackSeconds: 0.012f);
            }
        }

        foreach (MelodyNote note in Melody)
            Instruments.Bell(room, score.At(note.Beat), note.Midi, 0.22f, decaySeconds: 1.4f + (float)note.Beats * beat * 0.6f);

        // A dotted-eighth echo on the arpeggio, then everything but bass and kick into the room.
        var delay = new SynthDelay(sampleRate, beat * 0.75f, feedback: 0.38f, toneHz: 2500f, wet: 0.45f);
        echo.Apply(ref delay);
        room.Mix(echo);
        var reverb = new SynthReverb(sampleRate, size: 0.75f, damping: 0.3f, wet: 0.55f);
        room.Apply(ref reverb);
        dry.Mix(room);
        return dry.ToClip(name);
    }
}
