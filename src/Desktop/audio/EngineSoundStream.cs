using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DrivingSchool.Desktop.Audio;

/// <summary>
/// Streams an <see cref="IEngineSoundSource"/> to the device in blocks of 2048 mono frames at 44.1 kHz,
/// refilled from the game loop whenever the device has played one (about every 46 ms, two blocks queued).
/// The stream runs only while there is a source, and starts from a fresh block when the source changes.
/// </summary>
public sealed unsafe class EngineSoundStream : IDisposable
{
    public const int SampleRate = 44100;
    public const int BufferFrames = 2048;

    private readonly float[] _samples = new float[BufferFrames];
    private readonly short[] _pcm = new short[BufferFrames];
    private AudioStream _stream;
    private IEngineSoundSource? _source;
    private bool _playing;

    public EngineSoundStream()
    {
        SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = LoadAudioStream(SampleRate, 16, 1);
    }

    public bool IsValid => IsAudioStreamValid(_stream);

    public void Update(IEngineSoundSource? source)
    {
        if (!IsValid) return;
        if (source == null)
        {
            if (_playing) StopAudioStream(_stream);
            _playing = false;
            _source = null;
            return;
        }
        if (!ReferenceEquals(source, _source) && _playing)
        {
            StopAudioStream(_stream);
            _playing = false;
        }
        _source = source;
        SetAudioStreamVolume(_stream, Math.Clamp(source.Volume, 0f, 1f));
        // Fill both halves before starting, so the first thing heard is sound rather than an empty buffer.
        while (IsAudioStreamProcessed(_stream))
        {
            source.Fill(_samples, SampleRate);
            Pcm.ToInt16(_samples, _pcm);
            fixed (short* p = _pcm) UpdateAudioStream(_stream, p, BufferFrames);
        }
        if (!_playing)
        {
            PlayAudioStream(_stream);
            _playing = true;
        }
    }

    public void Dispose()
    {
        if (IsValid) UnloadAudioStream(_stream);
        _stream = default;
    }
}
