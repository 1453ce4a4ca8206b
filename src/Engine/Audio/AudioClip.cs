/*
 * Keeps the caller's sample array itself, not a copy, with its rate.
 */
namespace Gemfall.Engine;

/// <summary>A sound as mono 16-bit samples.</summary>
public sealed class AudioClip(string name, short[] samples, int sampleRate)
{
    public readonly string name = name;
    public readonly short[] samples = samples;
    public readonly int sampleRate = sampleRate;
    /// <summary>
    /// In seconds: 22050 samples at 44100 give 0.5; the cast avoids integer division.
    /// </summary>
    public float length => samples.Length / (float)sampleRate;
}
