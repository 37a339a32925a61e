namespace DrivingSchool.Platform.Audio;

/// <summary>
/// A stateful one-in, one-out audio stage (filter, delay, reverb). Implemented by structs as well as
/// classes; <see cref="SynthMix.Apply{T}"/> takes it by reference so a struct stage is not copied.
/// </summary>
public interface ISynthProcessor
{
    /// <summary>Consumes one input sample and returns one output sample.</summary>
    float Process(float input);
}
