using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Desktop.Audio;

/// <summary>
/// A continuous sound the desktop streams to the device, such as the player's running engine. The stream is
/// polled from the game loop (never from the audio thread): each frame the backend asks for as many blocks of
/// <see cref="EngineSoundStream.BufferFrames"/> mono samples as the device has used up.
/// </summary>
public interface IEngineSoundSource
{
    /// <summary>Loudness 0..1 before the master volume.</summary>
    float Volume { get; }

    /// <summary>Writes the next <paramref name="buffer"/>.Length mono samples in -1..1, carrying its state over.</summary>
    void Fill(Span<float> buffer, int sampleRate);
}

/// <summary>
/// Finds the engine sound of the car the player drives: the game puts an <see cref="EngineSoundEmitter"/> on
/// each car it builds, and the one on the active player car is heard (else the first live one, for the free
/// drive and demos). The last answer is kept while it stays valid, so the search runs only on a change.
/// </summary>
public sealed class EngineSounds
{
    private EngineSoundEmitter? _current;
    private Source? _source;

    public IEngineSoundSource? Find(Runtime runtime)
    {
        var player = runtime.Vehicles.ActivePlayer;
        if (_current is { IsActiveAndEnabled: true } c && c.Object.IsAlive && c.Runtime == runtime && (player == null || c.Car == player))
            return _source;

        EngineSoundEmitter? best = null;
        foreach (var e in runtime.FindAll<EngineSoundEmitter>())
        {
            if (!e.IsActiveAndEnabled) continue;
            if (e.Car == player) { best = e; break; }
            best ??= e;
        }
        _current = best;
        _source = best == null ? null : new Source(best);
        return _source;
    }

    private sealed class Source(EngineSoundEmitter emitter) : IEngineSoundSource
    {
        // A paused lesson's engine falls silent; the resume brings it back as it was.
        public float Volume => emitter.Object.IsPaused ? 0f : emitter.Volume;
        public void Fill(Span<float> buffer, int sampleRate) => emitter.Sound.Fill(buffer, sampleRate);
    }
}
