using System.Runtime.CompilerServices;

namespace DrivingSchool.Platform.Audio;

/// <summary>
/// The running engine as an endless stream, for a small four-cylinder four-stroke car engine. Each
/// cylinder fires once every two crank turns, so the firing rate is rpm / 60 * 2. Every firing is a
/// short pressure pulse; the four cylinders are slightly unequal, which gives the lumpy half-order
/// rumble of a real engine instead of a buzz. The pulses go through an exhaust-like low-pass whose
/// brightness rises with load, plus combustion and intake noise.
/// <para>
/// Threading: <see cref="Rpm"/>, <see cref="Load"/> and <see cref="Running"/> may be set from any thread
/// at any time; they are single volatile fields. <see cref="Fill"/> must be called from one thread at a
/// time (the audio thread or the game loop) and never allocates. All of its state carries over between
/// calls and the parameters glide, so buffers join without a click whatever the buffer size.
/// </para>
/// </summary>
public sealed class EngineSound
{
    /// <summary>Lowest and highest rpm the sound follows; values outside are clamped.</summary>
    public const float MinRpm = 300f, MaxRpm = 8000f;

    // Cylinder balance, in firing order: a few percent apart, like a worn but healthy engine.
    private static readonly float[] CylinderLevel = [1.00f, 0.84f, 0.94f, 0.80f];

    private const float RpmGlideHz = 4f;
    private const float LoadGlideHz = 3f;
    private const float OutputLevel = 0.8f;
    private const float RiseSeconds = 0.00015f;

    private volatile float _rpm = 800f;
    private volatile float _load;
    private volatile bool _running;

    private readonly float _fadeInSeconds;
    private readonly float _fadeOutSeconds;

    // Audio-thread state.
    private double _cyclePhase;
    private int _cylinder = -1;
    private float _firingLevel;
    private float _smoothRpm = -1f;
    private float _smoothLoad;
    private float _gain;
    private SynthNoise _noise;
    private SynthFilter _exhaust;
    private SynthFilter _resonance;
    private SynthFilter _intake;
    private SynthOnePole _dcBlock;
    private int _filterRate;
    private long _samplesPlayed;

    /// <param name="fadeInSeconds">Rise from silence after <see cref="Running"/> turns true.</param>
    /// <param name="fadeOutSeconds">Fall to silence after <see cref="Running"/> turns false.</param>
    /// <param name="seed">Seed of the combustion noise, so a rendering can be repeated exactly.</param>
    public EngineSound(float fadeInSeconds = 0.25f, float fadeOutSeconds = 0.6f, uint seed = 1)
    {
        _fadeInSeconds = MathF.Max(fadeInSeconds, 0.001f);
        _fadeOutSeconds = MathF.Max(fadeOutSeconds, 0.001f);
        _noise = new SynthNoise(seed);
    }

    /// <summary>Crank speed in revolutions per minute (idle about 800, red line about 6500).</summary>
    public float Rpm { get => _rpm; set => _rpm = value; }

    /// <summary>Throttle load 0..1: a louder, brighter, rougher sound under load.</summary>
    public float Load { get => _load; set => _load = value; }

    /// <summary>While false the sound fades to silence and then writes exact zeros.</summary>
    public bool Running { get => _running; set => _running = value; }

    /// <summary>Firing frequency in Hz of a four-cylinder four-stroke engine at <paramref name="rpm"/>.</summary>
    public static float FiringFrequency(float rpm) => rpm / 60f * 2f;

    /// <summary>Writes the next <paramref name="buffer"/>.Length mono samples (about -1..1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Span<float> buffer, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        float targetRpm = _rpm;
        targetRpm = float.IsFinite(targetRpm) ? Math.Clamp(targetRpm, MinRpm, MaxRpm) : MinRpm;
        float targetLoad = _load;
        targetLoad = float.IsFinite(targetLoad) ? Math.Clamp(targetLoad, 0f, 1f) : 0f;
        bool running = _running;

        if (_filterRate != sampleRate)
            Prepare(sampleRate);
        if (_smoothRpm < 0f)
            _smoothRpm = targetRpm;

