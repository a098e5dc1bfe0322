namespace TileCascade.Engine.Audio;

/// <summary>A sound in memory: mono samples in −1 … 1 at a sample rate. The game synthesises its clips.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate)
{
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Length => SampleRate <= 0 ? 0 : (float)Samples.Length / SampleRate;
}
