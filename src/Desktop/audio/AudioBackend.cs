using System.Runtime.InteropServices;
using DrivingSchool.Platform.Audio;
using DrivingSchool.Platform.Scene;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DrivingSchool.Desktop.Audio;

/// <summary>
/// Mirrors the runtime's audio sources on the sound device once a frame. Each clip is uploaded once; every
/// source plays it through its own alias, so two sources can play one clip at once. A new Play restarts the
/// sound, a Stop stops it, a clip that ran out is left to finish its last samples. Looping sources stream
/// their clip instead, for seamless loops. Without a sound device every call here does nothing.
/// </summary>
public sealed unsafe class AudioBackend : IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _clips = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly HashSet<AudioSource> _seen = new();
    private readonly List<AudioSource> _gone = new();
    private readonly Func<Runtime, IEngineSoundSource?> _findEngine;
    private EngineSoundStream? _engine;
    private float _master = -1f;

    private sealed class Voice
    {
        public AudioClip? Clip;
        public Sound Alias;
        public ClipStream? Loop;
        public int PlayCount;
        public bool Held;
        public float Volume = -1f, Pitch = -1f;
    }

    /// <summary>Opens the default sound device; stays silent when there is none.</summary>
    public AudioBackend(Action<string> warn, Func<Runtime, IEngineSoundSource?>? findEngine = null)
    {
        _findEngine = findEngine ?? new EngineSounds().Find;
        AlsaQuiet.Install();
        InitAudioDevice();
        IsReady = IsAudioDeviceReady();
        if (!IsReady) warn("No sound device; the game runs silent.");
        else _engine = new EngineSoundStream();
    }

    public bool IsReady { get; }

    public void Update(Runtime rt)
    {
        if (!IsReady) return;
        if (rt.Audio.MasterVolume != _master)
        {
            _master = rt.Audio.MasterVolume;
            SetMasterVolume(_master);
        }

        _seen.Clear();
        foreach (var source in rt.Audio.Sources)
        {
            _seen.Add(source);
            Sync(source);
        }
        _gone.Clear();
        foreach (var s in _voices.Keys)
            if (!_seen.Contains(s)) _gone.Add(s);
        foreach (var s in _gone)
        {
            Release(_voices[s]);
            _voices.Remove(s);
        }

        _engine?.Update(_findEngine(rt));
    }

    private void Sync(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v)) _voices[source] = v = new Voice();
        var clip = source.Clip;
        var wantsLoop = source.Loop;
        if (clip != v.Clip || wantsLoop != (v.Loop != null))
        {
            Release(v);
            v.Clip = clip;
            v.Volume = v.Pitch = -1f;
            if (clip != null)
            {
                if (wantsLoop) v.Loop = new ClipStream(clip);
                else v.Alias = LoadSoundAlias(Upload(clip));
            }
            // A source picked up while already playing starts now.
            v.PlayCount = source.IsPlaying ? source.PlayCount - 1 : source.PlayCount;
        }
        if (clip == null) return;

        if (source.Volume != v.Volume || source.Pitch != v.Pitch)
        {
            v.Volume = source.Volume;
            v.Pitch = source.Pitch;
            if (v.Loop != null) v.Loop.Set(v.Volume, v.Pitch);
            else
            {
                SetSoundVolume(v.Alias, v.Volume);
                SetSoundPitch(v.Alias, v.Pitch);
            }
        }

        var restart = source.IsPlaying && source.PlayCount != v.PlayCount;
        v.PlayCount = source.PlayCount;
        var held = source.IsPaused;
        if (v.Loop != null)
        {
            if (restart) v.Loop.Restart();
            else if (!source.IsPlaying) v.Loop.Stop();
            v.Loop.Hold(held);
            if (!held) v.Loop.Refill();
            return;
        }
        if (held != v.Held)
        {
            // A pause of the lesson holds its sounds where they are; the resume continues them.
            v.Held = held;
            if (held) PauseSound(v.Alias);
            else ResumeSound(v.Alias);
        }
        if (restart) PlaySound(v.Alias);
        else if (!source.IsPlaying && source.Position < clip.Length - 1e-4f && IsSoundPlaying(v.Alias)) StopSound(v.Alias);
    }

    private Sound Upload(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sound)) return sound;
        var frames = clip.Samples.Length;
        var pcm = (short*)NativeMemory.Alloc((nuint)Math.Max(frames, 1) * sizeof(short));
        try
        {
            Pcm.ToInt16(clip.Samples, new Span<short>(pcm, frames));
            var wave = new Wave { SampleCount = (uint)frames, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = pcm };
            sound = LoadSoundFromWave(wave);
        }
        finally
        {
            NativeMemory.Free(pcm);
        }
        _clips[clip] = sound;
        return sound;
    }

    private static void Release(Voice v)
    {
        v.Loop?.Dispose();
        v.Loop = null;
        if (IsSoundValid(v.Alias))
        {
            StopSound(v.Alias);
            UnloadSoundAlias(v.Alias);
        }
        v.Alias = default;
        v.Clip = null;
    }

    public void Dispose()
    {
        if (!IsReady) return;
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        _engine?.Dispose();
        foreach (var s in _clips.Values) UnloadSound(s);
        _clips.Clear();
        CloseAudioDevice();
    }
}
