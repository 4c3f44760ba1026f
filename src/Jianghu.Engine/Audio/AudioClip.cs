namespace Jianghu.Engine.Audio;

/// <summary>Mono PCM samples (−1..1) at a sample rate, made in memory or read from a file.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate)
{
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Duration => Samples.Length / (float)SampleRate;
}
