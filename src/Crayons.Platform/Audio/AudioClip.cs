namespace Crayons.Platform;

/// <summary>A sound: interleaved float samples (-1 to 1), a channel count and a sample rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        if (channels <= 0 || sampleRate <= 0) throw new ArgumentException("a clip needs channels and a sample rate");
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    public int Frames => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => Frames / (float)SampleRate;

    /// <summary>The device's own data for this clip; the engine never reads it.</summary>
    public object? BackendData { get; set; }
}