        float rpmGlide = SynthOnePole.Coefficient(RpmGlideHz, sampleRate);
        float loadGlide = SynthOnePole.Coefficient(LoadGlideHz, sampleRate);
        float gainStep = running ? 1f / (_fadeInSeconds * sampleRate) : -1f / (_fadeOutSeconds * sampleRate);

        for (int i = 0; i < buffer.Length; i++)
        {
            _gain = Math.Clamp(_gain + gainStep, 0f, 1f);
            if (_gain == 0f && !running)
            {
                GoQuiet();
                buffer[i..].Clear();
                return;
            }

            _smoothRpm += rpmGlide * (targetRpm - _smoothRpm);
            _smoothLoad += loadGlide * (targetLoad - _smoothLoad);

            // Filters are retuned every 32 samples of the stream (not of the buffer, so that the output
            // does not depend on how the stream is cut): the glides are far slower than that.
            if ((_samplesPlayed++ & 31) == 0)
                Retune(sampleRate);

            buffer[i] = NextSample(sampleRate) * _gain;
        }
    }

    private float NextSample(int sampleRate)
    {
        float firing = FiringFrequency(_smoothRpm);
        _cyclePhase += firing / 4.0 / sampleRate;
        _cyclePhase -= Math.Floor(_cyclePhase);

        double position = _cyclePhase * 4.0;
        int cylinder = Math.Min((int)position, 3);
        if (cylinder != _cylinder)
        {
            // A new combustion: each one a little different in strength.
            _cylinder = cylinder;
            _firingLevel = CylinderLevel[cylinder] * (1f + 0.10f * _noise.NextWhite());
        }

        // Exhaust pressure pulse after each firing: a fast rise and an exponential fall. The fall shortens
        // with the firing period so each pulse has died out before the next firing: the period boundary
        // stays smooth at high rpm instead of adding a buzz.
        float period = 1f / firing;
        float t = (float)(position - cylinder) * period;
        float fall = MathF.Min(0.0016f - 0.0006f * _smoothLoad, period / 7f);
        float pulse = (1f - MathF.Exp(-t / RiseSeconds)) * MathF.Exp(-t / fall);

        float load = _smoothLoad;
        float rev = (_smoothRpm - MinRpm) / (MaxRpm - MinRpm);
        float strength = _firingLevel * (0.55f + 0.45f * load);
        float combustion = pulse * strength;
        float grit = _noise.NextWhite() * pulse * (0.10f + 0.30f * load);

        float body = _exhaust.Process(combustion + grit * 0.5f);
        float ring = _resonance.Process(combustion);
        float hiss = _intake.Process(_noise.NextWhite()) * (0.02f + 0.10f * load) * (0.3f + rev);

        float mix = body + ring * (0.15f + 0.25f * load) + hiss + grit * 0.08f;
        float output = _dcBlock.Process(mix) * OutputLevel * (0.7f + 0.3f * load);
        return SynthMix.SoftClip(output, 0.7f);
    }

    private void Prepare(int sampleRate)
    {
        _filterRate = sampleRate;
        _exhaust = new SynthFilter(SynthFilterMode.LowPass, 400f, 0.9f, sampleRate);
        _resonance = new SynthFilter(SynthFilterMode.BandPass, 900f, 2.5f, sampleRate);
        _intake = new SynthFilter(SynthFilterMode.BandPass, 1800f, 1.2f, sampleRate);
        _dcBlock = SynthOnePole.HighPass(25f, sampleRate);
        Retune(sampleRate);
    }

    private void Retune(int sampleRate)
    {
        float load = _smoothLoad;
        float firing = FiringFrequency(_smoothRpm);
        // The exhaust opens up with throttle; it always passes a few firing harmonics so the pitch is clear.
        _exhaust.SetCutoff(firing * 5f + 350f + 1800f * load, 0.8f + 0.4f * load, sampleRate);
        _resonance.SetCutoff(700f + 900f * load + firing, 2.5f, sampleRate);
        _intake.SetCutoff(1400f + 3f * firing, 1.2f, sampleRate);
    }

    private void GoQuiet()
    {
        _exhaust.Reset();
        _resonance.Reset();
        _intake.Reset();
        _dcBlock.Reset();
        _smoothRpm = -1f;
    }
}
