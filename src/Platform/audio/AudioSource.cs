using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Platform.Audio;

/// <summary>
/// A channel that plays one clip. The desktop's audio backend mirrors every source to the sound device;
/// headless, a source still keeps time, so "is it playing" answers the same either way.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Pitch { get; set; } = 1f;

    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>True from Play until Stop, or until a non-looping clip has run out.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Position { get; private set; }

    /// <summary>Counts Play calls; the backend restarts the sound when it changes.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        if (Clip == null) return;
        IsPlaying = true;
        Position = 0f;
        PlayCount++;
    }

    public void Stop()
    {
        IsPlaying = false;
        Position = 0f;
    }

    /// <summary>Playing but held by a pause of the simulated world it belongs to; the device holds it too.</summary>
    public bool IsPaused => IsPlaying && Object.IsPaused;

    internal void Advance(float dt)
    {
        if (!IsPlaying || Clip == null || IsPaused) return;
        Position += dt * Pitch;
        if (Position < Clip.Length) return;
        if (Loop) Position %= Math.Max(Clip.Length, 1e-3f);
        else IsPlaying = false;
    }

    protected internal override void OnEnable() => Runtime.Audio.Add(this);

    protected internal override void OnDisable()
    {
        Stop();
        Runtime.Audio.Remove(this);
    }
}

/// <summary>The sound output of a runtime: master volume and the live sources.</summary>
public sealed class AudioSystem
{
    private float _master = 1f;

    /// <summary>Overall output volume, 0..1; multiplies every source.</summary>
    public float MasterVolume
    {
        get => _master;
        set => _master = Math.Clamp(value, 0f, 1f);
    }

    private readonly List<AudioSource> _sources = new();

    /// <summary>The sources that are enabled on active objects, the ones the sound device mirrors.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    internal void Add(AudioSource source) => _sources.Add(source);

    internal void Remove(AudioSource source) => _sources.Remove(source);

    internal void Advance(float dt)
    {
        foreach (var s in _sources) s.Advance(dt);
    }
}
