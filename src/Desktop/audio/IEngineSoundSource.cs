using DrivingSchool.Platform.Scene;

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

/// <summary>Where the host finds the engine sound of the vehicle the player drives.</summary>
public static class EngineSounds
{
    /// <summary>
    /// The engine sound to stream now, or null for silence. The vehicle is not part of the runtime yet, so
    /// nothing is streamed; this is the one place that will look it up.
    /// </summary>
    public static IEngineSoundSource? Find(Runtime runtime) => null;
}
