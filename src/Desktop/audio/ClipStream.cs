using DrivingSchool.Platform.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DrivingSchool.Desktop.Audio;

/// <summary>
/// A looping clip played as a stream: the samples wrap around inside the refill, so the loop point has no
/// gap (re-triggering a one-shot sound after it ends leaves a frame of silence, which music cannot afford).
/// </summary>
public sealed unsafe class ClipStream : IDisposable
{
    private readonly AudioClip _clip;
    private readonly short[] _pcm = new short[EngineSoundStream.BufferFrames];
    private AudioStream _stream;
    private int _position;

    public ClipStream(AudioClip clip)
    {
        _clip = clip;
        SetAudioStreamBufferSizeDefault(EngineSoundStream.BufferFrames);
        _stream = LoadAudioStream((uint)clip.SampleRate, 16, 1);
    }

    public AudioClip Clip => _clip;
    public bool IsPlaying { get; private set; }

    public void Restart()
    {
        if (!IsAudioStreamValid(_stream)) return;
        StopAudioStream(_stream);
        _position = 0;
        IsPlaying = true;
        Refill();
        PlayAudioStream(_stream);
    }

    /// <summary>Holds or continues the stream where it is (a paused lesson's looping sounds).</summary>
    public void Hold(bool hold)
    {
        if (!IsPlaying || !IsAudioStreamValid(_stream) || hold == _held) return;
        _held = hold;
        if (hold) PauseAudioStream(_stream);
        else ResumeAudioStream(_stream);
    }

    private bool _held;

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        if (IsAudioStreamValid(_stream)) StopAudioStream(_stream);
    }

    public void Set(float volume, float pitch)
    {
        if (!IsAudioStreamValid(_stream)) return;
        SetAudioStreamVolume(_stream, volume);
        SetAudioStreamPitch(_stream, pitch);
    }

    /// <summary>Tops up the device's buffers; call once a frame while playing.</summary>
    public void Refill()
    {
        if (!IsPlaying || !IsAudioStreamValid(_stream)) return;
        var samples = _clip.Samples;
        if (samples.Length == 0) return;
        while (IsAudioStreamProcessed(_stream))
        {
            var filled = 0;
            while (filled < _pcm.Length)
            {
                var n = Math.Min(_pcm.Length - filled, samples.Length - _position);
                Pcm.ToInt16(samples.AsSpan(_position, n), _pcm.AsSpan(filled, n));
                filled += n;
                _position = (_position + n) % samples.Length;
            }
            fixed (short* p = _pcm) UpdateAudioStream(_stream, p, _pcm.Length);
        }
    }

    public void Dispose()
    {
        if (IsAudioStreamValid(_stream)) UnloadAudioStream(_stream);
        _stream = default;
    }
}
